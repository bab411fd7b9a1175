using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>A filled rectangle (with rounded corners) or a texture, tinted by a colour.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;

    /// <summary>Corner radius in reference pixels.</summary>
    public float cornerRadius;

    public ITextureSource? texture;

    public Color Color
    {
        get => color;
        set => color = value;
    }
}
