using System.Numerics;

namespace Squeaky.Platform.UI;

/// <summary>A rectangle on the screen in pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    public bool IsEmpty => Size.X <= 0f || Size.Y <= 0f;

    /// <summary>Inside, the low edges included and the high edges not, so two touching rectangles never share a point.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X < Min.X + Size.X && point.Y < Min.Y + Size.Y;
}
