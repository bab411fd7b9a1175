namespace Squeaky.Platform.Audio;

/// <summary>
/// Building blocks for making sounds in code: tones with a decay, pitch sweeps, seeded noise, one-pole filters,
/// seamless loops. Everything is plain arithmetic on sample arrays, so the same call always gives the same sound.
/// </summary>
public static class Synth
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>An empty buffer long enough for <paramref name="seconds"/> of sound.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * AudioClip.SampleRate))];

    public static int At(float seconds) => (int)MathF.Round(seconds * AudioClip.SampleRate);

    /// <summary>
    /// Adds a sine from <paramref name="startSeconds"/> on that rises over 2 ms (no click) and then decays by
    /// e every <paramref name="decaySeconds"/>.
    /// </summary>
    public static void AddTone(Span<float> buffer, float startSeconds, float frequency, float amplitude, float decaySeconds)
    {
        var start = At(startSeconds);
        var attack = At(0.002f);
        for (var i = Math.Max(0, start); i < buffer.Length; i++)
        {
            var n = i - start;
            var t = n / (float)AudioClip.SampleRate;
            var envelope = MathF.Exp(-t / decaySeconds) * Math.Min(1f, n / (float)attack);
            if (envelope < 1e-5f && n > attack) break;
            buffer[i] += amplitude * envelope * MathF.Sin(TwoPi * frequency * t);
        }
    }

    /// <summary>
    /// Adds a sine whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over
    /// <paramref name="seconds"/>, under a smooth rise-and-fall envelope: a bubble, a swoop.
    /// </summary>
    public static void AddSweep(Span<float> buffer, float startSeconds, float seconds, float fromHz, float toHz, float amplitude)
    {
        var start = At(startSeconds);
        var length = At(seconds);
        var phase = 0f;
        for (var n = 0; n < length && start + n < buffer.Length; n++)
        {
            if (start + n < 0) continue;
            var progress = n / (float)length;
            var frequency = fromHz * MathF.Pow(toHz / fromHz, progress);
            phase += TwoPi * frequency / AudioClip.SampleRate;
            var envelope = MathF.Sin(MathF.PI * progress);
            buffer[start + n] += amplitude * envelope * envelope * MathF.Sin(phase);
        }
    }

    /// <summary>Adds seeded white noise of the given amplitude.</summary>
    public static void AddNoise(Span<float> buffer, uint seed, float amplitude)
    {
        var state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            buffer[i] += amplitude * (state / (float)uint.MaxValue * 2f - 1f);
        }
    }

    public static void LowPass(Span<float> buffer, float cutoffHz)
    {
        var a = OnePoleCoefficient(cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    public static void HighPass(Span<float> buffer, float cutoffHz)
    {
        var a = OnePoleCoefficient(cutoffHz);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Multiplies by a straight-line fade in and out at the ends.</summary>
    public static void FadeEdges(Span<float> buffer, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Min(At(fadeInSeconds), buffer.Length);
        var fadeOut = Math.Min(At(fadeOutSeconds), buffer.Length);
        for (var i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        var max = 0f;
        foreach (var sample in buffer) max = MathF.Max(max, MathF.Abs(sample));
        if (max == 0f) return;
        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>
    /// Cross-fades the last <paramref name="overlapSeconds"/> into the start and drops them, so the result loops
    /// without a seam.
    /// </summary>
    public static float[] Seamless(ReadOnlySpan<float> buffer, float overlapSeconds)
    {
        var overlap = Math.Clamp(At(overlapSeconds), 1, buffer.Length / 2);
        var length = buffer.Length - overlap;
        var result = buffer[..length].ToArray();
        for (var i = 0; i < overlap; i++)
        {
            // Equal power, so noise keeps its loudness through the join.
            var t = (i + 0.5f) / overlap;
            result[i] = result[i] * MathF.Sin(t * MathF.PI / 2f) + buffer[length + i] * MathF.Cos(t * MathF.PI / 2f);
        }
        return result;
    }

    private static float OnePoleCoefficient(float cutoffHz) =>
        1f - MathF.Exp(-TwoPi * Math.Clamp(cutoffHz, 1f, AudioClip.SampleRate / 2f) / AudioClip.SampleRate);
}
