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

    public TraceWriter(string path)
    {
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _json = new Utf8JsonWriter(_stream, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>Writes one line; field values may be strings, numbers, booleans, null or string-to-int maps.</summary>
    public void Write(int frame, string type, params (string Name, object? Value)[] fields)
    {
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteNumber("frame", frame);
        _json.WriteString("type", type);
        foreach (var (name, value) in fields) WriteValue(name, value);
        _json.WriteEndObject();
        _json.Flush();
        _stream.WriteByte((byte)'\n');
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
        _json.Dispose();
        _stream.Dispose();
    }
}
