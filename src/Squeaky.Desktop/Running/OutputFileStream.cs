using Squeaky.Platform.Hosting;

namespace Squeaky.Desktop.Running;

/// <summary>
/// A file that a flag asks the run to write as it goes (the sound, the frame times). A write that fails, on a full
/// disk say, becomes one <see cref="OutputFileException"/> naming the flag and the file, which ends the run with
/// exit code 2 instead of a crash.
/// </summary>
internal sealed class OutputFileStream : FileStream
{
    private readonly string _flag;

    private OutputFileStream(string flag, string path) : base(path, FileMode.Create, FileAccess.Write, FileShare.Read) => _flag = flag;

    /// <summary>Creates (or empties) the file; one that cannot be made is an <see cref="OutputFileException"/> too.</summary>
    public static OutputFileStream Create(string flag, string path)
    {
        try
        {
            return new OutputFileStream(flag, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputFileException($"{flag} '{path}': cannot write it: {e.Message}");
        }
    }

    public override long Position
    {
        get => base.Position;
        set => Guard(() => base.Position = value);
    }

    public override void Write(byte[] buffer, int offset, int count) => Guard(() => base.Write(buffer, offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        try
        {
            base.Write(buffer);
        }
        catch (IOException e) when (e is not OutputFileException)
        {
            throw Failure(e);
        }
    }

    public override void WriteByte(byte value) => Guard(() => base.WriteByte(value));

    public override void Flush(bool flushToDisk) => Guard(() => base.Flush(flushToDisk));

    public override void Flush() => Guard(base.Flush);

    protected override void Dispose(bool disposing)
    {
        try
        {
            base.Dispose(disposing);
        }
        catch (IOException e) when (disposing && e is not OutputFileException)
        {
            throw Failure(e);
        }
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e) when (e is not OutputFileException)
        {
            throw Failure(e);
        }
    }

    private OutputFileException Failure(IOException e) => new($"{_flag} '{Name}': cannot write it: {e.Message}");
}
