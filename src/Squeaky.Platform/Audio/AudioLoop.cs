namespace Squeaky.Platform.Audio;

/// <summary>
/// A clip that repeats until stopped. Volume and pitch may change every frame; the mixer glides to the new values
/// over the next block, so changes never click.
/// </summary>
public sealed class AudioLoop
{
    internal AudioLoop(AudioClip clip, float volume, float pitch, long startedAt)
    {
        StartedAt = startedAt;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        MixedVolume = Volume;
    }

    public AudioClip Clip { get; }

    /// <summary>0 is silent; the mixer does not clamp the top, the master stage limits the sum.</summary>
    public float Volume { get; set; }

    /// <summary>Playback speed: 1 plays the clip as made, 2 an octave up. Kept within 0.25..4.</summary>
    public float Pitch
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 4f);
    }

    public bool IsPlaying { get; private set; } = true;

    public void Stop() => IsPlaying = false;

    internal double Position { get; set; }

    /// <summary>The mixer's clock when the loop started.</summary>
    internal long StartedAt { get; }

    /// <summary>The volume the last mixed block ended on.</summary>
    internal float MixedVolume { get; set; }
}
