/*
 * Meets rays with a sphere in the collider's own space, and gives Rigidbody the unscaled volume,
 * centre and inertia it weighs by mass and scale.
 */
using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private protected override bool RaycastLocal(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!RayIntersection.Sphere(ray, center, radius, maxDistance, out var distance, out var normal)) return false;
        // The index is -1 because the default 0 would name a real triangle.
        hit = new RaycastHit { Distance = distance, Normal = normal, TriangleIndex = -1 };
        return true;
    }

    private protected override Bounds LocalBounds => new(center - new Vector3(radius), center + new Vector3(radius));

    internal override float LocalVolume => 4f / 3f * MathF.PI * radius * radius * radius;

    /// <summary>
    /// Solid sphere per unit mass, 2/5 r²: radius 0.5 gives 0.1 on each axis.
    /// </summary>
    internal override Vector3 UnitInertia => new(0.4f * radius * radius);

    internal override Vector3 LocalCenter => center;
}
