using System.Numerics;
using System.Runtime.InteropServices;

namespace Squeaky.Benchmarks.Raycast;

/// <summary>
/// A Raylib mesh that lives only in CPU memory (no window, no GPU upload), enough for Raylib's own ray tests.
/// Its 16-bit indices limit it to 65,536 vertices.
/// </summary>
internal sealed unsafe class RaylibMesh : IDisposable
{
    public RaylibMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"Raylib's 16-bit indices cannot address {positions.Length} vertices.");
        var vertices = (float*)NativeMemory.Alloc((nuint)positions.Length * 3, sizeof(float));
        var shortIndices = (ushort*)NativeMemory.Alloc((nuint)indices.Length, sizeof(ushort));
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[3 * i] = positions[i].X;
            vertices[3 * i + 1] = positions[i].Y;
            vertices[3 * i + 2] = positions[i].Z;
        }
        for (var i = 0; i < indices.Length; i++) shortIndices[i] = (ushort)indices[i];
        Mesh = new Raylib_cs.Mesh
        {
            VertexCount = positions.Length,
            TriangleCount = indices.Length / 3,
            Vertices = vertices,
            Indices = shortIndices,
        };
    }

    public Raylib_cs.Mesh Mesh { get; private set; }

    public void Dispose()
    {
        var mesh = Mesh;
        if (mesh.Vertices == null) return;
        NativeMemory.Free(mesh.Vertices);
        NativeMemory.Free(mesh.Indices);
        Mesh = default;
    }
}
