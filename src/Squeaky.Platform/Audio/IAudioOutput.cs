namespace Squeaky.Platform.Audio;

/// <summary>Receives the mixed sound of the game, block by block, in game-clock order.</summary>
public interface IAudioOutput
{
    /// <summary>Mono samples at <see cref="AudioClip.SampleRate"/>, in -1..1.</summary>
    void Write(ReadOnlySpan<float> samples);
}
