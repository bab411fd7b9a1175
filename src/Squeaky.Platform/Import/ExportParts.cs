/*
 * Groups a mesh's triangles by part and colour, then uses TriangleSubset to cut each group out as
 * an ExportPart. Parts come out in the order in which their first triangles stand in the mesh.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>Splits a mesh into parts to write out: one per named part and colour, each with its own vertices.</summary>
public static class ExportParts
{
    public static List<ExportPart> Of(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var groups = new Dictionary<(int Part, Color Color), List<int>>();
        var order = new List<(int, Color)>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // The first corner's colour decides for the whole triangle. A part with red and blue
            // triangles therefore gives two exports that share a name.
            var key = (mesh.Parts?.PartOf(t) ?? -1, mesh.Colors?[mesh.Indices[3 * t]] ?? Color.White);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(t);
        }
        var parts = new List<ExportPart>();
        foreach (var key in order)
        {
            // The vertex arrays are all picked through used, in the same order, so they stay
            // parallel.
            var (indices, used) = TriangleSubset.Of(mesh, groups[key]);
            var name = key.Item1 >= 0 ? mesh.Parts!.Names[key.Item1] : mesh.Name;
            parts.Add(new ExportPart(name, [.. used.Select(v => mesh.Positions[v])], [.. used.Select(v => mesh.Normals[v])],
                indices, key.Item2, Uv: [.. used.Select(v => mesh.Uv[v])]));
        }
        return parts;
    }
}
