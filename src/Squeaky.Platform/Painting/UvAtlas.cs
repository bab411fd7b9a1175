using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Gives a mesh texture coordinates a mask can use: every surface point its own texel, evenly dense.
/// Triangles are grouped into charts by connectivity and box direction, projected, scaled by their 3D area and
/// shelf-packed into [0, 1]² with a gutter between charts.
/// </summary>
public static class UvAtlas
{
    // Texels kept free on each side of a chart; two charts sit twice this apart.
    private const int ChartPadding = 2;

    /// <summary>
    /// True when the UVs cannot carry a mask at this resolution: outside [0, 1], collapsed (as when missing),
    /// or overlapping (some texel centre inside two triangles).
    /// </summary>
    public static bool NeedsAtlas(Mesh mesh, int resolution = 512)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(resolution, SurfaceTexelMap.MaxSize);
        foreach (var uv in mesh.Uv)
            if (!(uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f)) return true;

        var p = mesh.Positions;
        var uvs = mesh.Uv;
        var i = mesh.Indices;
        var tinyArea = 1e-12 * mesh.Bounds.Size.LengthSquared();
        var sink = new OverlapSink(new bool[resolution * resolution], resolution);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = i[3 * t], b = i[3 * t + 1], c = i[3 * t + 2];
            var uvArea = Cross(uvs[b] - uvs[a], uvs[c] - uvs[a]);
            if (uvArea == 0 && Vector3.Cross(p[b] - p[a], p[c] - p[a]).Length() > tinyArea) return true;
            TexelRasterizer.Rasterize(uvs[a], uvs[b], uvs[c], resolution, resolution, ref sink);
            if (sink.Overlaps) return true;
        }
        return false;
    }

    /// <summary>A copy of the mesh with new non-overlapping UVs for a mask of this resolution; triangle order,
    /// positions and the other vertex data are kept (vertices on chart borders are split).</summary>
    public static Mesh Build(Mesh mesh, int resolution = 512)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(resolution, SurfaceTexelMap.MaxSize);
        var directions = TriangleDirections(mesh, out var areas);
        var charts = AtlasCharts.Segment(mesh, directions, out var chartCount);
        while (true)
        {
            var layout = ChartLayout.Pack(mesh, directions, areas, charts, chartCount, resolution, ChartPadding);
            var corners = layout.CornerUvs(mesh, directions, charts);
            var overlapping = OverlappingCharts(corners, charts, chartCount, resolution);
            if (overlapping.Count == 0) return Emit(mesh, charts, corners);
            charts = SplitIntoTriangles(charts, overlapping, ref chartCount);
        }
    }

    private static int[] TriangleDirections(Mesh mesh, out double[] areas)
    {
        var p = mesh.Positions;
        var i = mesh.Indices;
        var directions = new int[mesh.TriangleCount];
        areas = new double[mesh.TriangleCount];
        for (var t = 0; t < directions.Length; t++)
        {
            var normal = Vector3.Cross(p[i[3 * t + 1]] - p[i[3 * t]], p[i[3 * t + 2]] - p[i[3 * t]]);
            directions[t] = BoxProjection.Direction(normal);
            areas[t] = 0.5 * normal.Length();
        }
        return directions;
    }

    // A chart may fold over itself in its projection (a helix, say); those fall back to one chart per triangle.
    private static HashSet<int> OverlappingCharts(Vector2[] corners, int[] charts, int chartCount, int resolution)
    {
        var sink = new OwnerSink(new int[resolution * resolution], resolution);
        Array.Fill(sink.Owner, -1);
        var overlapping = new HashSet<int>();
        for (var t = 0; t < charts.Length; t++)
        {
            sink.Triangle = t;
            TexelRasterizer.Rasterize(corners[3 * t], corners[3 * t + 1], corners[3 * t + 2], resolution, resolution,
                ref sink);
            if (sink.Clash < 0) continue;
            overlapping.Add(charts[t]);
            overlapping.Add(charts[sink.Clash]);
            sink.Clash = -1;
        }
        var chartSizes = new int[chartCount];
        foreach (var chart in charts) chartSizes[chart]++;
        if (overlapping.Any(c => chartSizes[c] == 1))
            throw new InvalidOperationException("Atlas charts overlap across their padding.");
        return overlapping;
    }

    private static int[] SplitIntoTriangles(int[] charts, HashSet<int> split, ref int chartCount)
    {
        var result = (int[])charts.Clone();
        for (var t = 0; t < result.Length; t++)
            if (split.Contains(charts[t])) result[t] = chartCount++;
        return result;
    }

    private static Mesh Emit(Mesh mesh, int[] charts, Vector2[] corners)
    {
        var newIndexOf = new Dictionary<(int Vertex, int Chart), int>();
        var sources = new List<int>();
        var uvs = new List<Vector2>();
        var indices = new int[mesh.Indices.Length];
        for (var k = 0; k < indices.Length; k++)
        {
            var key = (mesh.Indices[k], charts[k / 3]);
            if (!newIndexOf.TryGetValue(key, out var index))
            {
                index = sources.Count;
                newIndexOf.Add(key, index);
                sources.Add(mesh.Indices[k]);
                uvs.Add(corners[k]);
            }
            indices[k] = index;
        }
        T[] Pick<T>(T[] values) => [.. sources.Select(v => values[v])];
        return new Mesh(mesh.Name, Pick(mesh.Positions), Pick(mesh.Normals), [.. uvs], indices,
            mesh.Colors is null ? null : Pick(mesh.Colors), mesh.Uv2 is null ? null : Pick(mesh.Uv2), mesh.SubMeshes);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private struct OverlapSink(bool[] covered, int width) : ITexelSink
    {
        public bool Overlaps { get; private set; }

        public void Add(int x, int y, double weightA, double weightB, double weightC)
        {
            ref var texel = ref covered[y * width + x];
            Overlaps |= texel;
            texel = true;
        }
    }

    private struct OwnerSink(int[] owner, int width) : ITexelSink
    {
        public readonly int[] Owner => owner;
        public int Triangle { get; set; }
        public int Clash { get; set; } = -1;

        public void Add(int x, int y, double weightA, double weightB, double weightC)
        {
            ref var texel = ref owner[y * width + x];
            if (texel >= 0) Clash = texel;
            else texel = Triangle;
        }
    }
}
