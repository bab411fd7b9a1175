using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

/// <summary>The sun: light travelling along the object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Sky light that reaches every surface, added to the direct light.</summary>
    public Color ambient = new(0.35f, 0.38f, 0.45f);
}
