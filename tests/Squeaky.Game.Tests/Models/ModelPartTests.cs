/*
 * Checks the named parts of the level models and the PartCoverage counter that tracks how dirty
 * each part still is. A test takes a mesh's texel map from the shared cache, lays a new DirtMask
 * over it and attaches a PartCoverage to that mask. Strokes and clears then go to the mask alone,
 * and the counter has to follow them until it is detached. Recount works the ratios out anew and
 * so serves as the reference for the running ones.
 */
using System.Numerics;
using Squeaky.Game.Models;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;

namespace Squeaky.Game.Tests.Models;

public sealed class ModelPartTests
{
    public static TheoryData<string> Names => [.. LevelModels.Names];

    [Fact]
    public void The_duck_names_its_body_tail_head_beak_wings_and_eyes()
    {
        var parts = LevelModels.Build(RubberDuck.Name).Parts!;

        Assert.Equal(["Body", "Tail", "Head", "Beak", "Wings", "Eyes"], parts.Names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_triangle_of_a_level_model_belongs_to_a_part_that_water_can_reach(string name)
    {
        var mesh = LevelModels.Build(name);
        var parts = mesh.Parts!;
        var coverage = new PartCoverage(new DirtMask(SurfaceTexelMapCache.Shared.Get(mesh)), parts);

        Assert.InRange(parts.Count, 4, 12);
        // PartOf gives -1 for a triangle outside the parts, whose dirt would then count towards
        // none of them.
        for (var t = 0; t < mesh.TriangleCount; t++) Assert.NotEqual(-1, parts.PartOf(t));
        for (var p = 0; p < parts.Count; p++) Assert.True(coverage.HasSurface(p), $"{name}'s {parts.Names[p]} is all buried.");
    }

    /// <summary>
    /// Seeded strokes of every kind (soft, hard at full strength, partial strength, painting dirt back) keep
    /// each part's running count equal to a full recount, and the parts add up to the whole model's counter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Part_counts_equal_a_full_recount_after_seeded_strokes(string name)
    {
        var mesh = LevelModels.Build(name);
        var map = SurfaceTexelMapCache.Shared.Get(mesh);
        var mask = new DirtMask(map);
        var whole = new AlphaCoverage(mask);
        var parts = new PartCoverage(mask, mesh.Parts!);
        // The seed depends only on the name's length, so a failing run repeats exactly; a
        // ten-letter name gives 79190.
        var random = new Random(name.Length * 7919);
        var bounds = mesh.Bounds;

        for (var stroke = 0; stroke < 400; stroke++)
        {
            var centre = bounds.Min + bounds.Size * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            // The kind of stroke cycles by four. In the last case strokes 3, 19, 35 and so on
            // paint dirt back with 255, while 7, 11 and 15 clean with 0, so counts must be able to
            // rise as well as fall.
            var (hardness, strength, target) = (stroke % 4) switch
            {
                0 => (0.5f, 0.2f, (byte)0),
                1 => (1f, 1f, (byte)0),
                2 => (0.8f, 0.6f, (byte)0),
                _ => (1f, 1f, (byte)(stroke % 16 == 3 ? 255 : 0)),
            };
            SphereStroke.Paint(mask, centre, 0.05f + 0.25f * random.NextSingle(), hardness, strength, target);
            // The costlier comparison runs only after strokes 99, 199, 299 and 399.
            if (stroke % 100 != 99) continue;

            // ToArray takes the running ratios before Recount is called, so the recount cannot
            // influence the values it is compared with.
            var running = Enumerable.Range(0, parts.Count).Select(parts.Ratio).ToArray();
            Assert.Equal(parts.Recount(), running);
            Assert.Equal(whole.Recount(), WeightedSum(parts), 4);
        }
        // At least one part must end partly clean, or the comparison could have passed on ratios
        // of plain 0 and 1.
        Assert.Contains(Enumerable.Range(0, parts.Count), p => parts.Ratio(p) is > 0f and < 1f);
    }

    [Fact]
    public void A_mirrored_part_shows_on_the_side_facing_the_asked_direction_not_at_its_hidden_middle()
    {
        var mesh = LevelModels.Build(RubberDuck.Name);
        var parts = new PartCoverage(new DirtMask(SurfaceTexelMapCache.Shared.Get(mesh)), mesh.Parts!);
        var eyes = mesh.Parts!.Names.ToList().IndexOf("Eyes");

        // The direction picks the eye: asking towards -Z must give a point on the -Z side, and +Z
        // the opposite one.
        var front = parts.FarthestPoint(eyes, -Vector3.UnitZ);
        var back = parts.FarthestPoint(eyes, Vector3.UnitZ);

        // The two eyes sit on either side of the head, so their middle lies inside it.
        Assert.True(MathF.Abs(parts.Centre(eyes).Z) < 0.05f);
        Assert.True(front.Z < -0.2f, $"The front eye's point is {front}.");
        Assert.True(back.Z > 0.2f, $"The back eye's point is {back}.");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Clearing_the_mask_sets_every_part_at_once(float alpha, float expected)
    {
        var mesh = LevelModels.Build(RubberDuck.Name);
        var mask = new DirtMask(SurfaceTexelMapCache.Shared.Get(mesh));
        var parts = new PartCoverage(mask, mesh.Parts!);
        // Painting first makes the clear overwrite whatever the stroke changed, not just a mask in
        // its starting state.
        SphereStroke.Paint(mask, mesh.Bounds.Center, 0.6f, 1f, 1f);

        mask.ClearAll(new Color(alpha, alpha, alpha, alpha));

        for (var p = 0; p < parts.Count; p++) Assert.Equal(expected, parts.Ratio(p));
        Assert.Equal(parts.Recount(), Enumerable.Range(0, parts.Count).Select(parts.Ratio).ToArray());
    }

    [Fact]
    public void A_detached_part_counter_no_longer_follows_strokes()
    {
        var mesh = LevelModels.Build(RubberDuck.Name);
        var mask = new DirtMask(SurfaceTexelMapCache.Shared.Get(mesh));
        var parts = new PartCoverage(mask, mesh.Parts!);
        parts.Detach();

        // Radius 2 reaches the whole duck: with no side longer than 1.9, a corner of its bounds is
        // at most 0.95 * 1.73, about 1.65, from the centre. An attached counter would drop, so a
        // ratio still at 1 shows that the detach worked.
        SphereStroke.Paint(mask, mesh.Bounds.Center, 2f, 1f, 1f);

        Assert.Equal(1f, parts.Ratio(0));
    }

    // The whole model's ratio from the parts: each part's share of the total weight times its ratio.
    private static float WeightedSum(PartCoverage parts)
    {
        // With weights 3 and 1 and ratios 0.5 and 1, the result is (1.5 + 1) / 4 = 0.625. A plain
        // average would give 0.75 and overrate small parts.
        var ratios = parts.Recount();
        var dirty = 0.0;
        var total = 0.0;
        for (var p = 0; p < parts.Count; p++)
        {
            dirty += ratios[p] * (double)parts.SurfaceWeight(p);
            total += parts.SurfaceWeight(p);
        }
        return (float)(dirty / total);
    }
}
