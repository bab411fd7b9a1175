using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Rendering;

/// <summary>A range of the index buffer drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// A triangle mesh kept on the CPU. Arrays are owned by the mesh; call <see cref="MarkChanged"/> after editing
/// them in place so renderers upload again and caches keyed on <see cref="Version"/> rebuild.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uv, int[] indices,
        Color[]? colors = null, Vector2[]? uv2 = null, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != positions.Length || uv.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': normals and uv must match the {positions.Length} positions.");
        if (colors is not null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': colours must match the positions.");
        if (uv2 is not null && uv2.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': uv2 must match the positions.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside the {positions.Length} vertices.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uv = uv;
        Indices = indices;
        Colors = colors;
        Uv2 = uv2;
        SubMeshes = subMeshes ?? [new SubMesh(0, indices.Length)];
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uv { get; }
    public Vector2[]? Uv2 { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public SubMesh[] SubMeshes { get; }

    /// <summary>The named parts of the model, when its maker gave them; the kit counts each part's dirt.</summary>
    public TriangleParts? Parts
    {
        get;
        init
        {
            if (value is not null && value.TriangleCount != TriangleCount)
                throw new ArgumentException($"Mesh '{Name}': the parts name {value.TriangleCount} triangles, the mesh has {TriangleCount}.");
            field = value;
        }
    }
    public Bounds Bounds { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows each time the data changes; GPU copies and derived caches compare against it.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = Bounds.Of(Positions);
        Version++;
    }
}
