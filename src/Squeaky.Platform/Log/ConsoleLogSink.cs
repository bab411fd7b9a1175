namespace Squeaky.Platform.Logging;

/// <summary>Writes log lines to standard error, coloured by level when it is a terminal.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;
    private readonly bool _colour = writer is null && !Console.IsErrorRedirected;

    public void Write(LogLevel level, string text)
    {
        var (tag, colour) = level switch
        {
            LogLevel.Warning => ("warn", "\u001b[33m"),
            LogLevel.Error => ("error", "\u001b[31m"),
            _ => ("info", "\u001b[36m"),
        };
        _writer.WriteLine(_colour ? $"{colour}[{tag}]\u001b[0m {text}" : $"[{tag}] {text}");
    }
}
