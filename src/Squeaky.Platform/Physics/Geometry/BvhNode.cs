using System.Numerics;
using System.Runtime.InteropServices;

namespace Squeaky.Platform.Physics;

/// <summary>
/// One node of the binary tree the builder makes. An inner node has its children at
/// <see cref="FirstChildOrTriangle"/> and the index after it, and <see cref="TriangleCount"/> minus the number of
/// triangles under it; a leaf owns the triangles [<see cref="FirstChildOrTriangle"/>, + <see cref="TriangleCount"/>).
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
