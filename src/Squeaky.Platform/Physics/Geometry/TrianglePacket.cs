using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// The up to eight triangles of one leaf, component by component, so one ray meets all of them in a single pass
/// of 256-bit vector arithmetic. Each lane holds a vertex and the two edges from it; an unused lane has an infinite
/// parallel limit, which no determinant exceeds.
/// </summary>
internal struct TrianglePacket
{
    public const int Lanes = 8;

    public Vector256<float> V0X, V0Y, V0Z;
    public Vector256<float> Edge1X, Edge1Y, Edge1Z;
    public Vector256<float> Edge2X, Edge2Y, Edge2Z;
    public Vector256<float> ParallelLimit;

    /// <summary>A packet with every lane unused.</summary>
    public static TrianglePacket Empty => new() { ParallelLimit = Vector256.Create(float.PositiveInfinity) };

    public void Set(int lane, Vector3 v0, Vector3 edge1, Vector3 edge2, float parallelLimit)
    {
        if ((uint)lane >= Lanes) throw new ArgumentOutOfRangeException(nameof(lane));
        Lane(ref V0X, lane) = v0.X;
        Lane(ref V0Y, lane) = v0.Y;
        Lane(ref V0Z, lane) = v0.Z;
        Lane(ref Edge1X, lane) = edge1.X;
        Lane(ref Edge1Y, lane) = edge1.Y;
        Lane(ref Edge1Z, lane) = edge1.Z;
        Lane(ref Edge2X, lane) = edge2.X;
        Lane(ref Edge2Y, lane) = edge2.Y;
        Lane(ref Edge2Z, lane) = edge2.Z;
        Lane(ref ParallelLimit, lane) = parallelLimit;
    }

    /// <summary>One lane of a vector, to write in place.</summary>
    internal static ref float Lane(ref Vector256<float> vector, int lane) =>
        ref Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref vector), lane);

    public readonly Vector3 Edge1(int lane) => new(Edge1X.GetElement(lane), Edge1Y.GetElement(lane), Edge1Z.GetElement(lane));

    public readonly Vector3 Edge2(int lane) => new(Edge2X.GetElement(lane), Edge2Y.GetElement(lane), Edge2Z.GetElement(lane));

    /// <summary>
    /// Möller–Trumbore on all eight lanes, lane for lane the same arithmetic as
    /// <see cref="RayIntersection.TriangleEdges"/>; returns a bit per lane hit within <paramref name="maxDistance"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly uint Intersect(in PacketRay ray, float maxDistance,
        out Vector256<float> distance, out Vector256<float> u, out Vector256<float> v)
    {
        var px = ray.DirectionY * Edge2Z - ray.DirectionZ * Edge2Y;
        var py = ray.DirectionZ * Edge2X - ray.DirectionX * Edge2Z;
        var pz = ray.DirectionX * Edge2Y - ray.DirectionY * Edge2X;
        var determinant = Edge1X * px + Edge1Y * py + Edge1Z * pz;
        var accepted = Vector256.GreaterThan(Vector256.Abs(determinant), ParallelLimit);
        var inverse = Vector256<float>.One / determinant;
        var sx = ray.OriginX - V0X;
        var sy = ray.OriginY - V0Y;
        var sz = ray.OriginZ - V0Z;
        u = (sx * px + sy * py + sz * pz) * inverse;
        accepted &= ~(Vector256.LessThan(u, Vector256<float>.Zero) | Vector256.GreaterThan(u, Vector256<float>.One));
        var qx = sy * Edge1Z - sz * Edge1Y;
        var qy = sz * Edge1X - sx * Edge1Z;
        var qz = sx * Edge1Y - sy * Edge1X;
        v = (ray.DirectionX * qx + ray.DirectionY * qy + ray.DirectionZ * qz) * inverse;
        accepted &= ~(Vector256.LessThan(v, Vector256<float>.Zero) | Vector256.GreaterThan(u + v, Vector256<float>.One));
        distance = (Edge2X * qx + Edge2Y * qy + Edge2Z * qz) * inverse;
        accepted &= Vector256.GreaterThanOrEqual(distance, Vector256<float>.Zero)
                    & Vector256.LessThanOrEqual(distance, Vector256.Create(maxDistance));
        return Vector256.ExtractMostSignificantBits(accepted);
    }
}

/// <summary>A ray's origin and direction, each component broadcast to every lane.</summary>
internal readonly struct PacketRay(Vector3 origin, Vector3 direction)
{
    public readonly Vector256<float> OriginX = Vector256.Create(origin.X);
    public readonly Vector256<float> OriginY = Vector256.Create(origin.Y);
    public readonly Vector256<float> OriginZ = Vector256.Create(origin.Z);
    public readonly Vector256<float> DirectionX = Vector256.Create(direction.X);
    public readonly Vector256<float> DirectionY = Vector256.Create(direction.Y);
    public readonly Vector256<float> DirectionZ = Vector256.Create(direction.Z);
}
