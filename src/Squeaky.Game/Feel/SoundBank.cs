using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// The game's sounds, made by code the first time a world asks for them (<c>World.Service&lt;SoundBank&gt;()</c>):
/// each on a worker thread of its own, so the start does not wait for the ones it does not play yet. Nothing is
/// read from disk; the same recipe gives the same samples on every machine.
/// </summary>
public sealed class SoundBank : IWorldService
{
    public SoundBank(World world)
    {
    }

    /// <summary>Soft, low water noise; loops seamlessly.</summary>
    public AudioClip HissBody { get; } = AudioClip.MadeAhead("hiss-body", MakeHissBody);

    /// <summary>The bright top of the hiss, faded in with spray power and hits; loops seamlessly.</summary>
    public AudioClip HissSparkle { get; } = AudioClip.MadeAhead("hiss-sparkle", MakeHissSparkle);

    /// <summary>Three clinks of slightly different coins, played in turn so a run of payments never repeats.</summary>
    public AudioClip[] CoinClinks { get; } =
    [
        AudioClip.MadeAhead("coin-clink", () => MakeCoinClink(1f, 0.035f)),
        AudioClip.MadeAhead("coin-clink", () => MakeCoinClink(1.12f, 0.028f)),
        AudioClip.MadeAhead("coin-clink", () => MakeCoinClink(0.91f, 0.045f)),
    ];

    /// <summary>The menus' calm loop.</summary>
    public AudioClip CalmMusic { get; } = AudioClip.MadeAhead("music-calm", MusicLoops.Calm);

    /// <summary>The livelier loop that plays while an attempt runs.</summary>
    public AudioClip LivelyMusic { get; } = AudioClip.MadeAhead("music-lively", MusicLoops.Lively);

    public AudioClip WinChime { get; } = AudioClip.MadeAhead("win-chime", MakeWinChime);

    public AudioClip TankGlug { get; } = AudioClip.MadeAhead("tank-glug", MakeTankGlug);

    public AudioClip GaugeTick { get; } = AudioClip.MadeAhead("gauge-tick", MakeGaugeTick);

    public AudioClip ButtonClick { get; } = AudioClip.MadeAhead("button-click", MakeButtonClick);

    public AudioClip PartDing { get; } = AudioClip.MadeAhead("part-ding", MakePartDing);

    private static float[] MakeHissBody()
    {
        var buffer = Synth.Buffer(2.1f);
        Synth.AddNoise(buffer, 0x5EED_0001, 1f);
        Synth.LowPass(buffer, 2400f);
        Synth.LowPass(buffer, 3200f);
        Synth.HighPass(buffer, 180f);
        Synth.Normalize(buffer, 0.55f);
        return Synth.Seamless(buffer, 0.1f);
    }

    private static float[] MakeHissSparkle()
    {
        var buffer = Synth.Buffer(1.7f);
        Synth.AddNoise(buffer, 0x5EED_0002, 1f);
        Synth.HighPass(buffer, 3500f);
        Synth.HighPass(buffer, 2500f);
        Synth.LowPass(buffer, 11000f);
        Synth.Normalize(buffer, 0.5f);
        return Synth.Seamless(buffer, 0.1f);
    }

    /// <summary>
    /// Two small metal partials a bit out of tune with each other, gone in a tenth of a second; the second strike
    /// follows after <paramref name="gap"/>, and <paramref name="size"/> tunes the coin.
    /// </summary>
    private static float[] MakeCoinClink(float size, float gap)
    {
        var buffer = Synth.Buffer(0.3f);
        Synth.AddTone(buffer, 0f, 2637f * size, 0.5f, 0.07f);
        Synth.AddTone(buffer, 0f, 3951f * size, 0.35f, 0.05f);
        Synth.AddTone(buffer, gap, 3136f * size, 0.35f, 0.06f);
        Synth.AddTone(buffer, gap, 6271f * size, 0.12f, 0.03f);
        Synth.Normalize(buffer, 0.5f);
        return buffer;
    }

    /// <summary>A rising major arpeggio with a bell-like overtone on each note and a held chord at the end.</summary>
    private static float[] MakeWinChime()
    {
        var buffer = Synth.Buffer(1.8f);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.09f;
            var decay = i == notes.Length - 1 ? 0.55f : 0.35f;
            Synth.AddTone(buffer, start, notes[i], 0.5f, decay);
            Synth.AddTone(buffer, start, notes[i] * 2f, 0.18f, decay * 0.5f);
            Synth.AddTone(buffer, start, notes[i] * 3.01f, 0.08f, decay * 0.3f);
        }
        Synth.FadeEdges(buffer, 0f, 0.05f);
        Synth.Normalize(buffer, 0.7f);
        return buffer;
    }

    /// <summary>Three falling bubbles over a murmur of low noise: the last water leaving the tank.</summary>
    private static float[] MakeTankGlug()
    {
        var buffer = Synth.Buffer(0.95f);
        Synth.AddSweep(buffer, 0.00f, 0.22f, 420f, 160f, 0.7f);
        Synth.AddSweep(buffer, 0.22f, 0.24f, 360f, 130f, 0.65f);
        Synth.AddSweep(buffer, 0.48f, 0.32f, 300f, 90f, 0.6f);
        var murmur = Synth.Buffer(0.95f);
        Synth.AddNoise(murmur, 0x5EED_0003, 0.25f);
        Synth.LowPass(murmur, 500f);
        Synth.LowPass(murmur, 500f);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += murmur[i];
        Synth.FadeEdges(buffer, 0.01f, 0.15f);
        Synth.Normalize(buffer, 0.6f);
        return buffer;
    }

    /// <summary>A short, soft wooden tick.</summary>
    private static float[] MakeGaugeTick()
    {
        var buffer = Synth.Buffer(0.08f);
        Synth.AddTone(buffer, 0f, 1760f, 0.5f, 0.012f);
        Synth.AddTone(buffer, 0f, 880f, 0.3f, 0.02f);
        Synth.Normalize(buffer, 0.35f);
        return buffer;
    }

    /// <summary>A dry little click: a blip with a breath of noise.</summary>
    private static float[] MakeButtonClick()
    {
        var buffer = Synth.Buffer(0.05f);
        Synth.AddTone(buffer, 0f, 1200f, 0.5f, 0.008f);
        var noise = Synth.Buffer(0.05f);
        Synth.AddNoise(noise, 0x5EED_0004, 0.4f);
        Synth.HighPass(noise, 2000f);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += noise[i] * MathF.Exp(-i / (0.004f * AudioClip.SampleRate));
        Synth.Normalize(buffer, 0.4f);
        return buffer;
    }

    /// <summary>A clear bell note with its inharmonic overtones.</summary>
    private static float[] MakePartDing()
    {
        var buffer = Synth.Buffer(0.9f);
        Synth.AddTone(buffer, 0f, 1568f, 0.6f, 0.3f);
        Synth.AddTone(buffer, 0f, 1568f * 2.76f, 0.2f, 0.1f);
        Synth.AddTone(buffer, 0f, 1568f * 5.4f, 0.08f, 0.05f);
        Synth.FadeEdges(buffer, 0f, 0.05f);
        Synth.Normalize(buffer, 0.6f);
        return buffer;
    }
}
