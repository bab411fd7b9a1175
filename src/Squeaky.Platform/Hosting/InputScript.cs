using System.Numerics;
using Squeaky.Platform.Files;
using System.Text.Json;

namespace Squeaky.Platform.Hosting;

/// <summary>One step of an input script, acting at the start of its frame.</summary>
public abstract record ScriptStep(int Index, int Frame)
{
    public string Describe() => $"step {Index} (frame {Frame})";
}

public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>The primary pointer goes down, moves or goes up at a viewport position (origin bottom-left).</summary>
public sealed record PointerStep(int Index, int Frame, PointerAction Action, Vector2 Viewport) : ScriptStep(Index, Frame);

/// <summary>Calls a public parameterless method: "Path/To/Object/Type.Method", "Type.Method" or "StaticType.Method".</summary>
public sealed record InvokeStep(int Index, int Frame, string Target) : ScriptStep(Index, Frame);

public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The `--input` file: a JSON array of steps such as {"frame":10,"pointer":"down","x":0.5,"y":0.4} or
/// {"frame":12,"invoke":"PlayerController.StartGame"}, {"frame":20,"click":"Menus/Home/Start"},
/// {"frame":21,"snapshot":"ui"}, {"frame":22,"key":"Escape"} or {"frame":23,"gamepad":{"leftX":0.8}}.
/// Strict: anything unexpected names its step.
/// </summary>
public static class InputScript
{
    /// <summary>Largest script file read; a longer one (or an endless device such as /dev/zero) is refused.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads and parses a script file; anything unreadable or too large is one <see cref="InputScriptException"/>.</summary>
    public static IReadOnlyList<ScriptStep> ReadFile(string path)
    {
        string json;
        try
        {
            json = BoundedFile.ReadUtf8(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InputScriptException($"cannot read the input script '{path}': {e.Message}");
        }
        return Parse(json, Path.GetFileName(path));
    }

    public static IReadOnlyList<ScriptStep> Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InputScriptException($"{fileName}: not valid JSON (line {e.LineNumber + 1})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{fileName}: the script is a JSON array of steps");
            var steps = new List<ScriptStep>();
            var index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                steps.Add(ParseStep(element, index, fileName));
                index++;
            }
            return [.. steps.OrderBy(s => s.Frame).ThenBy(s => s.Index)];
        }
    }

    private static ScriptStep ParseStep(JsonElement element, int index, string fileName)
    {
        InputScriptException Fail(string problem) => new($"{fileName}: step {index}: {problem}");
        if (element.ValueKind != JsonValueKind.Object) throw Fail("a step is an object");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!names.Add(p.Name)) throw Fail($"key \"{p.Name}\" appears twice");
        if (!element.TryGetProperty("frame", out var frameElement) || frameElement.ValueKind != JsonValueKind.Number ||
            !frameElement.TryGetInt32(out var frame) || frame < 0)
            throw Fail("\"frame\" must be a whole number of at least 0");
        var hasPointer = element.TryGetProperty("pointer", out var pointer);
        var hasInvoke = element.TryGetProperty("invoke", out var invoke);
        var uiActions = UiScriptSteps.Actions.Where(a => element.TryGetProperty(a, out _)).ToArray();
        var deviceActions = DeviceScriptSteps.Actions.Where(a => element.TryGetProperty(a, out _)).ToArray();
        if ((hasPointer ? 1 : 0) + (hasInvoke ? 1 : 0) + uiActions.Length + deviceActions.Length != 1)
            throw Fail("a step has exactly one action, \"pointer\", \"invoke\", \"click\", \"snapshot\", \"key\" or \"gamepad\"");
        if (uiActions.Length == 1) return UiScriptSteps.Parse(element, uiActions[0], index, frame, Fail)!;
        if (deviceActions.Length == 1) return DeviceScriptSteps.Parse(element, deviceActions[0], index, frame, Fail);
        var allowed = hasPointer ? new[] { "frame", "pointer", "x", "y" } : ["frame", "invoke"];
        foreach (var name in names)
            if (!allowed.Contains(name)) throw Fail($"unknown key \"{name}\"");
        if (hasInvoke)
        {
            var target = invoke.ValueKind == JsonValueKind.String ? invoke.GetString()! : throw Fail("\"invoke\" is a string");
            if (!IsTarget(target)) throw Fail($"\"{target}\" is not Type.Method or Path/Type.Method");
            return new InvokeStep(index, frame, target);
        }
        var action = pointer.ValueKind == JsonValueKind.String ? pointer.GetString() : null;
        var parsed = action switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            "up" => PointerAction.Up,
            _ => throw Fail($"unknown pointer action {pointer.GetRawText()} (down, move or up)"),
        };
        float Coordinate(string name)
        {
            if (!element.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number ||
                !v.TryGetSingle(out var value) || !float.IsFinite(value))
                throw Fail($"\"{name}\" must be a number (viewport units)");
            return value;
        }
        return new PointerStep(index, frame, parsed, new Vector2(Coordinate("x"), Coordinate("y")));
    }

    /// <summary>A method name after the last dot, a type name before it, and an object path (no empty names) before a slash.</summary>
    private static bool IsTarget(string target)
    {
        var dot = target.LastIndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) return false;
        return target[..dot].Split('/').All(part => part.Length > 0);
    }
}
