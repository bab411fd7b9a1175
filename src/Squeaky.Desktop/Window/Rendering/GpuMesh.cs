using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Rendering;
using Mesh = Squeaky.Platform.Rendering.Mesh;
using PlatformColor = Squeaky.Platform.Core.Color;

namespace Squeaky.Desktop.Window;

/// <summary>One mesh on the GPU: a vertex array with a buffer per attribute and 32-bit indices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // The attribute slots raylib binds its vertex names to; our shaders declare the same.
    public const uint PositionSlot = 0;
    public const uint TexCoordSlot = 1;
    public const uint NormalSlot = 2;
    public const uint ColorSlot = 3;

    private static readonly Vector4 White = Vector4.One;

    private readonly uint _vertexArray;
    private readonly uint _positions;
    private readonly uint _normals;
    private readonly uint _texCoords;
    private readonly uint _colors;
    private readonly uint _indices;

    private readonly int _vertexCount;
    private readonly int _indexCount;

    public GpuMesh(Mesh mesh)
    {
        Version = mesh.Version;
        _vertexCount = mesh.VertexCount;
        _indexCount = mesh.Indices.Length;
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _positions = Attribute<Vector3>(mesh.Positions, PositionSlot, 3);
        _normals = Attribute<Vector3>(mesh.Normals, NormalSlot, 3);
        _texCoords = Attribute<Vector2>(mesh.Uv, TexCoordSlot, 2);
        if (mesh.Colors is { } colors) _colors = Attribute<PlatformColor>(colors, ColorSlot, 4);
        fixed (int* indices = mesh.Indices)
            _indices = Rlgl.LoadVertexBufferElement(indices, mesh.Indices.Length * sizeof(int), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The mesh version these buffers hold.</summary>
    public int Version { get; private set; }

    /// <summary>Rewrites the buffers in place when the new data has the same shape; false when it needs new buffers.</summary>
    public bool TryUpdate(Mesh mesh)
    {
        if (mesh.VertexCount != _vertexCount || mesh.Indices.Length != _indexCount || (mesh.Colors is null) != (_colors == 0))
            return false;
        // The element buffer binding belongs to the bound vertex array, so bind ours first.
        Rlgl.EnableVertexArray(_vertexArray);
        Update<Vector3>(_positions, mesh.Positions);
        Update<Vector3>(_normals, mesh.Normals);
        Update<Vector2>(_texCoords, mesh.Uv);
        if (mesh.Colors is { } colors) Update<PlatformColor>(_colors, colors);
        fixed (int* indices = mesh.Indices)
            Rlgl.UpdateVertexBufferElements(_indices, indices, _indexCount * sizeof(int), 0);
        Rlgl.DisableVertexArray();
        Version = mesh.Version;
        return true;
    }

    /// <summary>Binds the vertex array; meshes without colours read white from the attribute's constant value.</summary>
    public void Bind()
    {
        Rlgl.EnableVertexArray(_vertexArray);
        if (_colors == 0)
            fixed (Vector4* white = &White)
                Rlgl.SetVertexAttributeDefault((int)ColorSlot, white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_texCoords);
        if (_colors != 0) Rlgl.UnloadVertexBuffer(_colors);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vertexArray);
    }

    private static void Update<T>(uint buffer, T[] data) where T : unmanaged
    {
        fixed (T* values = data) Rlgl.UpdateVertexBuffer(buffer, values, data.Length * sizeof(T), 0);
    }

    private static uint Attribute<T>(T[] data, uint slot, int components) where T : unmanaged
    {
        uint buffer;
        fixed (T* values = data) buffer = Rlgl.LoadVertexBuffer(values, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(slot, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return buffer;
    }
}
