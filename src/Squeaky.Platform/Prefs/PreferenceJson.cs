using System.Text;
using System.Text.Json;

namespace Squeaky.Platform.Prefs;

/// <summary>The stored form of the preferences: one JSON object of key to 32-bit integer.</summary>
internal static class PreferenceJson
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the whole object, or says why it is not one; never reads half a file. A key whose value is not a
    /// 32-bit integer, or that comes again, is left out and told in <paramref name="dropped"/>, so one bad value
    /// costs that key alone.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> json, out Dictionary<string, int> values, out string problem, List<string> dropped)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        // Editors on some systems put a byte-order mark in front.
        if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "it is not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                {
                    dropped.Add($"the value of {Quote(key)} is {Describe(ref reader)}, not a 32-bit integer");
                    reader.Skip();
                }
                else if (!values.TryAdd(key, value))
                {
                    dropped.Add($"the key {Quote(key)} appears again (the first is kept)");
                }
            }
            // Anything after the object makes the reader throw here.
            while (reader.Read())
            {
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            // A key that is not valid UTF-8.
            problem = $"it holds a malformed key ({e.Message})";
        }
        values.Clear();
        dropped.Clear();
        return false;
    }

    /// <summary>
    /// Writes the values in the order of <paramref name="sortedKeys"/> (ordinal, so the file changes only where
    /// the values do) through a writer that is reused from write to write.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, string[] sortedKeys, Dictionary<string, int> values)
    {
        writer.WriteStartObject();
        foreach (var key in sortedKeys) writer.WriteNumber(key, values[key]);
        writer.WriteEndObject();
        writer.Flush();
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => Shorten(Encoding.UTF8.GetString(reader.ValueSpan)),
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";

    // Escaped, so a hostile key cannot break the log line.
    private static string Quote(string text) => $"\"{JsonEncodedText.Encode(text)}\"";
}
