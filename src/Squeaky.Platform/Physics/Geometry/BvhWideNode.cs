using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A node of the four-wide tree the traversal walks: the boxes of up to four children, component by component,
/// so one ray meets all four boxes in a single pass of vector arithmetic. Each axis keeps its minima before its
/// maxima, so a ray picks its near and far planes by the sign of its direction with a fixed offset.
/// <see cref="Child"/> holds a node index, the complement (~) of a leaf's first <see cref="TrianglePacket"/>, or
/// <see cref="NoChild"/> behind an empty box (min +∞, max −∞) that every ray misses.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BvhWideNode
{
    public const int Width = 4;
    public const int NoChild = int.MinValue;

    public Vector128<float> MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public Vector128<int> Child;

    /// <summary>A node whose four boxes are all empty.</summary>
    public static BvhWideNode Empty => new()
    {
        MinX = Vector128.Create(float.PositiveInfinity),
        MinY = Vector128.Create(float.PositiveInfinity),
        MinZ = Vector128.Create(float.PositiveInfinity),
        MaxX = Vector128.Create(float.NegativeInfinity),
        MaxY = Vector128.Create(float.NegativeInfinity),
        MaxZ = Vector128.Create(float.NegativeInfinity),
        Child = Vector128.Create(NoChild),
    };

    public void Set(int lane, Vector3 min, Vector3 max, int child)
    {
        MinX = MinX.WithElement(lane, min.X);
        MinY = MinY.WithElement(lane, min.Y);
        MinZ = MinZ.WithElement(lane, min.Z);
        MaxX = MaxX.WithElement(lane, max.X);
        MaxY = MaxY.WithElement(lane, max.Y);
        MaxZ = MaxZ.WithElement(lane, max.Z);
        Child = Child.WithElement(lane, child);
    }
}
