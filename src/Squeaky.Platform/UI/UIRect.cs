using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A rectangle laid out in its parent rectangle: anchors (0..1 of the parent) and pivot, an offset of the
/// pivot from the anchor point and a size, in reference pixels, origin bottom-left. Where anchors differ on an
/// axis the rectangle stretches with the parent and the size is added to the stretch.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>The rectangle inside a parent rectangle, in reference pixels.</summary>
    public (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize) => Layout(parentMin, parentSize, 1f);

    /// <summary>
    /// The rectangle inside a parent rectangle given in screen pixels, where one reference pixel is
    /// <paramref name="pixelsPerUnit"/> screen pixels.
    /// </summary>
    public (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize, float pixelsPerUnit) =>
        Layout(parentMin, parentSize, pixelsPerUnit, anchorMin, anchorMax);

    internal (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize, float pixelsPerUnit,
        Vector2 low, Vector2 high) =>
        Place(parentMin, parentSize, pixelsPerUnit, low, high, pivot, anchoredPosition, size);

    internal static (Vector2 Min, Vector2 Size) Place(Vector2 parentMin, Vector2 parentSize, float pixelsPerUnit,
        Vector2 low, Vector2 high, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        var anchorLow = parentMin + parentSize * low;
        var anchorHigh = parentMin + parentSize * high;
        var stretched = anchorHigh - anchorLow;
        var rectSize = stretched + size * pixelsPerUnit;
        var pivotPoint = anchorLow + stretched * pivot + anchoredPosition * pixelsPerUnit;
        return (pivotPoint - rectSize * pivot, rectSize);
    }
}
