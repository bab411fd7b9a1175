/*
 * Describes a box aligned to the collider's local axes, working out ray hits, bounds, volume and
 * inertia from center and size on each call.
 */
using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private protected override bool RaycastLocal(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var half = size * 0.5f;
        if (!RayIntersection.Box(ray, center - half, center + half, maxDistance, out var distance, out var normal)) return false;
        // A box has no triangles, hence the index of -1.
        hit = new RaycastHit { Distance = distance, Normal = normal, TriangleIndex = -1 };
        return true;
    }

    private protected override Bounds LocalBounds => new(center - size * 0.5f, center + size * 0.5f);

    internal override float LocalVolume => size.X * size.Y * size.Z;

    internal override Vector3 UnitInertia => BoxInertia(size);

    internal override Vector3 LocalCenter => center;

    /// <summary>
    /// Inertia of a solid box per unit of mass, about its own centre: size (1, 2, 3) squares to (1,
    /// 4, 9) and gives (13, 10, 5) / 12.
    /// </summary>
    internal static Vector3 BoxInertia(Vector3 size)
    {
        var s = size * size;
        return new Vector3(s.Y + s.Z, s.X + s.Z, s.X + s.Y) / 12f;
    }
}
