using System.Globalization;
using System.Text.Json;
using Squeaky.Platform.Files;

/// <summary>
/// What a player may say about an imported model in "NAME.level.json" beside it: the name the home page shows,
/// its dirt and spots, their pattern and coverage and the tank's scale. Every key is optional; an unknown key,
/// a key given twice, a wrong type or a value out of range is an error naming the file, as in a scene file.
/// </summary>
public sealed record LevelSettingsFile(
    string? Name = null,
    DirtKind? Dirt = null,
    DirtKind? Spots = null,
    DirtPattern? Pattern = null,
    float? Coverage = null,
    float? TankScale = null)
{
    public const string Suffix = ".level.json";
    private const int MaxBytes = 64 * 1024;
    private const int MaxNameLength = 40;

    /// <summary>The settings file that belongs beside a model file.</summary>
    public static string PathFor(string modelPath) =>
        Path.Combine(Path.GetDirectoryName(modelPath) ?? "", Path.GetFileNameWithoutExtension(modelPath) + Suffix);

    /// <summary>The settings beside the model, or the defaults when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or breaks the format; the message names it.</exception>
    public static LevelSettingsFile ReadBeside(string modelPath)
    {
        var path = PathFor(modelPath);
        if (!File.Exists(path) && !Directory.Exists(path)) return new LevelSettingsFile();
        var name = Path.GetFileName(path);
        string text;
        try
        {
            if (new FileInfo(path).LinkTarget is not null) throw new IOException("it is a link; links are not followed");
            if (new FileInfo(path).Length == 0 && !Directory.Exists(path)) throw new IOException("it is empty or not a plain file");
            text = BoundedFile.ReadUtf8(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException($"{name}: {e.Message}");
        }
        return Parse(text, name);
    }

    public static LevelSettingsFile Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: not JSON: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{fileName}: the settings must be one JSON object");
            var settings = new LevelSettingsFile();
            var seen = new HashSet<string>();
            foreach (var property in root.EnumerateObject())
            {
                var key = property.Name;
                if (!seen.Add(key)) throw Fail($"\"{key}\" is given twice");
                var value = property.Value;
                settings = key switch
                {
                    "name" => settings with { Name = Text(key, value) },
                    "dirt" => settings with { Dirt = Choice<DirtKind>(key, value) },
                    "spots" => settings with { Spots = Choice<DirtKind>(key, value) },
                    "pattern" => settings with { Pattern = Choice<DirtPattern>(key, value) },
                    "coverage" => settings with { Coverage = Number(key, value, 0, 1, "a share from 0 to 1") },
                    "tankScale" => settings with
                    {
                        TankScale = Number(key, value, 0, LevelDefinition.MaxTankScale, $"a tank scale above 0 and up to {LevelDefinition.MaxTankScale}", above: true),
                    },
                    _ => throw Fail($"unknown key \"{key}\" (name, dirt, spots, pattern, coverage, tankScale)"),
                };
            }
            return settings;
        }

        string Text(string key, JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.String) throw Fail($"\"{key}\" must be text");
            var text = value.GetString()!.Trim();
            if (text.Length == 0 || text.Length > MaxNameLength || text.Any(char.IsControl))
                throw Fail($"\"{key}\" must be 1 to {MaxNameLength} characters on one line");
            return text;
        }

        T Choice<T>(string key, JsonElement value) where T : struct, Enum
        {
            var names = string.Join(", ", Enum.GetNames<T>());
            if (value.ValueKind != JsonValueKind.String || !Enum.GetNames<T>().Contains(value.GetString()))
                throw Fail($"\"{key}\" must be one of {names}");
            return Enum.Parse<T>(value.GetString()!);
        }

        float Number(string key, JsonElement value, float least, float most, string meaning, bool above = false)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number)) throw Fail($"\"{key}\" must be a number");
            if (!(above ? number > least : number >= least) || number > most)
                throw Fail($"\"{key}\" is {number.ToString(CultureInfo.InvariantCulture)}, not {meaning}");
            return (float)number;
        }

        InvalidDataException Fail(string problem) => new($"{fileName}: {problem}");
    }

    /// <summary>The level entry these settings make for a model template; unset keys keep the entry's defaults.</summary>
    public LevelDefinition ToDefinition(string fallbackName, Squeaky.Platform.Scene.SceneObject template)
    {
        var level = new LevelDefinition { name = Name ?? fallbackName, model = template, showName = true };
        if (Dirt is { } dirt) level.dirt = dirt;
        if (Spots is { } spots) level.spots = spots;
        if (Pattern is { } pattern) level.pattern = pattern;
        if (Coverage is { } coverage) level.coverage = coverage;
        if (TankScale is { } scale) level.tankScale = scale;
        return level;
    }
}
