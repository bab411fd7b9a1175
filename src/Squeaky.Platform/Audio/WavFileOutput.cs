using System.Buffers.Binary;

namespace Squeaky.Platform.Audio;

/// <summary>
/// Writes the mix to a WAV file: PCM, mono, 44.1 kHz, 16-bit. The header's sizes are written again when the
/// file is closed, so a finished file always states its true length. The format's 32-bit sizes hold about 13.5
/// hours; sound beyond that is not written.
/// </summary>
public sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private const int HeaderLength = 44;
    private const int BytesPerSample = 2;

    /// <summary>The most samples the format's 32-bit sizes can state.</summary>
    public const long MaxSamples = (uint.MaxValue - HeaderLength) / BytesPerSample;

    /// <summary>How many seconds of sound a file can hold.</summary>
    public static double MaxSeconds => MaxSamples / (double)AudioClip.SampleRate;

    private readonly Stream _stream;
    private readonly byte[] _bytes = new byte[4096 * BytesPerSample];
    private long _samples;

    /// <summary>Takes over a seekable stream; disposing the output closes it.</summary>
    public WavFileOutput(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("A WAV file needs a writable, seekable stream.", nameof(stream));
        _stream = stream;
        WriteHeader();
    }

    public long SamplesWritten => _samples;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (samples.Length > MaxSamples - _samples) samples = samples[..(int)(MaxSamples - _samples)];
        while (samples.Length > 0)
        {
            var count = Math.Min(samples.Length, _bytes.Length / BytesPerSample);
            for (var i = 0; i < count; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), Pcm16.FromSample(samples[i]));
            _stream.Write(_bytes, 0, count * BytesPerSample);
            _samples += count;
            samples = samples[count..];
        }
    }

    public void Dispose()
    {
        _stream.Position = 0;
        WriteHeader();
        _stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        var dataLength = (uint)(_samples * BytesPerSample);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], dataLength + HeaderLength - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], AudioClip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AudioClip.SampleRate * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataLength);
        _stream.Write(header);
    }
}
