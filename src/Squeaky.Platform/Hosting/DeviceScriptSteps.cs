using System.Text.Json;
using Squeaky.Platform.Input;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// A key goes down in its frame: tapped (pressed and let go before the frame looks, as a tool sends it) or, with a
/// hold, held for that many frames.
/// </summary>
public sealed record KeyStep(int Index, int Frame, KeySet Key, int HoldFrames) : ScriptStep(Index, Frame);

/// <summary>The gamepad's left stick moves to the given values (the others stay) and a button is pressed for one frame.</summary>
public sealed record GamepadStep(int Index, int Frame, float? LeftX, float? LeftY, GamepadButtons Press) : ScriptStep(Index, Frame);

/// <summary>
/// The script steps for the keyboard and the gamepad: {"frame":F,"key":"Escape"}, {"frame":F,"key":"Right","hold":30}
/// and {"frame":F,"gamepad":{"leftX":0.8,"leftY":0,"press":"Start"}}.
/// </summary>
internal static class DeviceScriptSteps
{
    public static readonly string[] Actions = ["key", "gamepad"];

    /// <summary>Longest hold a key step takes, in frames.</summary>
    public const int MaxHoldFrames = 1_000_000;

    private static readonly string[] KeyNames = [.. Enum.GetNames<KeySet>().Where(n => n != nameof(KeySet.None))];
    private static readonly string[] ButtonNames = [.. Enum.GetNames<GamepadButtons>().Where(n => n != nameof(GamepadButtons.None))];

    public static ScriptStep Parse(JsonElement element, string action, int index, int frame, Func<string, InputScriptException> fail) =>
        action == "key" ? ParseKey(element, index, frame, fail) : ParseGamepad(element, index, frame, fail);

    private static KeyStep ParseKey(JsonElement element, int index, int frame, Func<string, InputScriptException> fail)
    {
        foreach (var p in element.EnumerateObject())
            if (p.Name is not ("frame" or "key" or "hold")) throw fail($"unknown key \"{p.Name}\"");
        var key = Named<KeySet>(element.GetProperty("key"), KeyNames, "key", fail);
        var hold = 0;
        if (element.TryGetProperty("hold", out var holdElement) &&
            (holdElement.ValueKind != JsonValueKind.Number || !holdElement.TryGetInt32(out hold) || hold < 1 || hold > MaxHoldFrames))
            throw fail($"\"hold\" must be a whole number of frames from 1 to {MaxHoldFrames}");
        return new KeyStep(index, frame, key, hold);
    }

    private static GamepadStep ParseGamepad(JsonElement element, int index, int frame, Func<string, InputScriptException> fail)
    {
        foreach (var p in element.EnumerateObject())
            if (p.Name is not ("frame" or "gamepad")) throw fail($"unknown key \"{p.Name}\"");
        var pad = element.GetProperty("gamepad");
        if (pad.ValueKind != JsonValueKind.Object) throw fail("\"gamepad\" is an object such as {\"leftX\":0.8} or {\"press\":\"Start\"}");
        float? leftX = null, leftY = null;
        var press = GamepadButtons.None;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in pad.EnumerateObject())
        {
            if (!names.Add(p.Name)) throw fail($"gamepad key \"{p.Name}\" appears twice");
            switch (p.Name)
            {
                case "leftX": leftX = StickValue(p.Value, p.Name, fail); break;
                case "leftY": leftY = StickValue(p.Value, p.Name, fail); break;
                case "press": press = Named<GamepadButtons>(p.Value, ButtonNames, "press", fail); break;
                default: throw fail($"unknown gamepad key \"{p.Name}\" (leftX, leftY or press)");
            }
        }
        if (names.Count == 0) throw fail("\"gamepad\" sets at least one of leftX, leftY and press");
        return new GamepadStep(index, frame, leftX, leftY, press);
    }

    private static float StickValue(JsonElement value, string name, Func<string, InputScriptException> fail)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var v) || !float.IsFinite(v) || v < -1f || v > 1f)
            throw fail($"gamepad \"{name}\" must be a number from -1 to 1");
        return v;
    }

    /// <summary>One of the names exactly as written (no numbers, no lists, case as given).</summary>
    private static T Named<T>(JsonElement value, string[] names, string field, Func<string, InputScriptException> fail) where T : struct, Enum
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw fail($"\"{field}\" is a string");
        if (!names.Contains(text)) throw fail($"unknown {(field == "key" ? "key" : "gamepad button")} \"{text}\" ({string.Join(", ", names)})");
        return Enum.Parse<T>(text);
    }
}
