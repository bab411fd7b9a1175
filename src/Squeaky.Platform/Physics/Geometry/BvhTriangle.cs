using System.Numerics;
using System.Runtime.InteropServices;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A triangle as the ray test wants it: one vertex and the two edges from it, stored in leaf order so a leaf's
/// triangles sit next to each other in memory.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct BvhTriangle(Vector3 v0, Vector3 edge1, Vector3 edge2, float parallelLimit)
{
    public readonly Vector3 V0 = v0;
    public readonly Vector3 Edge1 = edge1;
    public readonly Vector3 Edge2 = edge2;
    public readonly float ParallelLimit = parallelLimit;
}
