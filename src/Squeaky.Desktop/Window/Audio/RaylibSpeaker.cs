using Raylib_cs;
using Squeaky.Platform.Audio;

namespace Squeaky.Desktop.Window.Audio;

/// <summary>
/// Plays the game's mix through raylib's audio device. The mix arrives by game clock, block by block; a small
/// queue evens it out into the device stream's sub-buffers, dropping the oldest sound if the game runs ahead.
/// Without a device the game plays on silently after one warning.
/// </summary>
internal sealed class RaylibSpeaker : IAudioOutput, IDisposable
{
    private const int SubBufferFrames = 2048;
    private const int QueueCapacity = SubBufferFrames * 6;

    private readonly short[] _queue = new short[QueueCapacity];
    private readonly short[] _subBuffer = new short[SubBufferFrames];
    private readonly AudioStream _stream;
    private int _head;
    private int _count;

    private RaylibSpeaker(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default audio device, or says why not and returns null.</summary>
    public static RaylibSpeaker? TryOpen(out string? problem)
    {
        // Raylib's own lines about a missing device would be a second warning; ours says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Silence();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "no audio device could be opened";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
            var stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                problem = "the audio device refused a 44.1 kHz mono stream";
                return null;
            }
            Raylib.PlayAudioStream(stream);
            problem = null;
            return new RaylibSpeaker(stream);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
        {
            if (_count == QueueCapacity)
            {
                _head = (_head + 1) % QueueCapacity;
                _count--;
            }
            _queue[(_head + _count) % QueueCapacity] = Pcm16.FromSample(sample);
            _count++;
        }
        Feed();
    }

    /// <summary>Hands queued sound to every sub-buffer the device has finished playing.</summary>
    private unsafe void Feed()
    {
        while (_count >= SubBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < SubBufferFrames; i++) _subBuffer[i] = _queue[(_head + i) % QueueCapacity];
            _head = (_head + SubBufferFrames) % QueueCapacity;
            _count -= SubBufferFrames;
            fixed (short* data = _subBuffer) Raylib.UpdateAudioStream(_stream, data, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
