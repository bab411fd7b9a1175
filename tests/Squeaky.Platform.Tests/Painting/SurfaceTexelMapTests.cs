/*
 * Checks the map that SurfaceTexelMap.Build rasterises from a mesh's UV triangles at a given mask
 * size. The tests read it in two ways: by pixel, through SlotOfPixel and IsCovered, and by slot,
 * through the parallel arrays X, Y, Z and Weight, filled up to CoveredCount. From these they
 * verify coverage, surface positions, area weights, the spatial grid's cell order and the gutter
 * copies. Expected numbers are worked out by hand from the simple layouts in TestMeshes.
 */
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Painting;

public class SurfaceTexelMapTests
{
    // Texel centres on the quad's diagonal (square sizes) and on the fan's centre vertex (odd sizes) belong to
    // two or four triangles: each must be taken exactly once.
    [Theory]
    [InlineData("quad", 16, 16)]
    [InlineData("quad", 64, 64)]
    [InlineData("quad", 17, 13)]
    [InlineData("fan", 15, 15)]
    [InlineData("fan", 16, 16)]
    public void Unit_square_covers_every_texel_exactly_once(string shape, int width, int height)
    {
        var mesh = shape == "fan" ? TestMeshes.QuadFan() : TestMeshes.Quad();
        var map = SurfaceTexelMap.Build(mesh, width, height);

        // A texel taken twice would push the count above width * height, and one dropped on a
        // shared edge would leave it below.
        Assert.Equal(width * height, map.CoveredCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 11)]
    [InlineData(15, 15)]
    public void A_texel_sits_at_its_centre_on_the_quad(int x, int y)
    {
        var map = SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16);

        var p = MaskProbe.SurfacePoint(map, x, y);

        // Positions equal UVs on this quad, so the centre can be read back directly: texel (5, 11)
        // must give (5.5 / 16, 11.5 / 16) = (0.34375, 0.71875).
        Assert.Equal((x + 0.5f) / 16, p.X, 5);
        Assert.Equal((y + 0.5f) / 16, p.Y, 5);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void Texels_outside_the_uv_triangles_are_not_covered()
    {
        // UVs [0.25, 0.75] on 16 texels: centres 4.5 .. 11.5 fall inside, so columns and rows 4..11.
        var map = SurfaceTexelMap.Build(TestMeshes.Quad(0.25f, 0.75f), 16, 16);

        Assert.Equal(64, map.CoveredCount);
        Assert.True(map.IsCovered(4, 4));
        Assert.True(map.IsCovered(11, 11));
        Assert.False(map.IsCovered(3, 8));
        Assert.False(map.IsCovered(8, 12));
    }

    [Fact]
    public void Cube_grid_gives_each_face_its_own_block_with_equal_area()
    {
        var map = SurfaceTexelMap.Build(TestMeshes.CubeGrid(), 48, 32);
        var texels = new int[TestMeshes.FaceCount];
        var weight = new long[TestMeshes.FaceCount];

        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 48; x++)
            {
                var face = TestMeshes.FaceOf(MaskProbe.SurfacePoint(map, x, y));
                // Each UV cell is 48 / 3 = 16 by 32 / 2 = 16 texels, so integer division finds the
                // face: texel (20, 18) gives 18 / 16 * 3 + 20 / 16 = 4. Every texel is covered
                // here, so each one has a surface point.
                Assert.Equal(y / 16 * 3 + x / 16, face);
                texels[face]++;
                weight[face] += map.Weight[map.SlotOfPixel[y * 48 + x]];
            }
        }

        Assert.All(texels, n => Assert.Equal(256, n));
        Assert.All(weight, w => Assert.Equal(map.TotalWeight / 6.0, w, map.TotalWeight * 1e-4));
    }

    [Fact]
    public void Weights_follow_surface_area_where_texel_density_is_uneven()
    {
        // On a latitude-longitude sphere the band above y = 0.5 holds a third of the texels but a quarter of
        // the area (a cap of height 0.5 on a unit sphere).
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 256, 128);
        long capWeight = 0;
        var capTexels = 0;
        for (var s = 0; s < map.CoveredCount; s++)
        {
            // Height is -cos(polar), so y > 0.5 means a polar angle beyond 120 of 180 degrees,
            // which is the last third of the rows.
            if (map.Y[s] <= 0.5f) continue;
            capWeight += map.Weight[s];
            capTexels++;
        }

        Assert.Equal(1 / 3.0, capTexels / (double)map.CoveredCount, 0.01);
        Assert.Equal(0.25, capWeight / (double)map.TotalWeight, 0.01);
    }

    [Fact]
    public void Every_covered_texel_lies_in_the_grid_cell_it_is_filed_under()
    {
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 128, 64);
        var grid = map.Grid;

        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            // Slots are sorted by cell: cell c owns the range from CellStart[c] up to, but not
            // including, CellStart[c + 1]. An empty cell has two equal bounds.
            for (var s = grid.CellStart[cell]; s < grid.CellStart[cell + 1]; s++)
            {
                var x = grid.Axis(map.X[s], grid.Origin.X, grid.CountX);
                var y = grid.Axis(map.Y[s], grid.Origin.Y, grid.CountY);
                var z = grid.Axis(map.Z[s], grid.Origin.Z, grid.CountZ);
                Assert.Equal(cell, (z * grid.CountY + y) * grid.CountX + x);
            }
        }
        // The entry after the last cell closes the final range, so it must equal the number of
        // covered slots.
        Assert.Equal(map.CoveredCount, grid.CellStart[^1]);
    }

    [Fact]
    public void Gutter_texels_copy_the_nearest_covered_texel_within_reach()
    {
        var map = SurfaceTexelMap.Build(TestMeshes.Quad(0.375f, 0.625f), 32, 32);
        var sourceOf = new Dictionary<int, int>();
        // Add throws on a repeated key, so this also proves that no gutter texel is listed as a
        // target twice.
        for (var g = 0; g < map.GutterTarget.Length; g++) sourceOf.Add(map.GutterTarget[g], map.GutterSource[g]);

        // Covered block is 12..19 both ways; reach is 4 texels.
        Assert.Equal(12 * 32 + 12, sourceOf[9 * 32 + 9]);
        Assert.Equal(15 * 32 + 19, sourceOf[15 * 32 + 23]);
        Assert.Equal(19 * 32 + 16, sourceOf[21 * 32 + 16]);
        // Reach counts per axis: (9, 9) is 3 columns and 3 rows from the block and is filled,
        // while column 24 is 5 from column 19 and is not. The filled square is therefore 8..23
        // both ways, less the covered 8 x 8.
        Assert.False(sourceOf.ContainsKey(15 * 32 + 24));
        Assert.False(sourceOf.ContainsKey(7 * 32 + 7));
        Assert.Equal(16 * 16 - 8 * 8, sourceOf.Count);
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 0)]
    [InlineData(SurfaceTexelMap.MaxSize + 1, 16)]
    public void Rejects_mask_sizes_out_of_range(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfaceTexelMap.Build(TestMeshes.Quad(), width, height));

    [Fact]
    public void An_empty_mesh_covers_nothing()
    {
        var mesh = new Mesh("empty", [], [], [], []);

        var map = SurfaceTexelMap.Build(mesh, 8, 8);

        Assert.Equal(0, map.CoveredCount);
        // With no covered texels there is nothing to divide by, and the ratio must still come out
        // as 0.
        Assert.Equal(0, new AlphaCoverage(new DirtMask(map)).Ratio);
    }
}
