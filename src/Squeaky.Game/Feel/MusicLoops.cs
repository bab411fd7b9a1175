using Squeaky.Platform.Audio;

namespace Squeaky.Game.Feel;

/// <summary>
/// The two music loops, written note by note: a calm one for the menus and a livelier one for washing. Each is
/// rendered with its notes' tails folded back onto its start, so it repeats without a seam.
/// </summary>
internal static class MusicLoops
{
    // C major, as frequencies of the octave from middle C up.
    private const float C = 261.63f, D = 293.66f, E = 329.63f, F = 349.23f, G = 392f, A = 440f, B = 493.88f;

    /// <summary>Four slow bars, C - Am - F - G at 80 beats a minute: a low note, then the chord picked upwards.</summary>
    public static float[] Calm()
    {
        const float beat = 0.75f;
        float[][] chords = [[C, E, G], [A / 2, C, E], [F / 2, A / 2, C], [G / 2, B / 2, D]];
        var buffer = Synth.Buffer(16 * beat + 2.5f);
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var start = bar * 4 * beat;
            Bass(buffer, start, chord[0] / 2, 0.34f, 1.6f);
            Note(buffer, start + 1 * beat, chord[0], 0.16f, 0.9f);
            Note(buffer, start + 1.5f * beat, chord[1], 0.15f, 0.9f);
            Note(buffer, start + 2 * beat, chord[2], 0.15f, 1.0f);
            Note(buffer, start + 3 * beat, chord[1] * 2, 0.1f, 1.2f);
        }
        return Finish(buffer, 16 * beat, 0.45f);
    }

    /// <summary>Four quick bars, F - G - Em - Am at 120 beats a minute: bouncing bass, eighth-note arpeggios, a light hat.</summary>
    public static float[] Lively()
    {
        const float beat = 0.5f;
        float[][] chords = [[F / 2, A / 2, C, F], [G / 2, B / 2, D, G], [E / 2, G / 2, B / 2, E], [A / 2, C, E, A]];
        var buffer = Synth.Buffer(16 * beat + 2f);
        var hat = Synth.Buffer(0.06f);
        Synth.AddNoise(hat, 0x5EED_0101, 1f);
        Synth.HighPass(hat, 6000f);
        Synth.HighPass(hat, 6000f);
        int[] climb = [0, 1, 2, 3, 2, 1, 2, 3];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var start = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                // Root on the beat, fifth on the off-beats of the second and fourth.
                Bass(buffer, start + b * beat, chord[0] / 2, 0.32f, 0.28f);
                if (b % 2 == 1) Bass(buffer, start + (b + 0.5f) * beat, chord[2] / 2, 0.2f, 0.18f);
                AddBurst(buffer, hat, start + (b + 0.5f) * beat, 0.05f, 0.02f);
            }
            for (var e = 0; e < 8; e++)
                Note(buffer, start + e * beat / 2, chord[climb[e]] * 2, e % 2 == 0 ? 0.13f : 0.1f, 0.22f);
        }
        return Finish(buffer, 16 * beat, 0.5f);
    }

    /// <summary>A soft keyboard-like note: the tone and a quieter, quicker octave above.</summary>
    private static void Note(float[] buffer, float start, float frequency, float amplitude, float decay)
    {
        Tone(buffer, start, frequency, amplitude, decay);
        Tone(buffer, start, frequency * 2f, amplitude * 0.22f, decay * 0.45f);
        Tone(buffer, start, frequency * 3f, amplitude * 0.06f, decay * 0.25f);
    }

    /// <summary>A round bass note: the fundamental with a touch of its second and third harmonics.</summary>
    private static void Bass(float[] buffer, float start, float frequency, float amplitude, float decay)
    {
        Tone(buffer, start, frequency, amplitude, decay);
        Tone(buffer, start, frequency * 2f, amplitude * 0.3f, decay * 0.6f);
        Tone(buffer, start, frequency * 3f, amplitude * 0.1f, decay * 0.4f);
    }

    /// <summary>
    /// A decaying sine with a 2 ms rise, as <see cref="Synth.AddTone"/> makes, but by turning a phasor and shrinking
    /// an envelope a step each sample instead of a sine and an exponential, and only until it has fallen 60 dB: the
    /// loops hold hundreds of long notes, and the game makes them at every start.
    /// </summary>
    private static void Tone(float[] buffer, float start, float frequency, float amplitude, float decay)
    {
        const double Audible = 7.0; // e^-7, about -60 dB
        var at = Synth.At(start);
        var attack = (double)Synth.At(0.002f);
        var step = 2.0 * Math.PI * frequency / AudioClip.SampleRate;
        double cos = Math.Cos(step), sin = Math.Sin(step);
        double re = 1.0, im = 0.0;
        var fall = Math.Exp(-1.0 / (decay * AudioClip.SampleRate));
        double envelope = amplitude;
        var end = Math.Min(buffer.Length, at + (int)(Audible * decay * AudioClip.SampleRate));
        for (var i = Math.Max(0, at); i < end; i++)
        {
            var rise = Math.Min(1.0, (i - at) / attack);
            buffer[i] += (float)(envelope * rise * im);
            (re, im) = (re * cos - im * sin, re * sin + im * cos);
            envelope *= fall;
        }
    }

    private static void AddBurst(float[] buffer, float[] noise, float start, float amplitude, float decay)
    {
        var at = Synth.At(start);
        for (var n = 0; n < noise.Length && at + n < buffer.Length; n++)
            buffer[at + n] += amplitude * noise[n] * MathF.Exp(-n / (decay * AudioClip.SampleRate));
    }

    /// <summary>Folds everything past the loop's length back onto its start, then sets its peak.</summary>
    private static float[] Finish(float[] buffer, float loopSeconds, float peak)
    {
        var length = Synth.At(loopSeconds);
        var loop = new float[length];
        for (var i = 0; i < buffer.Length; i++) loop[i % length] += buffer[i];
        Synth.Normalize(loop, peak);
        return loop;
    }
}
