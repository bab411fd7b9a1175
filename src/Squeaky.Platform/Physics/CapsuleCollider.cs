/*
 * Describes a capsule as a segment along one local axis thickened by the radius, from which the
 * ray test, box and volume that Collider works with in local space are all derived.
 */
using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule along one local axis; <see cref="height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleAxis direction = CapsuleAxis.Y;

    private Vector3 Axis => direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// Half the distance between the cap centres, 2 * 0.5 - 0.5 = 0.5 by default; a height under
    /// twice the radius clamps to 0, leaving a sphere.
    /// </summary>
    private float HalfSegment => Math.Max(0, height * 0.5f - radius);

    private protected override bool RaycastLocal(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var offset = Axis * HalfSegment;
        if (!RayIntersection.Capsule(ray, center - offset, center + offset, radius, maxDistance, out var distance, out var normal))
            return false;
        // Point and Collider stay unset here because Raycast fills them in world space.
        hit = new RaycastHit { Distance = distance, Normal = normal, TriangleIndex = -1 };
        return true;
    }

    private protected override Bounds LocalBounds
    {
        get
        {
            // The defaults give (0.5, 1, 0.5).
            var extent = new Vector3(radius) + Axis * HalfSegment;
            return new(center - extent, center + extent);
        }
    }

    /// <summary>
    /// Cylinder plus both caps as one sphere, about 1.31 by default.
    /// </summary>
    internal override float LocalVolume =>
        MathF.PI * radius * radius * (2 * HalfSegment + 4f / 3f * radius);

    // A box of the capsule's extent is close enough for sharing spin between shapes.
    internal override Vector3 UnitInertia => BoxCollider.BoxInertia(LocalBounds.Size);

    internal override Vector3 LocalCenter => center;
}
