/*
 * Packs projected charts into a square atlas and turns triangle corners into UVs. Pack projects
 * each triangle along its box direction, gathers bounds and areas per chart, then bisects the
 * global scale, asking ShelfPacker at each step whether the charts still fit. The instance it
 * returns keeps each chart's projected minimum, scale and packed position. CornerUvs projects the
 * triangles again and maps them through those values, so it needs the same mesh, directions and
 * charts that Pack was given.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Where each chart lands in the atlas: its projection is scaled so texels per unit of 3D area match across
/// charts, and one global scale is searched for, as large as still lets the shelf packer fit every chart.
/// </summary>
internal sealed class ChartLayout
{
    private const int ScaleSearchSteps = 30;

    private readonly Vector2[] _projectedMin;
    private readonly float[] _texelsPerUnit;
    private readonly int[] _x;
    private readonly int[] _y;
    private readonly int _padding;
    private readonly int _resolution;

    private ChartLayout(Vector2[] projectedMin, float[] texelsPerUnit, int[] x, int[] y, int padding, int resolution)
    {
        _projectedMin = projectedMin;
        _texelsPerUnit = texelsPerUnit;
        _x = x;
        _y = y;
        _padding = padding;
        _resolution = resolution;
    }

    public static ChartLayout Pack(Mesh mesh, int[] directions, double[] areas, int[] charts, int chartCount,
        int resolution, int padding)
    {
        var min = new Vector2[chartCount];
        var max = new Vector2[chartCount];
        Array.Fill(min, new Vector2(float.MaxValue));
        Array.Fill(max, new Vector2(float.MinValue));
        var area = new double[chartCount];
        var projectedArea = new double[chartCount];
        for (var t = 0; t < charts.Length; t++)
        {
            var (a, b, c) = Projected(mesh, directions, t);
            var k = charts[t];
            min[k] = Vector2.Min(min[k], Vector2.Min(a, Vector2.Min(b, c)));
            max[k] = Vector2.Max(max[k], Vector2.Max(a, Vector2.Max(b, c)));
            area[k] += areas[t];
            projectedArea[k] += 0.5 * Math.Abs((double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X));
        }

        var stretch = new float[chartCount];
        var extent = new Vector2[chartCount];
        for (var k = 0; k < chartCount; k++)
        {
            // Makes up for the area lost by projecting a slanted surface: 3D area 2 over projected
            // area 1 gives about 1.414 on both axes. A chart without area keeps 1, which avoids a
            // division by zero.
            stretch[k] = area[k] > 0 && projectedArea[k] > 0 ? (float)Math.Sqrt(area[k] / projectedArea[k]) : 1f;
            extent[k] = (max[k] - min[k]) * stretch[k];
        }
        // Tallest first, widest first among equals, so charts of similar height follow each other
        // in the packer's order.
        int[] order = [.. Enumerable.Range(0, chartCount)
            .OrderByDescending(k => extent[k].Y).ThenByDescending(k => extent[k].X)];

        var widths = new int[chartCount];
        var heights = new int[chartCount];
        var x = new int[chartCount];
        var y = new int[chartCount];
        // Overwrites the shared widths, heights, x and y on every call, so they describe the last
        // scale tried, whether it fitted or not.
        bool Fits(double scale)
        {
            for (var k = 0; k < chartCount; k++)
            {
                widths[k] = (int)Math.Ceiling(extent[k].X * scale * resolution) + 2 * padding;
                heights[k] = (int)Math.Ceiling(extent[k].Y * scale * resolution) + 2 * padding;
            }
            return ShelfPacker.TryPack(widths, heights, order, resolution, x, y);
        }

        // At scale 0 each chart shrinks to its padding alone, 2 * padding each way; if even that
        // fails, no scale is searched for. Passing also makes low = 0 a valid start.
        if (!Fits(0))
            throw new InvalidOperationException(
                $"Mesh '{mesh.Name}': {chartCount} charts do not fit an atlas of {resolution}² texels.");
        var total = area.Sum();
        // The upper bound is where the total 3D area equals the whole atlas: area 4 gives 0.5,
        // which at resolution 256 is 128 texels per unit, and 4 * 128² = 256². With no area the
        // search is skipped and the scale stays 0.
        double low = 0, high = total > 0 ? 1 / Math.Sqrt(total) : 0;
        for (var step = 0; step < ScaleSearchSteps && high > 0; step++)
        {
            var middle = (low + high) / 2;
            if (Fits(middle)) low = middle;
            else high = middle;
        }
        // The last probe may have failed and left its positions in x and y; low is known to fit,
        // so packing again restores matching ones.
        Fits(low);
        var texelsPerUnit = stretch.Select(s => (float)(s * low * resolution)).ToArray();
        return new ChartLayout(min, texelsPerUnit, x, y, padding, resolution);
    }

    /// <summary>The new UV of each triangle corner, three per triangle.</summary>
    public Vector2[] CornerUvs(Mesh mesh, int[] directions, int[] charts)
    {
        var uvs = new Vector2[charts.Length * 3];
        for (var t = 0; t < charts.Length; t++)
        {
            var k = charts[t];
            var (a, b, c) = Projected(mesh, directions, t);
            var offset = new Vector2(_x[k] + _padding, _y[k] + _padding);
            uvs[3 * t] = ToUv(a, k, offset);
            uvs[3 * t + 1] = ToUv(b, k, offset);
            uvs[3 * t + 2] = ToUv(c, k, offset);
        }
        return uvs;
    }

    /// <summary>
    /// The chart's minimum corner lands just inside its padding: x = 10 with padding 2 at
    /// resolution 256 gives 12 / 256 = 0.046875.
    /// </summary>
    private Vector2 ToUv(Vector2 projected, int chart, Vector2 offset) =>
        (offset + (projected - _projectedMin[chart]) * _texelsPerUnit[chart]) / _resolution;

    private static (Vector2 A, Vector2 B, Vector2 C) Projected(Mesh mesh, int[] directions, int triangle)
    {
        var p = mesh.Positions;
        var i = mesh.Indices;
        var d = directions[triangle];
        return (BoxProjection.Project(p[i[3 * triangle]], d), BoxProjection.Project(p[i[3 * triangle + 1]], d),
            BoxProjection.Project(p[i[3 * triangle + 2]], d));
    }
}
