using System.Text;

namespace Squeaky.Platform.Files;

/// <summary>Reads a text file the user names, refusing one too large to be meant (or endless, as /dev/zero is).</summary>
public static class BoundedFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The file's UTF-8 text. Throws <see cref="IOException"/> when it cannot be read or holds more than
    /// <paramref name="maxBytes"/>, <see cref="UnauthorizedAccessException"/> when access is denied and
    /// <see cref="InvalidDataException"/> when it is not UTF-8; each message says which, without the path.
    /// </summary>
    public static string ReadUtf8(string path, int maxBytes)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Directory: throw new IOException("it is a folder, not a file");
            // Opening a pipe waits for a writer that may never come.
            case FileKind.Pipe: throw new IOException("it is a pipe, not a file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new IOException($"it is larger than {Describe(maxBytes)}");
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("it is not UTF-8 text");
        }
    }

    private static string Describe(int bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";
}
