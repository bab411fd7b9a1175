using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Particles;

/// <summary>One live particle. Position and velocity are in world space whatever the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>The size and colour to draw this frame, after the over-lifetime modules.</summary>
    public float Size;

    public Color Color;

    /// <summary>Degrees the particle is turned about the view axis, and how fast it turns, degrees a second.</summary>
    public float Angle;

    public float Spin;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime > 0 ? 1 - RemainingLifetime / StartLifetime : 1;
}
