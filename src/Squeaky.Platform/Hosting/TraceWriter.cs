using System.Text.Json;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// The run's trace: one JSON object per line, each with the frame and a type, then the type's own fields.
/// Tools read it to see what a run did.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;

    private readonly string _path;

    /// <summary>Creates (or empties) the file; a path that cannot be opened throws <see cref="OutputFileException"/>.</summary>
    public TraceWriter(string path)
    {
        _path = path;
        try
        {
            _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OutputFileException($"cannot write the trace '{path}': {e.Message}");
        }
        _json = new Utf8JsonWriter(_stream, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>
    /// Why the trace stopped being written (a full disk, say), or null. Lines are written from inside the game's
    /// hooks, so a failure is kept here for the host to report instead of thrown through them.
    /// </summary>
    public string? Failure { get; private set; }

    /// <summary>Writes one line; field values may be strings, numbers, booleans, null or string-to-int maps.</summary>
    public void Write(int frame, string type, params (string Name, object? Value)[] fields)
    {
        if (Failure is not null) return;
        try
        {
            _json.Reset();
            _json.WriteStartObject();
            _json.WriteNumber("frame", frame);
            _json.WriteString("type", type);
            foreach (var (name, value) in fields) WriteValue(name, value);
            _json.WriteEndObject();
            _json.Flush();
            _stream.WriteByte((byte)'\n');
            // Each line reaches the file at once: a tool reading along sees it, and a full disk shows now.
            _stream.Flush();
        }
        catch (IOException e)
        {
            Failure = $"cannot write the trace '{_path}': {e.Message}";
        }
    }

    private void WriteValue(string name, object? value)
    {
        switch (value)
        {
            case null: _json.WriteNull(name); break;
            case string s: _json.WriteString(name, s); break;
            case bool b: _json.WriteBoolean(name, b); break;
            case int i: _json.WriteNumber(name, i); break;
            case long l: _json.WriteNumber(name, l); break;
            case float f: _json.WriteNumber(name, f); break;
            case double d: _json.WriteNumber(name, d); break;
            case int[] numbers:
                _json.WriteStartArray(name);
                foreach (var n in numbers) _json.WriteNumberValue(n);
                _json.WriteEndArray();
                break;
            case IEnumerable<KeyValuePair<string, int>> map:
                _json.WriteStartObject(name);
                foreach (var (k, v) in map) _json.WriteNumber(k, v);
                _json.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, object>> map:
                _json.WriteStartObject(name);
                foreach (var (k, v) in map) WriteValue(k, v);
                _json.WriteEndObject();
                break;
            default: _json.WriteString(name, value.ToString()); break;
        }
    }

    public void Dispose()
    {
        try
        {
            _json.Dispose();
            _stream.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= $"cannot write the trace '{_path}': {e.Message}";
        }
    }
}
