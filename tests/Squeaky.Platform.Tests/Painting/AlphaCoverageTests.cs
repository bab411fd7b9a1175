/*
 * Checks the share of a mask's surface whose alpha lies above a threshold, as AlphaCoverage
 * reports it. A counter attaches to a DirtMask when constructed and updates Ratio as
 * SphereStroke.Paint and ClearAll write to the mask, while Recount works the same figure out
 * afresh from the mask's current contents. Most checks compare the two, or compare one with a
 * value worked out by hand. The rest cover detaching and the limit on counters per mask.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class AlphaCoverageTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Running_ratio_equals_a_full_recount_through_random_strokes_and_clears(int seed)
    {
        var random = new Random(seed);
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.UvSphere(), 128, 64));
        var half = new AlphaCoverage(mask);
        var faint = new AlphaCoverage(mask, 0.1f);
        // Uneven scaling followed by a rotation means that a sphere in world space is no longer a
        // sphere in the mesh's own space.
        var placement = Matrix4x4.CreateScale(1f, 2.5f, 0.7f) * Matrix4x4.CreateRotationX(0.6f);
        var paintingStrokes = 0;

        for (var stroke = 0; stroke < 400; stroke++)
        {
            // Clears fall on strokes 96, 193, 290 and 387, each with a random alpha, so the
            // counters must also follow jumps in the middle of the run.
            if (stroke % 97 == 96) mask.ClearAll(new Color(1, 1, 1, random.NextSingle()));
            var direction = Vector3.Normalize(new Vector3(random.NextSingle(), random.NextSingle(),
                random.NextSingle()) - new Vector3(0.5f));
            // Centres lie 0.8 to 1.2 from the middle of a sphere of radius 1, so strokes land just
            // inside, on or just outside the surface.
            var centre = direction * (0.8f + 0.4f * random.NextSingle());
            var radius = random.NextSingle() * 0.6f;
            var hardness = random.NextSingle();
            var strength = random.NextSingle() * 1.2f;
            // A third of the strokes aim at 0, a third at 255 and the rest anywhere between, so
            // texels cross both thresholds in both directions.
            var target = (byte)(random.Next(3) switch { 0 => 0, 1 => 255, _ => random.Next(256) });
            // Even strokes paint in mesh space; odd ones go through the placement, with the centre
            // transformed by the same matrix so that it meets the same spot.
            var changed = stroke % 2 == 0
                ? SphereStroke.Paint(mask, centre, radius, hardness, strength, target)
                : SphereStroke.Paint(mask, placement, Vector3.Transform(centre, placement), radius, hardness,
                    strength, target);
            if (changed > 0) paintingStrokes++;

            // Both running values are read before either recount, so recounting cannot influence
            // what is compared.
            var (halfRatio, faintRatio) = (half.Ratio, faint.Ratio);
            Assert.Equal(half.Recount(), halfRatio);
            Assert.Equal(faint.Recount(), faintRatio);
        }
        // Guards against an empty pass: strokes that miss the surface would leave the ratios
        // trivially equal.
        Assert.True(paintingStrokes > 300, $"only {paintingStrokes} strokes reached the surface");
    }

    [Fact]
    public void Clearing_to_white_or_transparent_fills_every_texel_and_jumps_the_ratio()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(0.25f, 0.75f), 16, 16));
        var coverage = new AlphaCoverage(mask);
        // Leaves a mix of painted and unpainted texels, so the clears below start from an uneven
        // mask.
        SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 0.1f, 1f, 1f);

        mask.ClearAll(new Color(1, 1, 1, 1));
        Assert.Equal(1f, coverage.Ratio);
        Assert.All(mask.Rgba.ToArray(), b => Assert.Equal(255, b));

        mask.ClearAll(new Color(0, 0, 0, 0));
        Assert.Equal(0f, coverage.Ratio);
        Assert.All(mask.Rgba.ToArray(), b => Assert.Equal(0, b));
        Assert.Equal(0f, coverage.Recount());
    }

    // 0.5 means above 127.5, so alpha 128 counts and 127 does not.
    [Theory]
    [InlineData(0.5f, 127, 0f)]
    [InlineData(0.5f, 128, 1f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(0f, 1, 1f)]
    [InlineData(1f, 255, 0f)]
    [InlineData(0.9f, 230, 1f)]
    [InlineData(0.9f, 229, 0f)]
    public void A_texel_counts_when_its_alpha_is_above_the_threshold(float threshold, int alpha, float expected)
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 8, 8));
        var coverage = new AlphaCoverage(mask, threshold);

        // One alpha everywhere makes the ratio either 0 or 1. For 0.9 the limit is 229.5, so 230
        // counts and 229 does not; for 1 it is 255, which nothing exceeds.
        mask.ClearAll(new Color(1, 1, 1, alpha / 255f));

        Assert.Equal(expected, coverage.Ratio);
        Assert.Equal(expected, coverage.Recount());
    }

    [Fact]
    public void Ratio_is_area_weighted()
    {
        // A world sphere of radius sqrt(3) at (0, 2, 0) cuts the unit sphere at y = 0.5: the cap above holds a
        // quarter of the area but a third of this mesh's texels.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.UvSphere(), 256, 128));
        var coverage = new AlphaCoverage(mask);

        SphereStroke.Paint(mask, new Vector3(0, 2, 0), MathF.Sqrt(3), 1f, 1f);

        // Cleaning a quarter of the area leaves 0.75; counting texels without weights would give
        // about 0.67.
        Assert.Equal(0.75, coverage.Ratio, 0.01);
    }

    [Fact]
    public void Only_covered_texels_count()
    {
        // Covered block 12..19 on 32 texels; (0, 0) lies beyond the gutter's reach and stays dirty.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(0.375f, 0.625f), 32, 32));
        var coverage = new AlphaCoverage(mask);

        SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 1f, 1f, 1f);

        Assert.Equal(0f, coverage.Ratio);
        // Two columns left of the block is a gutter texel: it copies the cleaned edge but has no
        // part in the ratio.
        Assert.Equal(0, mask.GetAlpha(10, 15));
        Assert.Equal(255, mask.GetAlpha(0, 0));
    }

    [Fact]
    public void A_detached_counter_stops_following_writes()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 8, 8));
        var coverage = new AlphaCoverage(mask);

        coverage.Detach();
        mask.ClearAll(Color.Clear);

        // Ratio keeps the value it had when detached, while Recount still reads the mask.
        Assert.Equal(1f, coverage.Ratio);
        Assert.Equal(0f, coverage.Recount());
    }

    [Fact]
    public void A_mask_follows_at_most_eight_counters()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 8, 8));
        var counters = Enumerable.Range(0, 8).Select(i => new AlphaCoverage(mask, i / 8f)).ToArray();

        Assert.Throws<InvalidOperationException>(() => new AlphaCoverage(mask));
        counters[0].Detach();
        mask.ClearAll(Color.Clear);
        // Detaching freed a place, so this counter is accepted. It is created after the clear and
        // must start from the mask's present contents, not from 1.
        Assert.Equal(0f, new AlphaCoverage(mask).Ratio);
        Assert.All(counters[1..], c => Assert.Equal(0f, c.Ratio));
    }
}
