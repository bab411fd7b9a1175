using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The brush that particle hits paint with: a sphere of a world-space radius. Hardness 1 is a hard disc;
/// lower values fade towards the rim; radius or hardness 0 paints nothing.
/// </summary>
public sealed class SphereBrush : Component
{
    public float radius = 0.1f;
    public float hardness = 1f;

    /// <summary>How far one hit moves the dirt towards clean, 0 to 1.</summary>
    public float strength = 1f;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public float Hardness
    {
        get => hardness;
        set => hardness = value;
    }
}
