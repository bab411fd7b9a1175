using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A node of the eight-wide tree the traversal walks: the boxes of up to eight children, component by component,
/// so one ray meets all eight boxes in a single pass of 256-bit vector arithmetic. Each axis keeps its minima before its
/// maxima, so a ray picks its near and far planes by the sign of its direction with a fixed offset.
/// <see cref="Child"/> holds a node index, the complement (~) of a leaf's first <see cref="TrianglePacket"/>, or
/// <see cref="NoChild"/> behind an empty box (min +∞, max −∞) that every ray misses.
/// </summary>
// Padded to four whole cache lines, so a node on a line border loads four lines, not five.
[StructLayout(LayoutKind.Sequential, Size = 256)]
internal struct BvhWideNode
{
    public const int Width = 8;
    public const int NoChild = int.MinValue;

    public Vector256<float> MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public Vector256<int> Child;

    /// <summary>A node whose boxes are all empty.</summary>
    public static BvhWideNode Empty => new()
    {
        MinX = Vector256.Create(float.PositiveInfinity),
        MinY = Vector256.Create(float.PositiveInfinity),
        MinZ = Vector256.Create(float.PositiveInfinity),
        MaxX = Vector256.Create(float.NegativeInfinity),
        MaxY = Vector256.Create(float.NegativeInfinity),
        MaxZ = Vector256.Create(float.NegativeInfinity),
        Child = Vector256.Create(NoChild),
    };

    public void Set(int lane, Vector3 min, Vector3 max, int child)
    {
        if ((uint)lane >= Width) throw new ArgumentOutOfRangeException(nameof(lane));
        Lane(ref MinX, lane) = min.X;
        Lane(ref MinY, lane) = min.Y;
        Lane(ref MinZ, lane) = min.Z;
        Lane(ref MaxX, lane) = max.X;
        Lane(ref MaxY, lane) = max.Y;
        Lane(ref MaxZ, lane) = max.Z;
        Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref Child), lane) = child;
    }

    private static ref float Lane(ref Vector256<float> vector, int lane) =>
        ref Unsafe.Add(ref Unsafe.As<Vector256<float>, float>(ref vector), lane);
}
