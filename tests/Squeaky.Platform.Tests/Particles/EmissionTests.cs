/*
 * Checks how many particles an emitter gives birth to, and when, from its bursts and its rate over
 * time. A typical test sets up an emitter through ParticleScene, runs the world in frames of a
 * fixed length and reads ParticleCount. That count can stand for the births so far because
 * ParticleScene gives particles a lifetime of 1000 seconds, so none die unless a test shortens it.
 * Frame lengths such as 0.125 are exact in binary, which keeps the cycle clock free of rounding
 * where a burst falls right on a frame edge.
 */
using Squeaky.Platform.Particles;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class EmissionTests
{
    /// <summary>
    /// The cycle lasts 1 second, so expected is the count times the repeats that fall inside it,
    /// per loop. With cycle count 0 and an interval of 0.25 the repeats come at 0, 0.25, 0.5 and
    /// 0.75: 4 in a single cycle, even over 24 frames (3 seconds), and 8 over two loops. An
    /// interval of 0.01 gives 100 repeats, about three to a frame of 1/30, so several must fire in
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData("a constant count fires once", 0f, 5, 1, 0.01f, 1f, false, 0.125f, 16, 5)]
    [InlineData("three cycles, one per frame", 0.25f, 2, 3, 0.125f, 1f, false, 0.125f, 16, 6)]
    [InlineData("one cycle, again in each loop", 0.5f, 4, 1, 0.01f, 1f, true, 0.125f, 16, 8)]
    [InlineData("cycle count 0 repeats to the end of the cycle", 0f, 1, 0, 0.25f, 1f, false, 0.125f, 24, 4)]
    [InlineData("cycle count 0 repeats in every loop", 0f, 1, 0, 0.25f, 1f, true, 0.125f, 16, 8)]
    [InlineData("probability 0 never fires", 0f, 5, 3, 0.125f, 0f, false, 0.125f, 16, 0)]
    [InlineData("probability 1 always fires", 0f, 5, 3, 0.125f, 1f, false, 0.125f, 16, 15)]
    [InlineData("an interval shorter than the frame fires every repeat", 0f, 1, 0, 0.01f, 1f, false, 1f / 30f, 45, 100)]
    [InlineData("a few repeats inside one frame", 0.1f, 2, 7, 0.01f, 1f, false, 1f / 30f, 30, 14)]
    [InlineData("a burst after the end of the cycle never fires", 1.5f, 5, 1, 0.01f, 1f, false, 0.125f, 24, 0)]
    public void Bursts_fire_the_set_count_at_their_times(string because, float time, int count, int cycleCount,
        float interval, float probability, bool looping, float deltaTime, int frames, int expected)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Emitter", e =>
        {
            e.main.duration = 1f;
            e.main.looping = looping;
            e.emission.SetBursts([new Burst(time, count, cycleCount, interval, probability)]);
        });

        Run(world, deltaTime, frames);

        Assert.True(expected == emitter.ParticleCount, $"{because}: {emitter.ParticleCount} particles, expected {expected}");
    }

    /// <summary>
    /// The 40 repeats run from 0 to 4.875 seconds, inside the 10 second cycle of ParticleScene, and
    /// each frame of 0.125 holds exactly one. The growth of the particle count over a frame is
    /// therefore the size of one burst.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(99UL)]
    public void A_range_count_gives_each_burst_a_whole_number_within_the_range(ulong seed)
    {
        var world = NewWorld(seed);
        var emitter = Emitter(world, "Emitter", e =>
            e.emission.SetBursts([new Burst(0f, new MinMaxValue(3f, 7f), cycleCount: 40, repeatInterval: 0.125f)]));

        var perBurst = new List<int>();
        for (var frame = 0; frame < 40; frame++)
        {
            var before = emitter.ParticleCount;
            world.RunFrame(0.125f);
            perBurst.Add(emitter.ParticleCount - before);
        }

        Assert.All(perBurst, n => Assert.InRange(n, 3, 7));
        // A range check alone would pass if one draw were reused for the whole run, so at least
        // three of the five possible counts must turn up.
        Assert.True(perBurst.Distinct().Count() >= 3, $"the counts hardly vary: {string.Join(", ", perBurst)}");
    }

    [Fact]
    public void The_same_seed_draws_the_same_range_counts()
    {
        // Builds a fresh world on each call, so the two runs share nothing but the seed. The
        // counts are running totals, and equal totals at every frame mean equal bursts.
        int[] Counts()
        {
            var world = NewWorld(5);
            var emitter = Emitter(world, "Emitter", e =>
                e.emission.SetBursts([new Burst(0f, new MinMaxValue(0f, 50f), cycleCount: 10, repeatInterval: 0.125f)]));
            var counts = new int[10];
            for (var i = 0; i < counts.Length; i++)
            {
                world.RunFrame(0.125f);
                counts[i] = emitter.ParticleCount;
            }
            return counts;
        }

        Assert.Equal(Counts(), Counts());
    }

    /// <summary>
    /// The expected count is rate times elapsed time, rounded down and capped by maxParticles. A
    /// rate of 6 at 0.25 seconds gives 1.5 births a frame, so 4 frames make 6, where dropping the
    /// half each frame would make 4. The last case would reach 500 but stops at the cap of 50.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.25f, 4, 10_000, 6)]
    [InlineData(2.5f, 0.5f, 3, 10_000, 3)]
    [InlineData(10f, 0.125f, 8, 10_000, 10)]
    [InlineData(0.75f, 0.25f, 8, 10_000, 1)]
    [InlineData(1000f, 0.125f, 1, 10_000, 125)]
    [InlineData(1000f, 0.125f, 4, 50, 50)]
    public void Rate_over_time_carries_fractions_from_frame_to_frame(float rate, float deltaTime, int frames,
        int maxParticles, int expected)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Emitter", e =>
        {
            e.emission.rateOverTime = rate;
            e.main.maxParticles = maxParticles;
        });

        Run(world, deltaTime, frames);

        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(1e38f)]
    [InlineData(600_000f)]
    [InlineData(100.5f)]
    public void A_frame_of_many_cycles_catches_up_a_bounded_number_of_them_and_the_cycle_goes_on(float longFrame)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Emitter", e =>
        {
            e.main.duration = 1f;
            e.main.startLifetime = 0.5f;
            e.emission.rateOverTime = 10f;
            e.emission.SetBursts([new Burst(0.25f, 3, 1, 0.01f, 1f)]);
        });

        // A single frame spans from about a hundred cycles up to 1e38 of them, so the test could
        // not finish if the emitter worked through them one by one.
        world.RunFrame(longFrame);
        // The next cycles run as ever (10 a second and a burst of 3 each, living half a second), and whatever the
        // long frame left has died by then.
        Run(world, 0.125f, 16);
        Assert.True(emitter.IsEmitting);
        // Ten births a second living half a second leave 5 alive, and the burst adds 3 more while
        // it is younger than that, which gives the range 5 to 8.
        Assert.InRange(emitter.ParticleCount, 5, 8);
    }

    [Fact]
    public void Turning_emission_off_stops_births_but_not_the_cycle()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Emitter", e =>
        {
            e.emission.rateOverTime = 8f;
            e.emission.enabled = false;
            e.main.duration = 1f;
            e.main.looping = false;
        });

        // Nine frames reach 1.125 seconds, just past the duration of 1. IsEmitting can turn false
        // only if the cycle clock ran on while emission was off.
        Run(world, 0.125f, 9);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsEmitting);
    }

    /// <summary>
    /// Both sources give 64 births a second, so one frame of 0.125 holds 8. At speed 10 neighbours
    /// born 1/64 second apart end 10/64 = 0.15625 apart, whereas births that all started at the
    /// frame's edge would lie on top of each other.
    /// </summary>
    [Theory]
    [InlineData("rate")]
    [InlineData("bursts")]
    public void Births_between_frames_fly_from_their_own_moment_so_the_stream_stays_even(string source)
    {
        var world = NewWorld();
        var emitter = Emitter(world, source, e =>
        {
            e.main.startSpeed = 10f;
            if (source == "rate") e.emission.rateOverTime = 64f;
            else e.emission.SetBursts([new Burst(0f, 1f, cycleCount: 0, repeatInterval: 1f / 64f)]);
        });

        world.RunFrame(0.125f);

        var distances = emitter.Particles.ToArray().Select(p => p.Position.Z).Order().ToArray();
        Assert.Equal(8, distances.Length);
        for (var i = 1; i < distances.Length; i++) Assert.Equal(10f / 64f, distances[i] - distances[i - 1], 1e-4f);
        // Nothing can have flown further than a particle born at the very start of the frame: 10 ×
        // 0.125 = 1.25.
        Assert.InRange(distances[^1], 0f, 10f * 0.125f + 1e-4f);
    }

    [Fact]
    public void Set_bursts_replaces_the_list_with_a_copy()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Emitter");
        Burst[] bursts = [new Burst(0f, 3f), new Burst(0.5f, new MinMaxValue(1f, 2f), 4, 0.1f, 0.5f)];

        emitter.emission.SetBursts(bursts);
        // Writes to the caller's array after the call; the emitter must still report 3.
        bursts[0].count = 100f;

        Assert.Equal(2, emitter.emission.BurstCount);
        Assert.Equal(3f, emitter.emission.GetBurst(0).count.constant);
        Assert.Equal(0.5f, emitter.emission.GetBurst(1).probability);
        emitter.emission.SetBursts([]);
        Assert.Equal(0, emitter.emission.BurstCount);
    }

    [Fact]
    public void Bursts_replaced_part_way_through_a_cycle_skip_the_repeats_already_due()
    {
        var world = NewWorld();
        // The duration of 2 keeps both runs inside one cycle. The second run ends exactly at 2,
        // and a repeat due at that moment belongs to the next cycle, so it is not counted.
        var emitter = Emitter(world, "Emitter", e => e.main.duration = 2f);
        Run(world, 0.125f, 8);

        emitter.emission.SetBursts([new Burst(0f, 1f, cycleCount: 0, repeatInterval: 0.25f)]);
        Run(world, 0.125f, 8);

        // The list arrives at cycle time 1: repeats at 1, 1.25, 1.5 and 1.75 fire, the four before do not.
        Assert.Equal(4, emitter.ParticleCount);
    }
}
