using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Squeaky.Platform.Files;
using Squeaky.Platform.Logging;

namespace Squeaky.Platform.Analytics;

/// <summary>
/// Appends each report as one JSON line to <c>analytics.jsonl</c> in the data folder. Analytics must never cost the
/// player anything, so a write failure is logged once per session and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Log _log;
    private readonly string _session;
    private readonly Func<DateTime> _utcNow;
    private bool _failureLogged;

    public JsonLinesAnalytics(string dataDirectory, Log log, string sessionId, Func<DateTime> utcNow)
    {
        _path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        _log = log;
        _session = sessionId;
        _utcNow = utcNow;
    }

    /// <summary>Raised for every report, whether or not it reached the file.</summary>
    public event Action<AnalyticsEvent>? Reported;

    public void GameStarted(string level) => Report(new AnalyticsEvent(AnalyticsEvent.GameStartedName, null, null, level, null));

    public void GameFinished(bool won, float score, string level, IReadOnlyDictionary<string, object>? properties = null) =>
        Report(new AnalyticsEvent(AnalyticsEvent.GameFinishedName, won, score, level, properties));

    private void Report(AnalyticsEvent report)
    {
        Append(Line(report));
        Reported?.Invoke(report);
    }

    private byte[] Line(AnalyticsEvent report)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Timestamp(_utcNow()));
            writer.WriteString("session", _session);
            writer.WriteString("event", report.Event);
            if (report.Won is { } won) writer.WriteBoolean("won", won);
            if (report.Score is { } score)
            {
                writer.WritePropertyName("score");
                WriteNumber(writer, score);
            }
            writer.WriteString("level", report.Level);
            if (report.Properties is { } properties)
            {
                writer.WriteStartObject("properties");
                foreach (var (name, value) in properties)
                {
                    writer.WritePropertyName(name);
                    WriteValue(writer, value);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    private void Append(byte[] line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // Never appended through a link (into a file elsewhere) or into a pipe (which would wait for a reader).
            if (FileKinds.Of(_path, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
                throw new IOException("it is not a regular file (a link, a pipe or a device); it is left alone");
            // One write per line, so lines from two runs sharing the folder do not interleave mid-line.
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            _log.Warning($"analytics: cannot write {_path} ({e.Message}); reports of this session are not saved");
        }
    }

    private static string Timestamp(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case float number: WriteNumber(writer, number); break;
            case double number: WriteNumber(writer, number); break;
            case decimal number: writer.WriteNumberValue(number); break;
            case sbyte or byte or short or ushort or int or uint or long: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong number: writer.WriteNumberValue(number); break;
            // Anything else goes as its text rather than costing the report.
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    // JSON has no NaN or infinity; such a score is written as null rather than dropping the report.
    private static void WriteNumber(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number)) writer.WriteNumberValue(number);
        else writer.WriteNullValue();
    }

    private static void WriteNumber(Utf8JsonWriter writer, float number)
    {
        if (float.IsFinite(number)) writer.WriteNumberValue(number);
        else writer.WriteNullValue();
    }
}
