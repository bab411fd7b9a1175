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
            var remap = new Dictionary<int, int>();
            var used = new List<int>();
            var triangles = groups[key];
            var indices = new int[triangles.Count * 3];
            for (var k = 0; k < triangles.Count; k++)
                for (var corner = 0; corner < 3; corner++)
                {
                    var vertex = mesh.Indices[3 * triangles[k] + corner];
                    if (!remap.TryGetValue(vertex, out var local))
                    {
                        remap[vertex] = local = used.Count;
                        used.Add(vertex);
                    }
                    indices[3 * k + corner] = local;
                }
            var name = key.Item1 >= 0 ? mesh.Parts!.Names[key.Item1] : mesh.Name;
            parts.Add(new ExportPart(name, [.. used.Select(v => mesh.Positions[v])], [.. used.Select(v => mesh.Normals[v])],
                indices, key.Item2, Uv: [.. used.Select(v => mesh.Uv[v])]));
        }
        return parts;
    }
}
