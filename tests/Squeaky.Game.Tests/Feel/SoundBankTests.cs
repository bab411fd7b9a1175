/*
 * Checks the clips a SoundBank makes, first by comparing two banks built on the same world sample
 * by sample, then by measuring how the two hiss loops join. Both tests collect the clips by
 * reflection, so a new public clip property enters the comparison by itself and changes the
 * expected count.
 */
using Squeaky.Game.Feel;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Audio;

namespace Squeaky.Game.Tests.Feel;

public sealed class SoundBankTests
{
    /// <summary>
    /// Takes public properties that hold one clip or an array of clips, flattens them into one list
    /// and passes over other types.
    /// </summary>
    private static List<AudioClip> Clips(SoundBank bank) =>
        typeof(SoundBank).GetProperties()
            .SelectMany(p => p.PropertyType == typeof(AudioClip) ? [(AudioClip)p.GetValue(bank)!]
                : p.PropertyType == typeof(AudioClip[]) ? (AudioClip[])p.GetValue(bank)! : [])
            .ToList();

    [Fact]
    public void Every_sound_comes_out_the_same_in_every_world_and_stays_within_full_scale()
    {
        using var one = new TestWorld();
        var first = Clips(one.World.Service<SoundBank>());
        var second = Clips(new SoundBank(one.World));

        // The hiss's two loops, three coin clinks, five more moments and the two music loops.
        Assert.Equal(12, first.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Samples.SequenceEqual(second[i].Samples), $"{first[i].Name} differs between two makings");
            // The lower bound catches a clip that came out silent or nearly so; the upper one
            // keeps headroom below 1.
            var peak = first[i].Samples.ToArray().Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 0.8f);
        }
    }

    [Theory]
    [InlineData("hiss-body")]
    [InlineData("hiss-sparkle")]
    public void The_hiss_loops_join_without_a_seam(string name)
    {
        using var test = new TestWorld();
        var clip = Clips(test.World.Service<SoundBank>()).Single(c => c.Name == name);
        var samples = clip.Samples;
        var meanStep = 0f;
        // Averages the step between neighbouring samples as a yardstick for the join. With a mean
        // step of 0.01, the last and first samples may differ by up to 0.04.
        for (var i = 1; i < samples.Length; i++) meanStep += MathF.Abs(samples[i] - samples[i - 1]);
        meanStep /= samples.Length - 1;

        // The join is no bigger a step than the noise takes anyway.
        Assert.InRange(MathF.Abs(samples[0] - samples[^1]), 0f, 4f * meanStep);
        Assert.InRange(clip.DurationSeconds, 1f, 3f);
    }
}
