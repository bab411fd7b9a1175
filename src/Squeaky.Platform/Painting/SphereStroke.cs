using System.Numerics;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Paints a mask with a sphere: every surface texel within the radius moves its alpha towards the target.
/// Only the grid cells the sphere reaches are visited. Radius, hardness or strength of 0 paint nothing. Each
/// texel moves by the strength times its dirt kind's bite (<see cref="DirtMask.KindBite"/>).
/// </summary>
public static class SphereStroke
{
    // Widens every bound a little so float rounding can never misjudge a texel near the rim.
    private const float BoundsSlack = 1e-4f;

    // Scales this close to uniform (in squared stretch) count as uniform: far below a texel at any mask size.
    private const float UniformScaleTolerance = 1e-5f;

    /// <summary>Paints with a sphere given in the mesh's own space; returns how many texels changed.</summary>
    public static int Paint(DirtMask mask, Vector3 centre, float radius, float hardness, float strength,
        byte targetAlpha = 0)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (!BrushFalloff.TryCreate(radius, hardness, strength, mask.KindBite, targetAlpha, out var falloff)) return 0;
        return PaintCells(mask, centre, new Vector3(radius), (1f, 1f), falloff, new MeshSpaceMetric());
    }

    /// <summary>
    /// Paints with a sphere given in world space on a model placed by <paramref name="modelToWorld"/>; under
    /// non-uniform scale the sphere becomes an ellipsoid in the mesh's space. Returns how many texels changed.
    /// </summary>
    public static int Paint(DirtMask mask, Matrix4x4 modelToWorld, Vector3 worldCentre, float worldRadius,
        float hardness, float strength, byte targetAlpha = 0)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (!Matrix4x4.Invert(modelToWorld, out var worldToModel)) return 0;
        var centre = Vector3.Transform(worldCentre, worldToModel);
        var metric = new WorldSpaceMetric(modelToWorld);
        var stretch = metric.StretchSquared();
        // Rotation and uniform scale keep the sphere round in mesh space, where it is cheaper to measure.
        if (stretch.Most - stretch.Least <= UniformScaleTolerance * stretch.Most)
            return Paint(mask, centre, worldRadius / MathF.Sqrt(stretch.Most), hardness, strength, targetAlpha);
        if (!BrushFalloff.TryCreate(worldRadius, hardness, strength, mask.KindBite, targetAlpha, out var falloff)) return 0;
        // The ellipsoid's half-extent along local axis i is r times the length of column i of the inverse.
        var extents = worldRadius * new Vector3(
            new Vector3(worldToModel.M11, worldToModel.M21, worldToModel.M31).Length(),
            new Vector3(worldToModel.M12, worldToModel.M22, worldToModel.M32).Length(),
            new Vector3(worldToModel.M13, worldToModel.M23, worldToModel.M33).Length());
        return PaintCells(mask, centre, extents, stretch, falloff, metric);
    }

    private static int PaintCells<TMetric>(DirtMask mask, Vector3 centre, Vector3 extents,
        (float Least, float Most) stretchSquared, in BrushFalloff falloff, in TMetric metric)
        where TMetric : struct, IBrushMetric
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z)) return 0;
        var grid = mask.Map.Grid;
        var slack = extents * BoundsSlack + new Vector3(grid.CellSize * BoundsSlack);
        var low = centre - extents - slack;
        var high = centre + extents + slack;
        var origin = grid.Origin;
        int x0 = grid.Axis(low.X, origin.X, grid.CountX), x1 = grid.Axis(high.X, origin.X, grid.CountX);
        int y0 = grid.Axis(low.Y, origin.Y, grid.CountY), y1 = grid.Axis(high.Y, origin.Y, grid.CountY);
        int z0 = grid.Axis(low.Z, origin.Z, grid.CountZ), z1 = grid.Axis(high.Z, origin.Z, grid.CountZ);

        // In mesh space: farther than `reach` from the centre is outside the brush for sure, nearer than
        // `core` is inside its full-weight core for sure.
        var reach = falloff.Radius / MathF.Sqrt(stretchSquared.Least) * (1f + BoundsSlack);
        var core = falloff.CoreRadius / MathF.Sqrt(stretchSquared.Most) * (1f - BoundsSlack);
        var reachSquared = reach * reach;
        var cellStart = grid.CellStart;
        var painter = new SlotPainter(mask);
        for (var z = z0; z <= z1; z++)
        {
            var gapZ = Gap(centre.Z, origin.Z, grid, z, grid.CountZ);
            for (var y = y0; y <= y1; y++)
            {
                var gapYZ = gapZ + Gap(centre.Y, origin.Y, grid, y, grid.CountY);
                if (gapYZ > reachSquared) continue;
                var rowCell = (z * grid.CountY + y) * grid.CountX;
                for (var x = x0; x <= x1; x++)
                {
                    var cell = rowCell + x;
                    if (cellStart[cell] == cellStart[cell + 1]) continue;
                    if (gapYZ + Gap(centre.X, origin.X, grid, x, grid.CountX) > reachSquared) continue;
                    var before = painter.Changed;
                    painter.PaintCell(cell, centre, reach, core, falloff, metric);
                    if (painter.Changed != before) mask.MarkCellRows(cell);
                }
            }
        }
        painter.Finish();
        return painter.Changed;
    }

    // Squared distance along one axis from the centre to a cell; edge cells reach out to infinity.
    private static float Gap(float centre, float origin, TexelGrid grid, int index, int count)
    {
        var low = index == 0 ? float.NegativeInfinity : origin + index * grid.CellSize;
        var high = index == count - 1 ? float.PositiveInfinity : origin + (index + 1) * grid.CellSize;
        var gap = centre < low ? low - centre : centre > high ? centre - high : 0f;
        gap = MathF.Max(0f, gap - grid.CellSize * BoundsSlack);
        return gap * gap;
    }
}
