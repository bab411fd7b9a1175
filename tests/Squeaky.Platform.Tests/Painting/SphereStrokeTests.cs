/*
 * Pins down SphereStroke.Paint: which texels a sphere reaches, how far their alpha moves towards
 * the target and how many it reports as changed. Flat quads and cubes give cases that can be
 * counted by hand, including a stroke across a UV seam. On a sphere mesh, random strokes are
 * checked against BrushRule, a plain version of the rule applied to one texel at a time. The last
 * test checks after each stroke that gutters and counters have kept up.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class SphereStrokeTests
{
    // Counts by hand: on n texels texel centres sit at odd multiples of 1/(2n); count those within r.
    [Theory]
    [InlineData(16, 0.5f, 0.5f, 0.1f, 12)]
    [InlineData(16, 0.5f, 0.5f, 0.25f, 52)]
    [InlineData(16, 0.5f, 0.5f, 0.3f, 76)]
    [InlineData(16, 0f, 0f, 0.25f, 13)]
    [InlineData(16, 1f, 0.5f, 0.25f, 26)]
    [InlineData(64, 0.5f, 0.5f, 0.1f, 124)]
    [InlineData(64, 0.3f, 0.7f, 0.2f, 516)]
    public void Hard_stroke_clears_exactly_the_texels_within_its_radius(int size, float x, float y, float radius,
        int expected)
    {
        // For 16 texels and radius 0.1, in units of 1/32 the radius is 3.2: the offsets (1, 1),
        // (1, 3) and (3, 1) fit in each quadrant, which makes 12.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), size, size));
        var centre = new Vector3(x, y, 0);

        var changed = SphereStroke.Paint(mask, centre, radius, hardness: 1f, strength: 1f);

        Assert.Equal(expected, changed);
        for (var ty = 0; ty < size; ty++)
        {
            for (var tx = 0; tx < size; tx++)
            {
                // The rim belongs to the stroke: a texel centre exactly at the radius is painted.
                var inside = Vector2.Distance(new((tx + 0.5f) / size, (ty + 0.5f) / size), new(x, y)) <= radius;
                Assert.Equal(inside ? 0 : 255, mask.GetAlpha(tx, ty));
            }
        }
    }

    [Fact]
    public void Stroke_at_a_face_centre_clears_only_that_face()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.CubeGrid(), 48, 32));

        SphereStroke.Paint(mask, new Vector3(0, 0, 0.5f), 0.3f, 1f, 1f);

        // Face 4 is the one at z = 0.5. Its 76 texels match the flat case of 16 texels and radius
        // 0.3.
        Assert.Equal([0, 0, 0, 0, 76, 0], CleanTexelsPerFace(mask));
    }

    [Fact]
    public void Stroke_on_a_cube_edge_clears_both_faces_across_the_uv_seam()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.CubeGrid(), 48, 32));

        // The centre lies on the edge shared by x = 0.5 and z = 0.5. On each face a = 1 and a = 3
        // allow six values of b and a = 5 allows four, 16 in all.
        SphereStroke.Paint(mask, new Vector3(0.5f, 0, 0.5f), 0.2f, 1f, 1f);

        // Half a disc on each face: odd a, b (in 1/32) with a > 0 and a² + b² <= 6.4².
        Assert.Equal([16, 0, 0, 0, 16, 0], CleanTexelsPerFace(mask));
    }

    /// <summary>
    /// Counts texels whose alpha is exactly 0 and finds each one's face from its point on the
    /// surface. A clean texel that is not covered fails the test in SurfacePoint.
    /// </summary>
    private static int[] CleanTexelsPerFace(DirtMask mask)
    {
        var counts = new int[TestMeshes.FaceCount];
        for (var y = 0; y < mask.Height; y++)
            for (var x = 0; x < mask.Width; x++)
                if (mask.GetAlpha(x, y) == 0) counts[TestMeshes.FaceOf(MaskProbe.SurfacePoint(mask.Map, x, y))]++;
        return counts;
    }

    [Fact]
    public void Soft_stroke_is_full_inside_the_hard_core_and_partial_towards_the_rim()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16));

        SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 0.25f, hardness: 0.5f, strength: 1f);

        // Distances from the centre: (9, 8) 0.099, inside the core 0.125; (10, 8) 0.159 and (11, 8) 0.221
        // fade (at 0.221: t = 0.232, smoothstep 0.137, 255 * (1 - 0.137) = 220); (12, 8) 0.283 is outside.
        Assert.Equal(0, mask.GetAlpha(9, 8));
        // By the same formula t = 0.725 and smoothstep 0.815, which gives about 47.
        Assert.InRange(mask.GetAlpha(10, 8), 1, 219);
        Assert.Equal(220, mask.GetAlpha(11, 8));
        Assert.Equal(255, mask.GetAlpha(12, 8));
    }

    /// <summary>
    /// A radius of -0.3 squares to 0.09 and would pass a test on squared distance, and comparisons
    /// with NaN are false, so these inputs need turning away before any texel is measured.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(0.3f, 1f, 0f)]
    [InlineData(-0.3f, 1f, 1f)]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(0.3f, float.NaN, 1f)]
    public void Zero_radius_hardness_or_strength_paints_nothing(float radius, float hardness, float strength)
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16));
        // Takes the new mask's full range, so that any rows reported later could come only from
        // the stroke.
        mask.TakeDirtyRows();

        var changed = SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), radius, hardness, strength);

        Assert.Equal(0, changed);
        Assert.Equal(256, MaskProbe.CountAlpha(mask, 255));
        Assert.True(mask.TakeDirtyRows().IsEmpty);
    }

    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(0.2f, 0, 204)]
    [InlineData(0.2f, 100, 224)]
    [InlineData(0.001f, 0, 254)]
    public void Strength_moves_alpha_part_of_the_way_and_at_least_one_step(float strength, byte target, byte expected)
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16));

        SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 0.1f, 1f, strength, target);

        // From 255, strength 0.2 moves 51 towards 0 (204) or 31 towards 100 (224). Strength 0.001
        // would move 0.255, which rounds to 0, so the least step of 1 gives 254.
        Assert.Equal(expected, mask.GetAlpha(8, 8));
    }

    [Fact]
    public void Repeated_weak_strokes_reach_the_target()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16));

        // Steps shrink with the distance left: from alpha 25 down, 2 percent rounds to 0, and
        // without the least step of 1 the texel would stay there for good.
        for (var i = 0; i < 300; i++) SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 0.1f, 1f, 0.02f);

        Assert.Equal(0, mask.GetAlpha(8, 8));
    }

    [Fact]
    public void Painting_towards_full_alpha_makes_texels_dirty_again()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 16));
        mask.ClearAll(new(1, 1, 1, 0));

        var changed = SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 0.25f, 1f, 1f, targetAlpha: 255);

        // The same 52 texels that a hard stroke of this size clears on a dirty mask.
        Assert.Equal(52, changed);
        Assert.Equal(52, MaskProbe.CountAlpha(mask, 255));
    }

    [Fact]
    public void A_sphere_off_the_surface_paints_nothing()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.CubeGrid(), 48, 32));

        // The cube's faces are 0.5 from its centre, so a radius of 0.45 stays inside without
        // touching them; the second sphere is far outside.
        Assert.Equal(0, SphereStroke.Paint(mask, new Vector3(0, 0, 0), 0.45f, 1f, 1f));
        Assert.Equal(0, SphereStroke.Paint(mask, new Vector3(5, 5, 5), 1f, 1f, 1f));
    }

    // Blocks wholly inside a stroke are painted without measuring each texel; those on its rim are measured.
    // Whichever way a texel is painted, it must end up where the plain rule puts it.
    [Theory]
    [InlineData(3, 1f, 1f)]
    [InlineData(5, 1f, 0.35f)]
    [InlineData(7, 0.6f, 1f)]
    [InlineData(9, 0.25f, 0.5f)]
    public void Strokes_follow_the_brush_rule_texel_by_texel(int seed, float hardness, float strength)
    {
        var random = new Random(seed);
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 256, 128);
        var mask = new DirtMask(map);
        // Indexed by slot, in step with map.X, map.Y and map.Z, not by pixel.
        var expected = new byte[map.CoveredCount];
        Array.Fill(expected, (byte)255);

        for (var stroke = 0; stroke < 40; stroke++)
        {
            var centre = Vector3.Normalize(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle())
                - new Vector3(0.5f)) * (0.9f + 0.2f * random.NextSingle());
            var radius = 0.1f + 0.5f * random.NextSingle();
            // Two strokes in three aim at 0 to 99 and the third goes back to 255, so texels move
            // both ways.
            var target = (byte)(stroke % 3 == 2 ? 255 : random.Next(100));
            SphereStroke.Paint(mask, centre, radius, hardness, strength, target);
            for (var s = 0; s < map.CoveredCount; s++)
            {
                float dx = map.X[s] - centre.X, dy = map.Y[s] - centre.Y, dz = map.Z[s] - centre.Z;
                // Each result feeds the next stroke, so a difference of one step in any stroke can
                // carry through to the final comparison.
                expected[s] = BrushRule(expected[s], dx * dx + dy * dy + dz * dz, radius, hardness, strength, target);
            }
        }

        // Pixel holds a row-by-row index, so the remainder gives x and the quotient y.
        for (var s = 0; s < map.CoveredCount; s++)
            Assert.Equal(expected[s], mask.GetAlpha(map.Pixel[s] % map.Width, map.Pixel[s] / map.Width));
    }

    // Gutters are refreshed per painted block and counters summed per stroke; after every stroke, hard or soft,
    // each gutter must mirror its source and the running ratio must equal a recount.
    [Theory]
    [InlineData(11, 1f, 1f)]
    [InlineData(13, 0.5f, 0.6f)]
    public void Gutters_and_counters_stay_exact_after_every_stroke(int seed, float hardness, float strength)
    {
        var random = new Random(seed);
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 256, 128);
        var mask = new DirtMask(map);
        var coverage = new AlphaCoverage(mask, 0.3f);
        // Views each texel as one 32-bit value, so a single comparison covers all four channels.
        var texels = MemoryMarshal.Cast<byte, uint>(mask.Rgba);
        for (var stroke = 0; stroke < 30; stroke++)
        {
            // Centring on a covered texel makes sure that the stroke meets the surface.
            var slot = random.Next(map.CoveredCount);
            var centre = new Vector3(map.X[slot], map.Y[slot], map.Z[slot]);
            var target = (byte)(stroke % 4 == 3 ? 255 : 0);
            SphereStroke.Paint(mask, centre, 0.05f + 0.3f * random.NextSingle(), hardness, strength, target);
            for (var g = 0; g < map.GutterTarget.Length; g++)
                Assert.Equal(texels[map.GutterSource[g]], texels[map.GutterTarget[g]]);
            // Read before Recount, so the recount cannot affect the running value.
            var ratio = coverage.Ratio;
            Assert.Equal(coverage.Recount(), ratio);
        }
    }

    /// <summary>
    /// The expected alpha of one texel after one stroke: unchanged beyond the radius, moved by the
    /// full strength inside hardness * radius, and by a smoothly falling share of it between there
    /// and the rim.
    /// </summary>
    private static byte BrushRule(byte alpha, float distanceSquared, float radius, float hardness, float strength,
        byte target)
    {
        if (distanceSquared > radius * radius || alpha == target) return alpha;
        var inner = hardness * radius;
        var amount = strength;
        // At hardness 1 the core fills the whole radius, and skipping this branch avoids dividing
        // by a rim width of zero.
        if (hardness < 1f && distanceSquared > inner * inner)
        {
            var t = (radius - MathF.Sqrt(distanceSquared)) * (1f / (radius - inner));
            // Exactly on a soft rim t is 0. Returning here keeps the least step below from moving
            // a texel the brush does not affect.
            if (!(t > 0f)) return alpha;
            amount = strength * (t * t * (3f - 2f * t));
        }
        var step = (int)MathF.Round((target - alpha) * amount);
        // When the move rounds to 0, go one step towards the target, so that weak strokes still
        // make progress.
        return (byte)(alpha + (step != 0 ? step : Math.Sign(target - alpha)));
    }
}
