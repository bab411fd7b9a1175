namespace Squeaky.Platform.Logging;

/// <summary>Keeps only the last lines written, such as for a crash report. Lines may come from any thread.</summary>
public sealed class RecentLogSink(int capacity) : ILogSink
{
    private readonly Queue<string> _lines = new(capacity);
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string text)
    {
        var line = $"[{level.ToString().ToLowerInvariant()}] {text}";
        lock (_lock)
        {
            if (_lines.Count == capacity) _lines.Dequeue();
            _lines.Enqueue(line);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock) return [.. _lines];
        }
    }
}
