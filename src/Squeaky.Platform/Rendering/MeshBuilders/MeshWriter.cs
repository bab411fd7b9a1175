using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>Fills vertex and index arrays sized up front, so a builder allocates each array exactly once.</summary>
internal sealed class MeshWriter(int vertexCount, int indexCount)
{
    private readonly Vector3[] _positions = new Vector3[vertexCount];
    private readonly Vector3[] _normals = new Vector3[vertexCount];
    private readonly Vector2[] _uv = new Vector2[vertexCount];
    private readonly int[] _indices = new int[indexCount];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions[_vertexCount] = position;
        _normals[_vertexCount] = normal;
        _uv[_vertexCount] = uv;
        return _vertexCount++;
    }

    /// <summary>Adds a triangle whose corners run counter-clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    /// <summary>
    /// Adds the quads of a vertex grid written row by row, <paramref name="columns"/> + 1 vertices per row, where
    /// the column direction crossed with the row direction points to the front.
    /// </summary>
    public void AddGrid(int firstVertex, int columns, int rows)
    {
        var stride = columns + 1;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var a = firstVertex + row * stride + column;
                var b = a + 1;
                var c = b + stride;
                var d = a + stride;
                AddTriangle(a, b, c);
                AddTriangle(a, c, d);
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        if (_vertexCount != _positions.Length || _indexCount != _indices.Length)
            throw new InvalidOperationException(
                $"Mesh '{name}' was sized for {_positions.Length} vertices and {_indices.Length} indices but got {_vertexCount} and {_indexCount}.");
        return new Mesh(name, _positions, _normals, _uv, _indices);
    }
}
