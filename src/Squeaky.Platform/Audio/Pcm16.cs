namespace Squeaky.Platform.Audio;

/// <summary>The 16-bit form of a sample, as WAV files and sound devices take it.</summary>
public static class Pcm16
{
    /// <summary>Rounds to the nearest step; beyond -1..1 clips, and a sample that is not a number is silence.</summary>
    public static short FromSample(float sample) =>
        (short)Math.Round(Math.Clamp(float.IsFinite(sample) ? sample : 0f, -1f, 1f) * short.MaxValue);
}
