using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>A filled rectangle with rounded corners and an outline, or a texture, tinted by a colour.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;

    /// <summary>Corner radius in reference pixels; clamped to half the shorter side, so a large one makes a pill.</summary>
    public float cornerRadius;

    public Color outlineColor = Color.Black;

    /// <summary>Outline width in reference pixels, drawn inside the edge; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>Drawn in place of the fill, tinted by <see cref="color"/> and clipped to the rounded corners.</summary>
    public ITextureSource? texture;

    /// <summary>Whether the image catches the pointer (a hand that follows the pointer must not).</summary>
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }
}
