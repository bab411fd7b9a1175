using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A rectangle laid out in its parent rectangle: anchors (0..1 of the parent) and pivot, an offset of the
/// pivot from the anchor point and a size, in reference pixels, origin bottom-left.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>The rectangle inside a parent rectangle (x, y, width, height).</summary>
    public (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize)
    {
        var anchorLow = parentMin + parentSize * anchorMin;
        var anchorHigh = parentMin + parentSize * anchorMax;
        var stretched = anchorHigh - anchorLow;
        var rectSize = stretched + size;
        var pivotPoint = anchorLow + stretched * pivot + anchoredPosition;
        return (pivotPoint - rectSize * pivot, rectSize);
    }
}
