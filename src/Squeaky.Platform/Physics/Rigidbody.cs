using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A body that moves and turns under forces and torques, integrated at the fixed physics step. Its inertia
/// comes from the colliders on it and below it unless one is set.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    /// <summary>Diagonal inertia in the body's own axes; zero means "from the colliders".</summary>
    public Vector3 inertiaTensor;

    /// <summary>Spin is capped at this many radians per second.</summary>
    public float maxAngularVelocity = 50f;

    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _impulse;
    private Vector3 _velocityChange;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private Vector3 _angularImpulse;
    private Vector3 _angularVelocityChange;

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    private Vector3 _angularVelocity;

    /// <summary>The inertia in use: the set one, or the one the colliders give.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (inertiaTensor != Vector3.Zero) return inertiaTensor;
            var physics = World.Service<PhysicsWorld>();
            if (_inertiaVersion != physics.ColliderVersion)
            {
                _cachedInertia = InertiaFromColliders();
                _inertiaVersion = physics.ColliderVersion;
            }
            return _cachedInertia;
        }
    }

    private Vector3 _cachedInertia;
    private int _inertiaVersion = -1;
    // Reused, so working the inertia out again after a level's model changes allocates nothing.
    private readonly List<Collider> _inertiaColliders = [];

    protected internal override void OnEnable() => World.Service<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World.Service<PhysicsWorld>().Remove(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
    }

    /// <summary>Adds a world-space torque.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
    }

    internal void Step(float dt, Vector3 gravity)
    {
        if (!IsActiveAndEnabled) return;
        if (isKinematic)
        {
            ClearAccumulators();
            return;
        }
        var inverseMass = mass > 0 ? 1f / mass : 0f;
        var velocity = Velocity + (_force * inverseMass + _acceleration) * dt + _impulse * inverseMass + _velocityChange;
        if (useGravity) velocity += gravity * dt;
        velocity *= MathF.Max(0, 1 - drag * dt);

        var angular = _angularVelocity + ApplyInverseInertia(_torque) * dt + _angularAcceleration * dt +
                      ApplyInverseInertia(_angularImpulse) + _angularVelocityChange;
        angular *= MathF.Max(0, 1 - angularDrag * dt);
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) angular.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) angular.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) angular.Z = 0;
        var speed = angular.Length();
        if (speed > maxAngularVelocity) angular *= maxAngularVelocity / speed;

        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) velocity.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) velocity.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) velocity.Z = 0;

        Velocity = velocity;
        _angularVelocity = angular;
        ClearAccumulators();

        if (velocity != Vector3.Zero) Transform.Position += velocity * dt;
        var angle = angular.Length() * dt;
        if (angle > 0)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(angular), angle) * Transform.Rotation);
    }

    private void ClearAccumulators() =>
        _force = _acceleration = _impulse = _velocityChange = _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;

    /// <summary>The angular acceleration a world torque gives: R · I⁻¹ · Rᵀ · τ.</summary>
    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        var inertia = InertiaTensor;
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(torque, Quaternion.Inverse(rotation));
        local = new Vector3(Safe(local.X, inertia.X), Safe(local.Y, inertia.Y), Safe(local.Z, inertia.Z));
        return Vector3.Transform(local, rotation);

        static float Safe(float t, float i) => i > 1e-9f ? t / i : 0f;
    }

    private Vector3 InertiaFromColliders()
    {
        SceneObject.GetComponentsInChildren(_inertiaColliders);
        var inertia = InertiaOf(_inertiaColliders);
        // Holds no collider between uses, so a destroyed model is not kept alive.
        _inertiaColliders.Clear();
        return inertia;
    }

    private Vector3 InertiaOf(List<Collider> colliders)
    {
        var totalVolume = 0f;
        foreach (var c in colliders) totalVolume += Math.Max(1e-9f, c.LocalVolume * Volume(c.Transform.LossyScale));
        if (colliders.Count == 0 || totalVolume <= 0) return new Vector3(mass / 6f);
        var sum = Vector3.Zero;
        var bodyInverse = Transform.WorldToLocalMatrix;
        foreach (var c in colliders)
        {
            var share = mass * Math.Max(1e-9f, c.LocalVolume * Volume(c.Transform.LossyScale)) / totalVolume;
            var scale = c.Transform.LossyScale;
            var own = c.UnitInertia * share * scale * scale;
            // Parallel axes: a shape off the body's centre spins about it with its mass at a distance.
            var offset = Vector3.Transform(c.Transform.TransformPoint(c.LocalCenter), bodyInverse);
            var d = offset * offset;
            sum += own + share * new Vector3(d.Y + d.Z, d.X + d.Z, d.X + d.Y);
        }
        return sum;

        static float Volume(Vector3 s) => MathF.Abs(s.X * s.Y * s.Z);
    }
}
