/*
 * Groups triangles with a union-find over triangle indices. Segment first gives vertices at the
 * same position one id, then joins triangles that meet on an edge of those ids and share a
 * direction, and last turns each group's root into a chart number. The result has one entry per
 * triangle, the form ChartLayout.Pack takes.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Splits a mesh's triangles into charts: triangles that share an edge (by position, so split vertices still
/// join) and face the same box direction.
/// </summary>
internal static class AtlasCharts
{
    /// <summary>The chart of each triangle, numbered from 0 in order of first appearance.</summary>
    public static int[] Segment(Mesh mesh, int[] directions, out int chartCount)
    {
        var weld = WeldedVertices(mesh.Positions);
        var indices = mesh.Indices;
        var parent = new int[mesh.TriangleCount];
        for (var t = 0; t < parent.Length; t++) parent[t] = t;
        var firstOnEdge = new Dictionary<(int, int, int), int>();
        for (var t = 0; t < parent.Length; t++)
        {
            for (var corner = 0; corner < 3; corner++)
            {
                var a = weld[indices[3 * t + corner]];
                var b = weld[indices[3 * t + (corner + 1) % 3]];
                // Both ends weld to one point, so this is no real edge; its key would join
                // triangles that only touch at that point.
                if (a == b) continue;
                // Sorting the ends makes the key independent of winding: 7 to 3 and 3 to 7 both
                // give (3, 7, direction).
                var key = (Math.Min(a, b), Math.Max(a, b), directions[t]);
                if (firstOnEdge.TryGetValue(key, out var other)) Union(parent, t, other);
                else firstOnEdge.Add(key, t);
            }
        }

        var chartOfRoot = new Dictionary<int, int>();
        var charts = new int[parent.Length];
        for (var t = 0; t < parent.Length; t++)
        {
            var root = Find(parent, t);
            if (!chartOfRoot.TryGetValue(root, out var chart))
            {
                chart = chartOfRoot.Count;
                chartOfRoot.Add(root, chart);
            }
            charts[t] = chart;
        }
        chartCount = chartOfRoot.Count;
        return charts;
    }

    private static int[] WeldedVertices(Vector3[] positions)
    {
        var idOfPosition = new Dictionary<Vector3, int>();
        var weld = new int[positions.Length];
        for (var v = 0; v < positions.Length; v++)
        {
            // Positions must be exactly equal to weld; a tiny difference keeps two vertices, and
            // so their edges, apart.
            if (!idOfPosition.TryGetValue(positions[v], out var id))
            {
                id = idOfPosition.Count;
                idOfPosition.Add(positions[v], id);
            }
            weld[v] = id;
        }
        return weld;
    }

    private static int Find(int[] parent, int t)
    {
        while (parent[t] != t)
        {
            // Points t at its grandparent on the way up, which shortens later searches.
            parent[t] = parent[parent[t]];
            t = parent[t];
        }
        return t;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        // The lower index becomes the root, so no parent exceeds its child and no cycle can form.
        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
    }
}
