using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Particles;

/// <summary>Particles that meet colliders on their way bounce off them and may tell listeners.</summary>
public sealed class CollisionModule
{
    public bool enabled;
    public int layerMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Share of the speed into the surface that comes back out of it, drawn per hit.</summary>
    public MinMaxValue bounce = 1f;

    /// <summary>Share of the whole speed, 0 to 1, lost on each hit.</summary>
    public float dampen;

    /// <summary>Share of the particle's start lifetime, 0 to 1, lost on each hit.</summary>
    public float lifetimeLoss;

    /// <summary>The particle's radius: a hit particle rests this far off the surface.</summary>
    public float radius = 0.01f;

    /// <summary>Raise <see cref="ParticleEmitter.ParticleCollided"/> for each hit.</summary>
    public bool sendCollisionMessages;

    internal CollisionModule Copy() => (CollisionModule)MemberwiseClone();
}
