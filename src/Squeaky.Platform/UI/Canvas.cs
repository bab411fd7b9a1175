using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A screen-space layer of UI laid out against a reference resolution. The reference rectangle always fits the
/// screen whole (the smaller of the two ratios scales it), and the canvas then reaches the screen's edges, so a
/// layout stays whole and readable in a window of another shape and edge-anchored elements still sit at the
/// edges. A screen wider than tall uses the landscape reference when one is set, and the rectangles' own
/// <see cref="LandscapeRect"/> placements. A disabled canvas is neither drawn nor reached by the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 540f;
    public float referenceHeight = 960f;

    /// <summary>The reference for a screen wider than tall; zero keeps the one above for every shape.</summary>
    public float landscapeReferenceWidth;
    public float landscapeReferenceHeight;

    /// <summary>Higher draws on top and takes the pointer first.</summary>
    public int sortOrder;

    /// <summary>Lays out for a wide screen: wider than tall, and this canvas has a landscape reference.</summary>
    public bool IsLandscape(Vector2 screenSize) =>
        screenSize.X > screenSize.Y && landscapeReferenceWidth > 0f && landscapeReferenceHeight > 0f;

    /// <summary>The nearest canvas on <paramref name="from"/>'s object or above it, or null.</summary>
    public static Canvas? Enclosing(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>Screen pixels per reference pixel on a screen of this size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var wide = IsLandscape(screenSize);
        var width = Math.Max(1f, wide ? landscapeReferenceWidth : referenceWidth);
        var height = Math.Max(1f, wide ? landscapeReferenceHeight : referenceHeight);
        var scale = MathF.Min(screenSize.X / width, screenSize.Y / height);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }
}
