using System.Globalization;
using System.Text;

namespace Squeaky.Desktop.Running;

/// <summary>Each window frame's CPU time in milliseconds, one number a line, for measuring where the frame rate stands.</summary>
internal sealed class FrameTimeFile : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[32];

    public FrameTimeFile(Stream stream) => _writer = new StreamWriter(stream, new UTF8Encoding(false));

    public void Add(double milliseconds)
    {
        milliseconds.TryFormat(_line, out var written, "0.000", CultureInfo.InvariantCulture);
        _writer.Write(_line, 0, written);
        _writer.Write('\n');
    }

    public void Dispose() => _writer.Dispose();
}
