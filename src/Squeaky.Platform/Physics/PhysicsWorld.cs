using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Physics;

/// <summary>
/// The world's colliders and rigid bodies: raycasts against the colliders and the fixed-step integration of
/// the bodies. Forces added between steps are applied at the next step.
/// </summary>
public sealed class PhysicsWorld(World world) : IWorldService, IFixedStepSystem
{
    /// <summary>Colliders on this layer are skipped by casts that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];

    public World World { get; } = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Grows whenever a collider joins or leaves, so bodies know to work out their inertia again.</summary>
    internal int ColliderVersion { get; private set; }

    internal void Add(Collider collider)
    {
        _colliders.Add(collider);
        ColliderVersion++;
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        ColliderVersion++;
    }

    internal void Add(Rigidbody body) => _bodies.Add(body);

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    public void FixedStep(float deltaTime)
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Step(deltaTime, Gravity);
    }

    /// <summary>The nearest hit along the ray within the distance, on the layers of the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        SyncTransforms();
        return RaycastSynced(ray, maxDistance, layerMask, out hit);
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        SyncTransforms();
        results.Clear();
        foreach (var collider in _colliders)
        {
            if (!Accepts(collider, layerMask) || !RayMeetsBounds(ray, collider, maxDistance)) continue;
            if (collider.Raycast(ray, maxDistance, out var hit)) results.Add(hit);
        }
        results.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The first hit on the segment from one point to another, as a moving particle meets things.</summary>
    public bool SegmentCast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        SyncTransforms();
        return SegmentCastSynced(from, to, layerMask, out hit);
    }

    /// <summary>Brings every collider's cached pose up to date; casts after it read only and may run in parallel.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].SyncTransform();
    }

    /// <summary>A segment cast that trusts the last <see cref="SyncTransforms"/>; safe on any thread.</summary>
    public bool SegmentCastSynced(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit)
    {
        var delta = to - from;
        var length = delta.Length();
        hit = default;
        if (length <= 1e-9f) return false;
        return RaycastSynced(new Ray(from, delta / length), length, layerMask, out hit);
    }

    private bool RaycastSynced(Ray ray, float maxDistance, int layerMask, out RaycastHit nearest)
    {
        nearest = default;
        var found = false;
        var best = maxDistance;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!Accepts(collider, layerMask) || !RayMeetsBounds(ray, collider, best)) continue;
            if (collider.Raycast(ray, best, out var hit) && hit.Distance <= best)
            {
                best = hit.Distance;
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    private static bool Accepts(Collider collider, int layerMask) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;

    private static bool RayMeetsBounds(in Ray ray, Collider collider, float maxDistance)
    {
        var b = collider.WorldBounds;
        if (ray.Origin.X >= b.Min.X && ray.Origin.Y >= b.Min.Y && ray.Origin.Z >= b.Min.Z &&
            ray.Origin.X <= b.Max.X && ray.Origin.Y <= b.Max.Y && ray.Origin.Z <= b.Max.Z) return true;
        return RayIntersection.Box(ray, b.Min, b.Max, maxDistance, out _, out _);
    }
}
