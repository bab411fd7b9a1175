/*
 * Forwards log lines to the trace as "log" entries, asking the frame delegate for the number at
 * each write.
 */
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;

namespace Squeaky.Desktop.Running;

/// <summary>Copies every log line into the trace.</summary>
internal sealed class TraceLogSink(TraceWriter trace, Func<int> frame) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        // Levels other than warning and error are written as "information".
        var name = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "information",
        };
        trace.Write(frame(), "log", ("level", name), ("text", text));
    }
}
