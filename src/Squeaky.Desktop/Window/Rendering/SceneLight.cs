using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Desktop.Window;

/// <summary>The sun as the surface shaders take it.</summary>
internal readonly struct SceneLight
{
    /// <summary>A scene without a light shows its surfaces in their own colours.</summary>
    public static readonly SceneLight None = new(Vector3.UnitY, Vector3.Zero, Vector3.One);

    private SceneLight(Vector3 towardsLight, Vector3 color, Vector3 ambient)
    {
        TowardsLight = towardsLight;
        Color = color;
        Ambient = ambient;
    }

    public SceneLight(DirectionalLight light)
        : this(-light.Transform.Forward,
            new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity,
            new Vector3(light.ambient.R, light.ambient.G, light.ambient.B))
    {
    }

    public Vector3 TowardsLight { get; }
    public Vector3 Color { get; }
    public Vector3 Ambient { get; }
}
