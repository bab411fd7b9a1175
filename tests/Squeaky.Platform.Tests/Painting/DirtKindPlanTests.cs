/*
 * Holds two ways of giving part of a surface a second dirt kind to one rule: LayKinds directly on
 * a mask, and PlanKinds followed by SetKinds. The first theory checks LayKinds against a plain
 * sort in ExpectedKinds; the second checks a plan made on a pool thread against LayKinds, so both
 * end up tied to that sort. The last test shows that a plan belongs to the map instance it was
 * made from.
 */
using System.Numerics;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

/// <summary>Kinds worked out apart from a mask, on another thread, land exactly as laying them on the mask does.</summary>
public class DirtKindPlanTests
{
    // Scores with plenty of ties, signed zeros and numbers that are none, where an ordering slip would show.
    public static TheoryData<string, float> Scores() => new()
    {
        { "height", 0.3f },
        { "terraces", 0.5f },
        { "zeros", 0.4f },
        { "holes", 0.7f },
        { "height", 1f },
        { "terraces", 0f },
    };

    /// <summary>
    /// "holes" is served by the default arm, as is a misspelt name. "zeros" mixes 0 and -0, which
    /// compare equal though their bits differ, so only the slot may order them.
    /// </summary>
    private static Func<Vector3, float> Score(string name) => name switch
    {
        "height" => p => -p.Y,
        "terraces" => p => MathF.Round(p.X * 3f) - MathF.Round(p.Z * 2f),
        "zeros" => p => p.X > 0 ? 0f : -0f,
        _ => p => p.Y > 0.2f ? float.NaN : p.Z,
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Laid_kinds_follow_the_score_highest_first_then_the_lower_slot_until_the_share_is_covered(string score, float share)
    {
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 96, 64);
        var mask = new DirtMask(map);

        mask.LayKinds(1, 3, share, Score(score));

        var expected = ExpectedKinds(map, 1, 3, share, Score(score));
        for (var y = 0; y < map.Height; y++)
        for (var x = 0; x < map.Width; x++)
        {
            // A negative slot marks a pixel without a texel of its own, which must read as kind 0
            // even though the base kind here is 1.
            var slot = map.SlotOfPixel[y * map.Width + x];
            Assert.Equal(slot < 0 ? 0 : expected[slot], mask.GetKind(x, y));
        }
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public async Task Kinds_planned_on_a_worker_thread_leave_the_mask_as_laying_them_on_this_one_does(string score, float share)
    {
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 96, 64);
        var laid = new DirtMask(map);
        laid.LayKinds(2, 0, share, Score(score));

        var plan = await Task.Run(() => DirtMask.PlanKinds(map, 2, 0, share, Score(score)));
        var planned = new DirtMask(map);
        planned.SetKinds(plan);

        Assert.Same(map, plan.Map);
        Assert.Equal(laid.Rgba.ToArray(), planned.Rgba.ToArray());
        for (var y = 0; y < map.Height; y++)
        for (var x = 0; x < map.Width; x++)
            Assert.Equal(laid.GetKind(x, y), planned.GetKind(x, y));
    }

    [Fact]
    public void A_plan_for_another_map_is_refused_and_the_mask_keeps_its_kinds()
    {
        var mesh = TestMeshes.UvSphere();
        var mask = new DirtMask(SurfaceTexelMap.Build(mesh, 64, 32));
        mask.LayKinds(1, 2, 0.5f, p => p.Y);
        var before = mask.Rgba.ToArray();
        // Same mesh and same size, so only the map instance differs. The plan would turn each
        // texel to kind 3, so a write before the refusal would show in the bytes.
        var plan = DirtMask.PlanKinds(SurfaceTexelMap.Build(mesh, 64, 32), 3, 3, 1f, p => p.Y);

        Assert.Throws<ArgumentException>(() => mask.SetKinds(plan));

        Assert.Equal(before, mask.Rgba.ToArray());
    }

    // The rule written out plainly: a stable sort by the negated score (no number ranks last, zeros tie).
    private static byte[] ExpectedKinds(SurfaceTexelMap map, byte baseKind, byte spotKind, float share, Func<Vector3, float> score)
    {
        var keyed = Enumerable.Range(0, map.CoveredCount)
            .Select(s => (Slot: s, Key: score(new Vector3(map.X[s], map.Y[s], map.Z[s])) is var v && float.IsNaN(v) ? float.PositiveInfinity : -v))
            .OrderBy(e => e.Key)
            .ThenBy(e => e.Slot)
            .ToList();
        var kinds = Enumerable.Repeat(baseKind, map.CoveredCount).ToArray();
        // The texel that crosses the limit is still taken: with weights of 4 and 10 wanted, three
        // texels go, covering 12. A share of 0 wants 0 and stops before the first.
        var wanted = (long)Math.Round(share * (double)map.TotalWeight);
        long covered = 0;
        foreach (var (slot, _) in keyed)
        {
            if (covered >= wanted) break;
            kinds[slot] = spotKind;
            covered += map.Weight[slot];
        }
        return kinds;
    }
}
