using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A shape that rays and particles hit. Rays go into the collider's own space, so moving the object never
/// rebuilds anything. A ray that starts inside a solid shape does not hit it.
/// </summary>
public abstract class Collider : Component
{
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private int _syncedVersion = -1;

    protected internal override void OnEnable() => World.Service<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World.Service<PhysicsWorld>().Remove(this);

    /// <summary>Caches the object's matrices; after it, queries read only immutable data and may run in parallel.</summary>
    internal void SyncTransform()
    {
        var version = Transform.Version;
        if (version == _syncedVersion) return;
        _localToWorld = Transform.LocalToWorldMatrix;
        _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        _syncedVersion = version;
        WorldBounds = ComputeWorldBounds(_localToWorld);
    }

    /// <summary>An axis-aligned box around the shape in world space, as of the last sync.</summary>
    internal Bounds WorldBounds { get; private set; }

    /// <summary>Casts a world-space ray; distances and points come back in world space.</summary>
    internal bool Raycast(in Ray worldRay, float maxDistance, out RaycastHit hit)
    {
        var localOrigin = Vector3.Transform(worldRay.Origin, _worldToLocal);
        var localFar = Vector3.Transform(worldRay.Origin + worldRay.Direction * Math.Min(maxDistance, 1e6f), _worldToLocal);
        var localLength = Vector3.Distance(localOrigin, localFar);
        hit = default;
        if (localLength <= 0) return false;
        var localRay = new Ray(localOrigin, (localFar - localOrigin) / localLength);
        if (!RaycastLocal(localRay, localLength, out var localHit)) return false;
        var point = Vector3.Transform(localRay.GetPoint(localHit.Distance), _localToWorld);
        var normal = Vector3.Normalize(Vector3.TransformNormal(localHit.Normal, Matrix4x4.Transpose(_worldToLocal)));
        hit = localHit;
        hit.Point = point;
        hit.Normal = normal;
        hit.Distance = Vector3.Distance(worldRay.Origin, point);
        hit.Collider = this;
        return hit.Distance <= maxDistance;
    }

    /// <summary>Casts a ray in the collider's own space; the hit's distance is along that local ray.</summary>
    private protected abstract bool RaycastLocal(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The shape's box in its own space.</summary>
    private protected abstract Bounds LocalBounds { get; }

    /// <summary>The shape's solid volume in its own space, for sharing a body's mass.</summary>
    internal abstract float LocalVolume { get; }

    /// <summary>Diagonal inertia of the shape about its own centre, per unit of mass, in its own space.</summary>
    internal abstract Vector3 UnitInertia { get; }

    internal abstract Vector3 LocalCenter { get; }

    private Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var b = LocalBounds;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            corners[i] = Vector3.Transform(corner, localToWorld);
        }
        return Bounds.Of(corners);
    }
}
