/*
 * Drives the audio system through a headless host with a fixed frame time and checks how many
 * samples it produces, and where a sound falls among them. A recording output collects the blocks
 * of successive frames into one list, so positions in that list are positions in time. One test
 * attaches no output at all.
 */
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;

namespace Squeaky.Platform.Tests.Audio;

public sealed class AudioSystemTests
{
    private sealed class Recorder : IAudioOutput
    {
        public List<float> Samples { get; } = [];

        /// <summary>
        /// The span is valid only during the call, so its samples are copied.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    /// <summary>
    /// The expected count is frames * deltaTime * 44100, for example 7 * 0.05 * 44100 = 15435. A
    /// rounding error per frame would add up over the 90 frames of the first row.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 90, 132_300)]
    [InlineData(0.05f, 7, 15_435)]
    [InlineData(0.1f, 1, 4_410)]
    public void The_mix_advances_exactly_as_far_as_the_game_clock(float deltaTime, int frames, int expectedSamples)
    {
        using var host = new HeadlessHost(deltaTime: deltaTime);
        var audio = host.World.Service<AudioSystem>();
        var recorder = new Recorder();
        audio.AddOutput(recorder);

        host.RunFrames(frames);

        Assert.Equal(expectedSamples, audio.SamplesMixed);
        Assert.Equal(expectedSamples, recorder.Samples.Count);
    }

    [Fact]
    public void A_sound_started_in_a_frame_begins_at_the_start_of_that_frames_block_and_runs_on_across_frames()
    {
        using var host = new HeadlessHost(deltaTime: 0.01f);
        var audio = host.World.Service<AudioSystem>();
        var recorder = new Recorder();
        audio.AddOutput(recorder);
        // Two frames of 0.01 s are 882 samples of silence before the tone, which then covers
        // positions 882 to 1881 of the 2205 recorded.
        host.RunFrames(2);

        audio.PlayOneShot(new AudioClip("tone", Enumerable.Repeat(0.3f, 1000).ToArray()));
        host.RunFrames(3);

        var samples = recorder.Samples;
        Assert.Equal(5 * 441, samples.Count);
        Assert.All(samples[..882], s => Assert.Equal(0f, s));
        Assert.All(samples[882..1882], s => Assert.Equal(0.3f, s, 5));
        Assert.All(samples[1882..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void With_nobody_listening_even_an_enormous_frame_only_moves_the_sounds_on()
    {
        using var host = new HeadlessHost(deltaTime: 600_000f);
        var audio = host.World.Service<AudioSystem>();
        audio.PlayOneShot(new AudioClip("tone", Enumerable.Repeat(0.3f, 1000).ToArray()));
        var loop = audio.StartLoop(new AudioClip("hum", [0.1f, -0.1f]));

        host.RunFrames(1);

        // This is 26,460,000,000 samples, more than an int can hold, so the product is computed as
        // a long.
        Assert.Equal(600_000L * AudioClip.SampleRate, audio.SamplesMixed);
        Assert.Equal(0, audio.Mixer.PlayingOneShots);
        Assert.True(loop.IsPlaying);
    }
}
