/*
 * Keeps log lines in one list in the order written; Entries is a live view of it, so Clear also
 * empties what earlier callers hold.
 */
namespace Squeaky.Platform.Logging;

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Keeps every line in memory, for tests and the trace.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string text) => _entries.Add(new(level, text));

    /// <summary>
    /// Lazy: each enumeration filters the list as it stands then.
    /// </summary>
    public IEnumerable<string> Lines(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Text);

    public void Clear() => _entries.Clear();
}
