using System.Buffers.Binary;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>
/// A PCM WAV file read back by our own code, so the sound tests need no outside tool. It walks the RIFF chunks
/// rather than assuming a 44-byte header, and measures a stretch as a listener would judge it.
/// </summary>
internal sealed class WavSound
{
    public required int SampleRate { get; init; }
    public required int BitsPerSample { get; init; }
    public required int Channels { get; init; }

    /// <summary>The first channel's samples, scaled to -1..1.</summary>
    public required float[] Samples { get; init; }

    public static WavSound Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a RIFF/WAVE file");
        int? rate = null, bits = null, channels = null;
        float[]? samples = null;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            var length = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4)));
            var body = bytes.AsSpan(at + 8, Math.Min(length, bytes.Length - at - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException($"{path} is not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is null) throw new InvalidDataException($"{path}: only 16-bit PCM after its fmt chunk is read");
                var frame = 2 * channels.Value;
                samples = new float[body.Length / frame];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * frame)..]) / 32768f;
            }
            at += 8 + length + (length & 1);
        }
        if (rate is null || samples is null) throw new InvalidDataException($"{path} lacks its fmt or data chunk");
        return new WavSound { SampleRate = rate.Value, BitsPerSample = bits!.Value, Channels = channels!.Value, Samples = samples };
    }

    /// <summary>
    /// The RMS amplitude of a stretch and its rough frequency: the RMS of the sample-to-sample change over the RMS
    /// of the signal, which for a sine of frequency f is 2·sin(π f / rate), so a tone reads as its pitch and noise
    /// reads in the kilohertz.
    /// </summary>
    public (double Rms, double Frequency) Measure(double fromSeconds, double seconds)
    {
        var start = (int)Math.Round(fromSeconds * SampleRate);
        var count = (int)Math.Round(seconds * SampleRate);
        if (start < 0 || count <= 0 || start + count > Samples.Length)
            throw new ArgumentOutOfRangeException(nameof(seconds), $"{fromSeconds}+{seconds} s lies outside the {Samples.Length / (double)SampleRate} s of sound");
        double sum2 = 0, delta2 = 0, last = 0;
        foreach (var sample in Samples.AsSpan(start, count))
        {
            sum2 += sample * (double)sample;
            delta2 += (sample - last) * (sample - last);
            last = sample;
        }
        var rms = Math.Sqrt(sum2 / count);
        var frequency = sum2 == 0 ? 0 : Math.Asin(Math.Min(1, Math.Sqrt(delta2 / sum2) / 2)) * SampleRate / Math.PI;
        return (rms, frequency);
    }
}
