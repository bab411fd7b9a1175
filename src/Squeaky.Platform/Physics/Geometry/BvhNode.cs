using System.Numerics;
using System.Runtime.InteropServices;

namespace Squeaky.Platform.Physics;

/// <summary>
/// One node of the flat BVH array, 32 bytes so two siblings share a cache line. An inner node has
/// <see cref="TriangleCount"/> 0 and its children at <see cref="FirstChildOrTriangle"/> and the index after it;
/// a leaf owns the triangles [<see cref="FirstChildOrTriangle"/>, + <see cref="TriangleCount"/>).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BvhNode
{
    public Vector3 Min;
    public int FirstChildOrTriangle;
    public Vector3 Max;
    public int TriangleCount;

    public readonly bool IsLeaf => TriangleCount > 0;
}
