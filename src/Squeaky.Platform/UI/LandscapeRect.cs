using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// Where a rectangle goes instead of its <see cref="UIRect"/> placement while its canvas is wider than tall, so
/// one page can lay itself out for a phone-shaped window and for a wide one. Same fields and meaning as the
/// <see cref="UIRect"/> beside it on the same object, and a scale for a group that must take less room; the layout reads whichever the screen's shape picks.
/// </summary>
public sealed class LandscapeRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>Scales the rectangle and everything in it about its pivot, text included, as a transform scale does.</summary>
    public float scale = 1f;

    /// <summary>The rectangle inside a parent rectangle given in screen pixels, as <see cref="UIRect.Layout(Vector2, Vector2, float)"/>.</summary>
    public (Vector2 Min, Vector2 Size) Layout(Vector2 parentMin, Vector2 parentSize, float pixelsPerUnit) =>
        UIRect.Place(parentMin, parentSize, pixelsPerUnit, anchorMin, anchorMax, pivot, anchoredPosition, size);
}
