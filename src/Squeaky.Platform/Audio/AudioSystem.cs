using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Audio;

/// <summary>
/// The world's sound: play one-shots, start loops, set the master volume. After every frame it mixes exactly as
/// many samples as the game clock advanced and hands them to its outputs (the window's audio device, a WAV file),
/// so the same seed and script give the same sound to the sample. With no output the sounds are only moved on,
/// so they end on time whoever listens and a long frame costs nothing. Reach it through
/// <c>World.Service&lt;AudioSystem&gt;()</c>.
/// </summary>
public sealed class AudioSystem : IWorldService, IFrameSystem
{
    private const int BlockLength = 1024;

    private readonly float[] _block = new float[BlockLength];
    private readonly List<IAudioOutput> _outputs = [];
    private double _clockSeconds;

    public AudioSystem(World world)
    {
    }

    public int FrameOrder => FrameSystemOrder.Audio;

    public bool RunsWhilePaused => true;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Samples mixed since the world began; follows the game clock.</summary>
    public long SamplesMixed { get; private set; }

    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>Raised for every one-shot as it starts, with its clip: a trace or a test can follow what was heard.</summary>
    public event Action<AudioClip>? OneShotPlayed;

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        Mixer.PlayOneShot(clip, volume, pitch);
        OneShotPlayed?.Invoke(clip);
    }

    public AudioLoop StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f) => Mixer.StartLoop(clip, volume, pitch);

    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    public void FrameStep(float deltaTime)
    {
        _clockSeconds += deltaTime;
        var due = (long)Math.Round(_clockSeconds * AudioClip.SampleRate) - SamplesMixed;
        if (_outputs.Count == 0)
        {
            Mixer.Skip(due);
            SamplesMixed += Math.Max(0, due);
            return;
        }
        while (due > 0)
        {
            var length = (int)Math.Min(due, BlockLength);
            var block = _block.AsSpan(0, length);
            Mixer.Mix(block);
            for (var i = 0; i < _outputs.Count; i++) _outputs[i].Write(block);
            SamplesMixed += length;
            due -= length;
        }
    }
}
