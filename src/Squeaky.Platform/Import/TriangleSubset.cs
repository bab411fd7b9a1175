using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>Some of a mesh's triangles as a mesh of their own: the vertices they use, renumbered from zero.</summary>
internal static class TriangleSubset
{
    /// <returns>The subset's indices and, for each of its vertices, the mesh vertex it came from.</returns>
    public static (int[] Indices, List<int> Used) Of(Mesh mesh, List<int> triangles)
    {
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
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
        return (indices, used);
    }
}
