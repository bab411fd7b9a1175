using Squeaky.Platform.Core;

namespace Squeaky.Platform.Audio;

/// <summary>A mono sound at <see cref="SampleRate"/>, samples in -1..1. Clips are made once and never change.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly float[]? _made;
    private readonly Lazy<float[]>? _making;

    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _made = Checked(samples);
    }

    private AudioClip(string name, Func<float[]> make)
    {
        Name = name;
        _making = LazyAhead.Start(new Lazy<float[]>(() => Checked(make())));
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> computes on a worker thread from now on; the first reader of
    /// its samples or length waits for them. <paramref name="make"/> must be pure, so the clip is the same
    /// whenever it is made.
    /// </summary>
    public static AudioClip MadeAhead(string name, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    private static float[] Checked(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        return samples;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => Data;

    public int Length => Data.Length;

    public float DurationSeconds => Data.Length / (float)SampleRate;

    private float[] Data => _made ?? _making!.Value;
}
