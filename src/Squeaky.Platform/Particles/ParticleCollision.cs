using System.Numerics;
using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Particles;

/// <summary>One particle meeting a collider; <see cref="Velocity"/> is the particle's velocity before it bounced.</summary>
public readonly record struct ParticleCollision(
    ParticleEmitter Emitter,
    Vector3 Point,
    Vector3 Normal,
    Collider Collider,
    Vector3 Velocity,
    RaycastHit Hit);

public delegate void ParticleCollisionHandler(in ParticleCollision collision);
