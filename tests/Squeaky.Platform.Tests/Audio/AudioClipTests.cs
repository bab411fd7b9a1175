/*
 * Compares a clip whose recipe runs ahead of time with the same recipe run directly, and checks
 * that a bad recipe shows up at the first read. The noise seed in Recipe is fixed, so two runs can
 * be compared sample for sample.
 */
using Squeaky.Platform.Audio;

namespace Squeaky.Platform.Tests.Audio;

public class AudioClipTests
{
    private static float[] Recipe()
    {
        var buffer = Synth.Buffer(0.5f);
        Synth.AddNoise(buffer, 0x5EED_0042, 1f);
        Synth.LowPass(buffer, 2000f);
        Synth.AddTone(buffer, 0.1f, 880f, 0.4f, 0.1f);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    [Fact]
    public async Task A_clip_made_ahead_has_the_samples_its_recipe_makes_on_the_readers_thread()
    {
        var made = Recipe();

        var clip = AudioClip.MadeAhead("test-hiss", Recipe);
        // Four pool tasks read together, so a reader that saw a half-made buffer would differ from
        // made.
        var reads = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples.ToArray())));

        Assert.Equal("test-hiss", clip.Name);
        Assert.Equal(made.Length, clip.Length);
        Assert.Equal(made.Length / (float)AudioClip.SampleRate, clip.DurationSeconds);
        Assert.True(clip.Samples.SequenceEqual(made));
        Assert.All(reads, r => Assert.Equal(made, r));
    }

    [Fact]
    public void A_recipe_that_fails_or_makes_nothing_is_refused_to_the_first_reader()
    {
        // MadeAhead has to return normally here; the exception belongs to the read of Length
        // below.
        var failing = AudioClip.MadeAhead("broken", () => throw new InvalidOperationException("no sound"));
        var empty = AudioClip.MadeAhead("empty", () => []);

        Assert.Equal("no sound", Assert.Throws<InvalidOperationException>(() => failing.Length).Message);
        Assert.Throws<ArgumentException>(() => empty.Samples.Length);
    }
}
