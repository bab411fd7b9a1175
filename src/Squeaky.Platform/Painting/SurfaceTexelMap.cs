using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Where each texel of a mask lies on a mesh's surface, and how much surface area it stands for. Built once per
/// mesh and mask size and shared by every model that draws that mesh (see <see cref="SurfaceTexelMapCache"/>).
/// Texels outside every triangle are gutter: never counted, only filled from their nearest covered neighbour.
/// </summary>
public sealed class SurfaceTexelMap
{
    public const int MaxSize = 8192;

    /// <summary>Strokes paint slots in groups this wide.</summary>
    internal const int Lanes = 4;

    /// <summary>Strokes read a block's width of slot alphas at once, so those run this many entries over.</summary>
    internal const int Spare = TexelBlocks.Size - 1;

    // Quantised weight of a texel of average area; integers keep running sums equal to a recount.
    private const double AverageWeight = 1024;

    // Caps a weight so four of them still sum inside an int: a block folds its 16 slots onto 4 lanes.
    private const int MaxWeight = 1 << 28;

    private SurfaceTexelMap(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The number of texels that lie on the surface.</summary>
    public int CoveredCount { get; private set; }

    public bool IsCovered(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return SlotOfPixel[y * Width + x] >= 0;
    }

    // Covered texels ("slots") sorted by grid cell, then in 3D Morton order: surface point, pixel index and
    // area weight. Strokes read them from the blocks' packed copy.
    internal float[] X { get; private set; } = [];
    internal float[] Y { get; private set; } = [];
    internal float[] Z { get; private set; } = [];
    internal int[] Pixel { get; private set; } = [];
    internal int[] Weight { get; private set; } = [];
    internal int[] Triangle { get; private set; } = [];
    internal long TotalWeight { get; private set; }
    internal int[] SlotOfPixel { get; private set; } = [];
    internal TexelGrid Grid { get; private set; } = null!;
    internal TexelBlocks Blocks { get; private set; } = null!;

    // Gutter texels grouped by the block of the texel they copy, so a stroke refreshes only what it touched.
    internal int[] GutterStart { get; private set; } = [];
    internal int[] GutterTarget { get; private set; } = [];
    internal int[] GutterSource { get; private set; } = [];

    // The rows a cell's texels and gutters span, for the mask's changed-rows range.
    internal int[] CellFirstRow { get; private set; } = [];
    internal int[] CellLastRow { get; private set; } = [];

    public static SurfaceTexelMap Build(Mesh mesh, int width = 512, int height = 512)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSize);

        var map = new SurfaceTexelMap(width, height);
        var surface = Rasterize(mesh, width, height);
        var weights = QuantisedWeights(mesh, surface, out var coveredArea);
        var spacing = surface.Points.Count > 0 ? MathF.Sqrt((float)(coveredArea / surface.Points.Count)) : 0f;
        var (cellSize, countX, countY, countZ) = TexelGrid.Layout(mesh.Bounds.Size, spacing);
        var cellStart = new int[countX * countY * countZ + 1];
        map.Grid = new TexelGrid(mesh.Bounds.Min, cellSize, countX, countY, countZ, cellStart);
        map.SortIntoCells(surface, weights);
        map.Blocks = TexelBlocks.Build(map.Grid, map.X, map.Y, map.Z, map.Pixel, map.Weight);
        map.GroupGutters();
        return map;
    }

    private static RasterSink Rasterize(Mesh mesh, int width, int height)
    {
        var sink = new RasterSink(width, height, mesh.TriangleCount);
        var positions = mesh.Positions;
        var uv = mesh.Uv;
        var indices = mesh.Indices;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = indices[3 * t], i1 = indices[3 * t + 1], i2 = indices[3 * t + 2];
            sink.Begin(t, positions[i0], positions[i1], positions[i2]);
            TexelRasterizer.Rasterize(uv[i0], uv[i1], uv[i2], width, height, ref sink);
        }
        return sink;
    }

    // Each texel stands for its triangle's area shared evenly among the triangle's texels. Texels of surface
    // that no water can reach weigh nothing, so they never count towards the dirt.
    private static int[] QuantisedWeights(Mesh mesh, in RasterSink surface, out double coveredArea)
    {
        var perTriangle = new double[mesh.TriangleCount];
        var hidden = SurfaceExposure.HiddenPoints(mesh, surface.Points, surface.Triangles);
        coveredArea = 0;
        for (var t = 0; t < perTriangle.Length; t++)
        {
            if (surface.TexelsPerTriangle[t] == 0) continue;
            var area = TriangleArea(mesh, t);
            perTriangle[t] = area / surface.TexelsPerTriangle[t];
            coveredArea += area;
        }
        var count = surface.Points.Count;
        var weights = new int[count];
        if (count == 0 || coveredArea <= 0) return weights;
        var scale = AverageWeight * count / coveredArea;
        for (var s = 0; s < count; s++)
        {
            var exact = hidden[s] ? 0 : perTriangle[surface.Triangles[s]];
            var quantised = Math.Min(MaxWeight, Math.Round(exact * scale));
            weights[s] = exact > 0 ? Math.Max(1, (int)quantised) : 0;
        }
        return weights;
    }

    private static double TriangleArea(Mesh mesh, int triangle)
    {
        var p = mesh.Positions;
        var i = mesh.Indices;
        Vector3 a = p[i[3 * triangle]], b = p[i[3 * triangle + 1]], c = p[i[3 * triangle + 2]];
        double ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
        double vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
        double cx = uy * vz - uz * vy, cy = uz * vx - ux * vz, cz = ux * vy - uy * vx;
        return 0.5 * Math.Sqrt(cx * cx + cy * cy + cz * cz);
    }

    // Sorts by cell, then by 3D Morton code inside the cell, so consecutive slots are near on the surface.
    private void SortIntoCells(in RasterSink surface, int[] weights)
    {
        var count = surface.Points.Count;
        var rasterSlot = surface.SlotOfPixel;
        var keys = new ulong[count];
        var order = new int[count];
        var cellStart = Grid.CellStart;
        for (int p = 0, k = 0; p < rasterSlot.Length; p++)
        {
            if (rasterSlot[p] < 0) continue;
            var (cell, morton) = CellAndMorton(surface.Points[rasterSlot[p]]);
            keys[k] = (ulong)cell << 32 | morton;
            order[k++] = rasterSlot[p];
            cellStart[cell + 1]++;
        }
        for (var c = 0; c < Grid.CellCount; c++) cellStart[c + 1] += cellStart[c];
        Array.Sort(keys, order);

        X = new float[count];
        Y = new float[count];
        Z = new float[count];
        Pixel = new int[count];
        Weight = new int[count];
        Triangle = new int[count];
        CoveredCount = count;
        var slotOfPixel = new int[rasterSlot.Length];
        Array.Fill(slotOfPixel, -1);
        var pixelOfRaster = new int[count];
        for (var p = 0; p < rasterSlot.Length; p++)
            if (rasterSlot[p] >= 0) pixelOfRaster[rasterSlot[p]] = p;
        long total = 0;
        for (var slot = 0; slot < count; slot++)
        {
            var raster = order[slot];
            var point = surface.Points[raster];
            X[slot] = point.X;
            Y[slot] = point.Y;
            Z[slot] = point.Z;
            Pixel[slot] = pixelOfRaster[raster];
            Weight[slot] = weights[raster];
            Triangle[slot] = surface.Triangles[raster];
            total += weights[raster];
            slotOfPixel[Pixel[slot]] = slot;
        }
        SlotOfPixel = slotOfPixel;
        TotalWeight = total;
    }

    private (int Cell, uint Morton) CellAndMorton(Vector3 point)
    {
        var grid = Grid;
        int x = grid.Axis(point.X, grid.Origin.X, grid.CountX);
        int y = grid.Axis(point.Y, grid.Origin.Y, grid.CountY);
        int z = grid.Axis(point.Z, grid.Origin.Z, grid.CountZ);
        var local = (point - grid.Origin) * grid.InverseCellSize - new Vector3(x, y, z);
        var morton = Spread(local.X) | Spread(local.Y) << 1 | Spread(local.Z) << 2;
        return ((z * grid.CountY + y) * grid.CountX + x, morton);
    }

    // Ten bits of a cell-relative coordinate, spread to every third bit.
    private static uint Spread(float unit)
    {
        var v = (uint)Math.Clamp((int)(unit * 1024f), 0, 1023);
        v = (v | v << 16) & 0x030000FF;
        v = (v | v << 8) & 0x0300F00F;
        v = (v | v << 4) & 0x030C30C3;
        return (v | v << 2) & 0x09249249;
    }

    private void GroupGutters()
    {
        var (targets, sources) = GutterSources.Find(SlotOfPixel, Width, Height);
        var cells = Grid.CellCount;
        var cellOfSlot = new int[CoveredCount];
        for (var c = 0; c < cells; c++)
            for (var s = Grid.CellStart[c]; s < Grid.CellStart[c + 1]; s++) cellOfSlot[s] = c;
        var blocks = Blocks.Count;
        var blockOfSlot = new int[CoveredCount];
        for (var b = 0; b < blocks; b++)
            for (var s = Blocks.Start[b]; s < Blocks.Start[b + 1]; s++) blockOfSlot[s] = b;

        var start = new int[blocks + 1];
        foreach (var source in sources) start[blockOfSlot[SlotOfPixel[source]] + 1]++;
        for (var b = 0; b < blocks; b++) start[b + 1] += start[b];
        var next = start[..^1];
        GutterTarget = new int[targets.Length];
        GutterSource = new int[sources.Length];
        for (var g = 0; g < targets.Length; g++)
        {
            var at = next[blockOfSlot[SlotOfPixel[sources[g]]]]++;
            GutterTarget[at] = targets[g];
            GutterSource[at] = sources[g];
        }
        GutterStart = start;

        CellFirstRow = new int[cells];
        CellLastRow = new int[cells];
        Array.Fill(CellFirstRow, int.MaxValue);
        Array.Fill(CellLastRow, -1);
        for (var s = 0; s < CoveredCount; s++) IncludeRow(cellOfSlot[s], Pixel[s] / Width);
        for (var g = 0; g < targets.Length; g++) IncludeRow(cellOfSlot[SlotOfPixel[GutterSource[g]]], GutterTarget[g] / Width);
    }

    private void IncludeRow(int cell, int row)
    {
        CellFirstRow[cell] = Math.Min(CellFirstRow[cell], row);
        CellLastRow[cell] = Math.Max(CellLastRow[cell], row);
    }

    /// <summary>Collects covered texels in raster order; where UVs overlap the first triangle keeps a texel.</summary>
    private struct RasterSink : ITexelSink
    {
        private readonly int _width;
        private int _triangle;
        private Vector3 _a, _b, _c;

        public RasterSink(int width, int height, int triangles)
        {
            _width = width;
            SlotOfPixel = new int[width * height];
            Array.Fill(SlotOfPixel, -1);
            TexelsPerTriangle = new int[triangles];
        }

        public int[] SlotOfPixel { get; }
        public int[] TexelsPerTriangle { get; }
        public List<Vector3> Points { get; } = [];
        public List<int> Triangles { get; } = [];

        public void Begin(int triangle, Vector3 a, Vector3 b, Vector3 c)
        {
            _triangle = triangle;
            (_a, _b, _c) = (a, b, c);
        }

        public readonly void Add(int x, int y, double weightA, double weightB, double weightC)
        {
            var pixel = y * _width + x;
            if (SlotOfPixel[pixel] >= 0) return;
            SlotOfPixel[pixel] = Points.Count;
            Points.Add(new Vector3(
                (float)(weightA * _a.X + weightB * _b.X + weightC * _c.X),
                (float)(weightA * _a.Y + weightB * _b.Y + weightC * _c.Y),
                (float)(weightA * _a.Z + weightB * _b.Z + weightC * _c.Z)));
            Triangles.Add(_triangle);
            TexelsPerTriangle[_triangle]++;
        }
    }
}
