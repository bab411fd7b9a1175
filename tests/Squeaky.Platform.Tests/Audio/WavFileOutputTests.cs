/*
 * Writes a few samples to an in-memory WAV file and reads the header and PCM data back byte by
 * byte at their fixed offsets. The bytes are taken only after the writer is disposed, when the
 * sizes in the header must be final.
 */
using System.Buffers.Binary;
using System.Text;
using Squeaky.Platform.Audio;

namespace Squeaky.Platform.Tests.Audio;

public sealed class WavFileOutputTests
{
    [Fact]
    public void The_file_is_mono_16_bit_pcm_at_44100_and_its_header_states_the_true_length()
    {
        var stream = new MemoryStream();
        using (var wav = new WavFileOutput(stream))
        {
            wav.Write([0f, 0.5f, -0.5f]);
            wav.Write([1f, -1f, 3f, float.NaN]);
        }
        // MemoryStream.ToArray still works after the stream has been closed, so it does not matter
        // whether the writer closes it.
        var bytes = stream.ToArray();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 of header plus 14 of data is 58,
        // giving 50.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 44100 samples of 2 bytes, with the 2-byte frame size in the next
        // field.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        // Seven samples from two writes, 2 bytes each, so the length has to span both calls.
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var pcm = Enumerable.Range(0, 7).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // Beyond full scale clips; a sample that is not a number is silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, 0 }, pcm);
    }

    [Fact]
    public void A_stream_it_cannot_write_back_into_is_refused()
    {
        // Refusal is expected from the constructor, before a sample is offered.
        var readOnly = new MemoryStream([], writable: false);
        Assert.Throws<ArgumentException>(() => new WavFileOutput(readOnly));
    }
}
