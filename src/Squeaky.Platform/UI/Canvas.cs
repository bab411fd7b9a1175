using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A screen-space layer of UI laid out against a reference resolution. The reference rectangle always fits the
/// screen whole (the smaller of the two ratios scales it), and the canvas then reaches the screen's edges, so a
/// portrait layout stays whole and readable in a landscape window and edge-anchored elements still sit at the
/// edges. A disabled canvas is neither drawn nor reached by the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 540f;
    public float referenceHeight = 960f;

    /// <summary>Higher draws on top and takes the pointer first.</summary>
    public int sortOrder;

    /// <summary>Screen pixels per reference pixel on a screen of this size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var width = Math.Max(1f, referenceWidth);
        var height = Math.Max(1f, referenceHeight);
        var scale = MathF.Min(screenSize.X / width, screenSize.Y / height);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }
}
