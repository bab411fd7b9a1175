using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// Merges transformed parts into one mesh. Each part's texture chart (the bounds of its UVs) is scaled into a cell
/// of its own, sized by the part's transformed surface area so all parts share one texel density, and the merged
/// UVs never overlap when the parts' own UVs don't. Second UV sets are not carried: merged, they would overlap each other.
/// </summary>
public static class MeshCombiner
{
    /// <param name="subMeshPerPart">Keep each part's sub-meshes (one per builder mesh) instead of a single one.</param>
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts, bool subMeshPerPart = false)
    {
        if (parts.IsEmpty) throw new ArgumentException("At least one part is needed.", nameof(parts));
        var vertexCount = 0;
        var indexCount = 0;
        var subMeshCount = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            if (parts[p].Mesh is null) throw new ArgumentException($"Part {p} has no mesh.", nameof(parts));
            vertexCount += parts[p].Mesh.VertexCount;
            indexCount += parts[p].Mesh.Indices.Length;
            subMeshCount += parts[p].Mesh.SubMeshes.Length;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        var subMeshes = subMeshPerPart ? new SubMesh[subMeshCount] : null;
        var charts = new Vector2[parts.Length];
        var mirrored = new bool[parts.Length];
        var uvBounds = new (Vector2 Min, Vector2 Size)[parts.Length];

        var firstVertex = 0;
        var firstIndex = 0;
        var subMesh = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            var (mesh, transform, color, _) = parts[p];
            if (!Matrix4x4.Invert(transform, out var inverse))
                throw new ArgumentException($"Part {p} ('{mesh.Name}') has a transform that cannot be inverted.", nameof(parts));
            var normalTransform = Matrix4x4.Transpose(inverse);
            // A mirroring transform turns faces inside out unless the winding is reversed too.
            var mirror = mirrored[p] = transform.GetDeterminant() < 0;

            for (var v = 0; v < mesh.VertexCount; v++)
            {
                positions[firstVertex + v] = Vector3.Transform(mesh.Positions[v], transform);
                normals[firstVertex + v] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalTransform));
                colors[firstVertex + v] = mesh.Colors is { } own ? Tint(own[v], color) : color;
            }

            var area = 0f;
            var uvArea = 0f;
            var source = mesh.Indices;
            for (var i = 0; i < source.Length; i += 3)
            {
                var a = firstVertex + source[i];
                var b = firstVertex + source[i + (mirror ? 2 : 1)];
                var c = firstVertex + source[i + (mirror ? 1 : 2)];
                indices[firstIndex + i] = a;
                indices[firstIndex + i + 1] = b;
                indices[firstIndex + i + 2] = c;
                area += Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Length() * 0.5f;
                uvArea += TriangleArea(mesh.Uv[source[i]], mesh.Uv[source[i + 1]], mesh.Uv[source[i + 2]]);
            }
            uvBounds[p] = UvBounds(mesh.Uv);
            charts[p] = CellSize(area, uvArea, uvBounds[p].Size);

            if (subMeshes is not null)
                foreach (var range in mesh.SubMeshes)
                    subMeshes[subMesh++] = new SubMesh(firstIndex + range.IndexStart, range.IndexCount);
            firstVertex += mesh.VertexCount;
            firstIndex += source.Length;
        }

        var cells = new UvRect[parts.Length];
        UvLayout.Pack(charts, cells);
        firstVertex = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            var source = parts[p].Mesh.Uv;
            var (min, size) = uvBounds[p];
            for (var v = 0; v < source.Length; v++)
            {
                var local = new Vector2(
                    size.X > 0 ? (source[v].X - min.X) / size.X : 0,
                    size.Y > 0 ? (source[v].Y - min.Y) / size.Y : 0);
                // Mirroring u as well keeps the texture reading the right way round on a mirrored part.
                if (mirrored[p]) local.X = 1 - local.X;
                uv[firstVertex + v] = cells[p].Map(local);
            }
            firstVertex += source.Length;
        }
        return new Mesh(name, positions, normals, uv, indices, colors, subMeshes: subMeshes) { Parts = NamedParts(parts) };
    }

    /// <summary>Groups the triangles of pieces that share a part name, in the order the names first appear.</summary>
    private static TriangleParts? NamedParts(ReadOnlySpan<MeshPart> parts)
    {
        var names = new List<string>();
        var triangles = 0;
        foreach (var part in parts)
        {
            triangles += part.Mesh.Indices.Length / 3;
            if (part.Part is { } name && !names.Contains(name)) names.Add(name);
        }
        if (names.Count == 0) return null;
        var partOfTriangle = new int[triangles];
        var first = 0;
        foreach (var part in parts)
        {
            var count = part.Mesh.Indices.Length / 3;
            partOfTriangle.AsSpan(first, count).Fill(part.Part is { } name ? names.IndexOf(name) : -1);
            first += count;
        }
        return new TriangleParts(names, partOfTriangle);
    }

    /// <summary>
    /// A cell with the aspect of the part's UV bounds (square when they are flat), large enough that the part's UV
    /// triangles, which may fill only some of their bounds, cover as much texture as their surface area.
    /// </summary>
    private static Vector2 CellSize(float area, float uvArea, Vector2 uvSize)
    {
        if (!(area > 0)) return Vector2.Zero;
        var boundsArea = uvSize.X * uvSize.Y;
        if (boundsArea > 0 && uvArea > 0) area *= boundsArea / uvArea;
        var aspect = boundsArea > 0 ? uvSize.X / uvSize.Y : 1;
        return new Vector2(MathF.Sqrt(area * aspect), MathF.Sqrt(area / aspect));
    }

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c)
    {
        var (ab, ac) = (b - a, c - a);
        return MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
    }

    private static (Vector2 Min, Vector2 Size) UvBounds(Vector2[] uv)
    {
        if (uv.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var min = uv[0];
        var max = uv[0];
        foreach (var point in uv)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return (min, max - min);
    }

    private static Color Tint(Color own, Color tint) => new(own.R * tint.R, own.G * tint.G, own.B * tint.B, own.A * tint.A);
}
