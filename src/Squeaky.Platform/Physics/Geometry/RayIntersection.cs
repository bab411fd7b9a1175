using System.Numerics;
using System.Runtime.CompilerServices;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

/// <summary>
/// Ray tests against the primitive shapes colliders are made of. The ray direction must be unit length. A hit needs
/// 0 ≤ distance ≤ <c>maxDistance</c>; the normal is the outward surface normal at the hit point.
/// A ray that starts inside a sphere, box or capsule reports no hit: solids are only ever hit from outside, so a
/// cast that starts within a collider passes through it. An origin exactly on the surface, pointing inwards, hits at
/// distance 0.
/// </summary>
internal static class RayIntersection
{
    // A ray whose direction makes a cosine below this with a triangle's plane runs along it and misses.
    private const float TriangleParallelCosine = 1e-5f;

    /// <summary>Grazing rays (tangent to the sphere) hit at the point of contact.</summary>
    public static bool Sphere(in Ray ray, Vector3 center, float radius, float maxDistance,
        out float distance, out Vector3 normal)
    {
        var toOrigin = ray.Origin - center;
        var along = Vector3.Dot(toOrigin, ray.Direction);
        var outside = Vector3.Dot(toOrigin, toOrigin) - radius * radius;
        var discriminant = along * along - outside;
        // Inside, heading away, or passing by.
        if (outside < 0f || along > 0f || discriminant < 0f) return Miss(out distance, out normal);
        var t = -along - MathF.Sqrt(discriminant);
        if (!(t <= maxDistance)) return Miss(out distance, out normal);
        distance = MathF.Max(t, 0f);
        normal = (toOrigin + ray.Direction * distance) / radius;
        return true;
    }

    /// <summary>Axis-aligned box by the slab method. A ray grazing a face, running in its plane, hits.</summary>
    public static bool Box(in Ray ray, Vector3 min, Vector3 max, float maxDistance,
        out float distance, out Vector3 normal)
    {
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        if (!Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, 0, ref enter, ref exit, ref enterAxis)
            || !Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, 1, ref enter, ref exit, ref enterAxis)
            || !Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, 2, ref enter, ref exit, ref enterAxis))
            return Miss(out distance, out normal);
        // enter < 0 means the origin is within every slab it crosses: inside, or the box lies behind.
        if (enterAxis < 0 || enter < 0f || enter > exit || enter > maxDistance) return Miss(out distance, out normal);
        distance = enter;
        normal = Vector3.Zero;
        normal[enterAxis] = ray.Direction[enterAxis] > 0f ? -1f : 1f;
        return true;
    }

    /// <summary>A box of <paramref name="halfExtents"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public static bool OrientedBox(in Ray ray, Vector3 center, Vector3 halfExtents, Quaternion rotation, float maxDistance,
        out float distance, out Vector3 normal)
    {
        // In the box's own frame it is axis-aligned; a rotation keeps lengths, so distances carry over unchanged.
        var unitRotation = Quaternion.Normalize(rotation);
        var toLocal = Quaternion.Conjugate(unitRotation);
        var local = new Ray(Vector3.Transform(ray.Origin - center, toLocal), Vector3.Transform(ray.Direction, toLocal));
        if (!Box(local, -halfExtents, halfExtents, maxDistance, out distance, out var localNormal))
            return Miss(out distance, out normal);
        normal = Vector3.Transform(localNormal, unitRotation);
        return true;
    }

    /// <summary>The points within <paramref name="radius"/> of the segment from <paramref name="pointA"/> to <paramref name="pointB"/>.</summary>
    public static bool Capsule(in Ray ray, Vector3 pointA, Vector3 pointB, float radius, float maxDistance,
        out float distance, out Vector3 normal)
    {
        var axis = pointB - pointA;
        var fromA = ray.Origin - pointA;
        var axisLengthSquared = Vector3.Dot(axis, axis);
        var originAlongAxis = Vector3.Dot(axis, fromA);
        var closest = axisLengthSquared > 0f
            ? pointA + axis * Math.Clamp(originAlongAxis / axisLengthSquared, 0f, 1f)
            : pointA;
        if (Vector3.DistanceSquared(ray.Origin, closest) < radius * radius) return Miss(out distance, out normal);

        // From outside, the first point of the capsule is the first point of one of its three parts: the side
        // of the cylinder between the end planes, or either end sphere (which also cover the flat cylinder ends).
        var found = false;
        var best = maxDistance;
        normal = Vector3.Zero;
        var directionAlongAxis = Vector3.Dot(axis, ray.Direction);
        var a = axisLengthSquared - directionAlongAxis * directionAlongAxis;
        if (a > axisLengthSquared * 1e-10f)
        {
            var b = axisLengthSquared * Vector3.Dot(ray.Direction, fromA) - originAlongAxis * directionAlongAxis;
            var c = axisLengthSquared * (Vector3.Dot(fromA, fromA) - radius * radius) - originAlongAxis * originAlongAxis;
            var discriminant = b * b - a * c;
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var alongAxis = originAlongAxis + t * directionAlongAxis;
                if (t >= 0f && t <= best && alongAxis >= 0f && alongAxis <= axisLengthSquared)
                {
                    found = true;
                    best = t;
                    normal = (fromA + ray.Direction * t - axis * (alongAxis / axisLengthSquared)) / radius;
                }
            }
        }
        if (Sphere(ray, pointA, radius, best, out var capDistance, out var capNormal))
        {
            found = true;
            best = capDistance;
            normal = capNormal;
        }
        if (Sphere(ray, pointB, radius, best, out capDistance, out capNormal))
        {
            found = true;
            best = capDistance;
            normal = capNormal;
        }
        distance = found ? best : 0f;
        return found;
    }

    /// <summary>
    /// Möller–Trumbore; both faces hit, a ray running along the triangle's plane misses, and edges count as inside.
    /// The point is (1 − u − v)·v0 + u·v1 + v·v2 with (u, v) = <paramref name="barycentric"/>; the normal is the
    /// geometric face normal turned against the ray.
    /// </summary>
    public static bool Triangle(in Ray ray, Vector3 v0, Vector3 v1, Vector3 v2, float maxDistance,
        out float distance, out Vector3 normal, out Vector2 barycentric)
    {
        var edge1 = v1 - v0;
        var edge2 = v2 - v0;
        if (!TriangleEdges(ray.Origin, ray.Direction, v0, edge1, edge2, TriangleParallelLimit(edge1, edge2), maxDistance,
                out distance, out var u, out var v))
        {
            distance = 0f;
            normal = Vector3.Zero;
            barycentric = Vector2.Zero;
            return false;
        }
        normal = FaceNormalAgainst(edge1, edge2, ray.Direction);
        barycentric = new Vector2(u, v);
        return true;
    }

    /// <summary>The smallest |determinant| a triangle with these edges accepts; below it the ray runs along the plane.</summary>
    internal static float TriangleParallelLimit(Vector3 edge1, Vector3 edge2) =>
        TriangleParallelCosine * Vector3.Cross(edge1, edge2).Length();

    /// <summary>
    /// The core of <see cref="Triangle"/> on precomputed edges. Written out per component in the order the BVH's
    /// four-lane test (<see cref="TrianglePacket"/>) computes each lane, so both give bit-identical results.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TriangleEdges(Vector3 origin, Vector3 direction, Vector3 v0, Vector3 edge1, Vector3 edge2,
        float parallelLimit, float maxDistance, out float distance, out float u, out float v)
    {
        var (d, e1, e2) = (direction, edge1, edge2);
        var p = new Vector3(d.Y * e2.Z - d.Z * e2.Y, d.Z * e2.X - d.X * e2.Z, d.X * e2.Y - d.Y * e2.X);
        var determinant = e1.X * p.X + e1.Y * p.Y + e1.Z * p.Z;
        distance = 0f;
        u = 0f;
        v = 0f;
        if (!(MathF.Abs(determinant) > parallelLimit)) return false;
        var inverse = 1f / determinant;
        var s = origin - v0;
        u = (s.X * p.X + s.Y * p.Y + s.Z * p.Z) * inverse;
        if (u < 0f || u > 1f) return false;
        var q = new Vector3(s.Y * e1.Z - s.Z * e1.Y, s.Z * e1.X - s.X * e1.Z, s.X * e1.Y - s.Y * e1.X);
        v = (d.X * q.X + d.Y * q.Y + d.Z * q.Z) * inverse;
        if (v < 0f || u + v > 1f) return false;
        distance = (e2.X * q.X + e2.Y * q.Y + e2.Z * q.Z) * inverse;
        return distance >= 0f && distance <= maxDistance;
    }

    internal static Vector3 FaceNormalAgainst(Vector3 edge1, Vector3 edge2, Vector3 direction)
    {
        var normal = Vector3.Normalize(Vector3.Cross(edge1, edge2));
        return Vector3.Dot(normal, direction) > 0f ? -normal : normal;
    }

    private static bool Slab(float origin, float direction, float min, float max, int axis,
        ref float enter, ref float exit, ref int enterAxis)
    {
        if (direction == 0f) return origin >= min && origin <= max;
        var inverse = 1f / direction;
        var near = (min - origin) * inverse;
        var far = (max - origin) * inverse;
        if (near > far) (near, far) = (far, near);
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
        }
        exit = MathF.Min(exit, far);
        return true;
    }

    private static bool Miss(out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }
}
