using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// The up to four triangles of one leaf, component by component, so one ray meets all four in a single pass of
/// vector arithmetic. Each lane holds a vertex and the two edges from it; an unused lane has an infinite
/// parallel limit, which no determinant exceeds.
/// </summary>
internal struct TrianglePacket
{
    public const int Lanes = 4;

    public Vector128<float> V0X, V0Y, V0Z;
    public Vector128<float> Edge1X, Edge1Y, Edge1Z;
    public Vector128<float> Edge2X, Edge2Y, Edge2Z;
    public Vector128<float> ParallelLimit;

    /// <summary>A packet with every lane unused.</summary>
    public static TrianglePacket Empty => new() { ParallelLimit = Vector128.Create(float.PositiveInfinity) };

    public void Set(int lane, Vector3 v0, Vector3 edge1, Vector3 edge2, float parallelLimit)
    {
        V0X = V0X.WithElement(lane, v0.X);
        V0Y = V0Y.WithElement(lane, v0.Y);
        V0Z = V0Z.WithElement(lane, v0.Z);
        Edge1X = Edge1X.WithElement(lane, edge1.X);
        Edge1Y = Edge1Y.WithElement(lane, edge1.Y);
        Edge1Z = Edge1Z.WithElement(lane, edge1.Z);
        Edge2X = Edge2X.WithElement(lane, edge2.X);
        Edge2Y = Edge2Y.WithElement(lane, edge2.Y);
        Edge2Z = Edge2Z.WithElement(lane, edge2.Z);
        ParallelLimit = ParallelLimit.WithElement(lane, parallelLimit);
    }

    public readonly Vector3 Edge1(int lane) => new(Edge1X.GetElement(lane), Edge1Y.GetElement(lane), Edge1Z.GetElement(lane));

    public readonly Vector3 Edge2(int lane) => new(Edge2X.GetElement(lane), Edge2Y.GetElement(lane), Edge2Z.GetElement(lane));

    /// <summary>
    /// Möller–Trumbore on all four lanes, lane for lane the same arithmetic as
    /// <see cref="RayIntersection.TriangleEdges"/>; returns a bit per lane hit within <paramref name="maxDistance"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly uint Intersect(in PacketRay ray, float maxDistance,
        out Vector128<float> distance, out Vector128<float> u, out Vector128<float> v)
    {
        var px = ray.DirectionY * Edge2Z - ray.DirectionZ * Edge2Y;
        var py = ray.DirectionZ * Edge2X - ray.DirectionX * Edge2Z;
        var pz = ray.DirectionX * Edge2Y - ray.DirectionY * Edge2X;
        var determinant = Edge1X * px + Edge1Y * py + Edge1Z * pz;
        var accepted = Vector128.GreaterThan(Vector128.Abs(determinant), ParallelLimit);
        var inverse = Vector128<float>.One / determinant;
        var sx = ray.OriginX - V0X;
        var sy = ray.OriginY - V0Y;
        var sz = ray.OriginZ - V0Z;
        u = (sx * px + sy * py + sz * pz) * inverse;
        accepted &= ~(Vector128.LessThan(u, Vector128<float>.Zero) | Vector128.GreaterThan(u, Vector128<float>.One));
        var qx = sy * Edge1Z - sz * Edge1Y;
        var qy = sz * Edge1X - sx * Edge1Z;
        var qz = sx * Edge1Y - sy * Edge1X;
        v = (ray.DirectionX * qx + ray.DirectionY * qy + ray.DirectionZ * qz) * inverse;
        accepted &= ~(Vector128.LessThan(v, Vector128<float>.Zero) | Vector128.GreaterThan(u + v, Vector128<float>.One));
        distance = (Edge2X * qx + Edge2Y * qy + Edge2Z * qz) * inverse;
        accepted &= Vector128.GreaterThanOrEqual(distance, Vector128<float>.Zero)
                    & Vector128.LessThanOrEqual(distance, Vector128.Create(maxDistance));
        return Vector128.ExtractMostSignificantBits(accepted);
    }
}

/// <summary>A ray's origin and direction, each component broadcast to every lane.</summary>
internal readonly struct PacketRay(Vector3 origin, Vector3 direction)
{
    public readonly Vector128<float> OriginX = Vector128.Create(origin.X);
    public readonly Vector128<float> OriginY = Vector128.Create(origin.Y);
    public readonly Vector128<float> OriginZ = Vector128.Create(origin.Z);
    public readonly Vector128<float> DirectionX = Vector128.Create(direction.X);
    public readonly Vector128<float> DirectionY = Vector128.Create(direction.Y);
    public readonly Vector128<float> DirectionZ = Vector128.Create(direction.Z);
}
