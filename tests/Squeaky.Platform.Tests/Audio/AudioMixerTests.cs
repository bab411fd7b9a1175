/*
 * Feeds short clips with known samples to an AudioMixer and checks the blocks it fills, number by
 * number where possible. A mixer moves on only when a block is mixed or skipped, so the tests
 * start sounds, call Mix one or more times and then look at the samples and the count of playing
 * voices. The local Mix helper hands over a fresh array per call, so successive calls return
 * successive stretches of the output.
 */
using Squeaky.Platform.Audio;

namespace Squeaky.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Rises from 0 to just under top, so each sample differs and a shifted or repeated one is
    /// noticed: Ramp(300) ends at 0.5 * 299 / 300, about 0.498.
    /// </summary>
    private static AudioClip Ramp(int length, float top = 0.5f) =>
        new("ramp", Enumerable.Range(0, length).Select(i => top * i / length).ToArray());

    private static float[] Mix(AudioMixer mixer, int length)
    {
        var block = new float[length];
        mixer.Mix(block);
        return block;
    }

    [Fact]
    public void A_quiet_one_shot_comes_out_sample_for_sample_scaled_by_its_volume_and_then_ends()
    {
        var clip = Ramp(300);
        var mixer = new AudioMixer();
        mixer.PlayOneShot(clip, volume: 0.5f);

        var first = Mix(mixer, 200);
        // 100 of the 300 samples are left for this block; the rest of it has to be silence.
        var second = Mix(mixer, 200);

        Assert.Equal(clip.Samples[..200].ToArray().Select(s => s * 0.5f), first);
        Assert.Equal(clip.Samples[200..].ToArray().Select(s => s * 0.5f), second[..100]);
        Assert.All(second[100..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.PlayingOneShots);
    }

    [Theory]
    [InlineData(2f, 150)]
    [InlineData(0.5f, 600)]
    public void Pitch_changes_how_long_a_one_shot_plays(float pitch, int expectedLength)
    {
        var mixer = new AudioMixer();
        mixer.PlayOneShot(new AudioClip("dc", Enumerable.Repeat(0.25f, 300).ToArray()), pitch: pitch);

        var block = Mix(mixer, 1000);

        // Pitch is the step through the clip per output sample: 300 / 2 = 150 and 300 / 0.5 = 600.
        Assert.Equal(expectedLength, block.Count(s => s != 0f));
        // The final sample is left out: at pitch 0.5 it reads position 599 * 0.5 = 299.5, beyond
        // the clip's last sample at 299.
        Assert.All(block[..(expectedLength - 1)], s => Assert.Equal(0.25f, s, 5));
    }

    [Fact]
    public void A_loop_wraps_round_its_clip_until_stopped_and_glides_to_a_new_volume_without_a_jump()
    {
        var clip = new AudioClip("steps", [0.1f, 0.2f, 0.3f, 0.4f]);
        var mixer = new AudioMixer();
        var loop = mixer.StartLoop(clip, volume: 1f);

        // Ten samples end in the middle of a pass, at position 10 % 4 = 2, which is where the fade
        // below picks up.
        var wrapped = Mix(mixer, 10);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f], wrapped);

        // The change is spread over the next block, here 4 samples, so each takes 0.25 off the
        // gain.
        loop.Volume = 0f;
        var fading = Mix(mixer, 4);
        // Position 10 onward is 0.3, 0.4, 0.1, 0.2; the gain falls 0.75, 0.5, 0.25, 0.
        Assert.Equal([0.225f, 0.2f, 0.025f, 0f], fading.Select(s => MathF.Round(s, 4)));

        loop.Stop();
        Mix(mixer, 4);
        Assert.Equal(0, mixer.PlayingLoops);
    }

    [Fact]
    public void Master_volume_zero_mutes_everything_and_a_loud_sum_stays_within_full_scale()
    {
        var loud = new AudioClip("loud", Enumerable.Repeat(0.9f, 64).ToArray());
        var mixer = new AudioMixer();
        for (var i = 0; i < 8; i++) mixer.PlayOneShot(loud);

        // The raw sum is 8 * 0.9 = 7.2. The block is as long as the clip, so these eight voices
        // are used up by it.
        var limited = Mix(mixer, 64);
        Assert.All(limited, s => Assert.InRange(s, 0.95f, 1f));

        // Eight new voices are needed for the mute check; 1 + 63 samples is exactly their length,
        // so they are still running while silence is expected.
        for (var i = 0; i < 8; i++) mixer.PlayOneShot(loud);
        mixer.MasterVolume = 0f;
        Mix(mixer, 1); // the master glides down over one block
        Assert.All(Mix(mixer, 63), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Beyond_the_voice_limit_the_oldest_one_shot_gives_way()
    {
        var mixer = new AudioMixer();
        var longClip = new AudioClip("long", Enumerable.Repeat(0.01f, 10_000).ToArray());
        for (var i = 0; i < AudioMixer.MaxOneShots + 3; i++) mixer.PlayOneShot(longClip);

        Assert.Equal(AudioMixer.MaxOneShots, mixer.PlayingOneShots);
        // Three voices too many would add 0.03 here, so this shows that the ones given up are also
        // no longer heard.
        Assert.Equal(0.01f * AudioMixer.MaxOneShots, Mix(mixer, 1)[0], 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(250)]
    public void Skipping_samples_leaves_every_sound_where_mixing_them_would_have(int skipped)
    {
        AudioMixer Build()
        {
            var mixer = new AudioMixer();
            mixer.PlayOneShot(Ramp(300), pitch: 1.5f);
            mixer.StartLoop(new AudioClip("steps", [0.1f, 0.2f, 0.3f, 0.4f, 0.5f]), volume: 0.5f, pitch: 0.75f);
            return mixer;
        }
        var mixed = Build();
        var skipping = Build();

        // After 3 samples the one-shot stands at 4.5 and the loop at 2.25, so fractions must
        // survive a skip. After 250 the one-shot is over, as it lasts 300 / 1.5 = 200, and the
        // loop has wrapped many times.
        Mix(mixed, skipped);
        skipping.Skip(skipped);

        Assert.Equal(Mix(mixed, 200), Mix(skipping, 200));
        Assert.Equal(mixed.PlayingOneShots, skipping.PlayingOneShots);
    }

    /// <summary>
    /// With four one-shots over the limit, the choice of which give way must not depend on the
    /// order of the calls either, or the mixes would differ.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(AudioMixer.MaxOneShots + 4)]
    public void Sounds_started_together_mix_to_the_same_samples_in_whatever_order_they_were_asked_for(int count)
    {
        // Volumes and pitches whose float sums round differently when added in another order.
        var sounds = Enumerable.Range(0, count)
            .Select(i => (Clip: new AudioClip($"clip-{i % 3}", Enumerable.Range(0, 900).Select(j => MathF.Sin(j * (0.1f + i * 0.037f)) * 0.3f).ToArray()),
                Volume: 0.1f + 0.713f * i % 0.9f, Pitch: 0.8f + 0.11f * i))
            .ToList();
        float[] Play(IEnumerable<(AudioClip Clip, float Volume, float Pitch)> order, bool loops)
        {
            var mixer = new AudioMixer();
            // Moves the mixer off its very first sample before the sounds start.
            Mix(mixer, 7);
            foreach (var (clip, volume, pitch) in order)
            {
                if (loops) mixer.StartLoop(clip, volume, pitch);
                else mixer.PlayOneShot(clip, volume, pitch);
            }
            // 1333 samples outlast the slowest one-shot, 900 / 0.8 = 1125, so the endings are
            // compared too.
            return [.. Mix(mixer, 333), .. Mix(mixer, 1000)];
        }

        foreach (var loops in new[] { false, true })
        {
            var forward = Play(sounds, loops);
            var backward = Play(Enumerable.Reverse(sounds), loops);
            // The fraction of a large multiple gives a scrambled order that is the same on each
            // run.
            var shuffled = Play(sounds.OrderBy(s => s.Pitch * 7919 % 1), loops);

            // Without this, three silent mixes would pass as equal.
            Assert.Contains(forward, sample => sample != 0f);
            Assert.Equal(forward, backward);
            Assert.Equal(forward, shuffled);
        }
    }
}
