using System.Text.Json;

namespace Squeaky.Platform.Hosting;

/// <summary>Presses and releases the pointer at the centre of a UI object's rectangle, through the normal routing.</summary>
public sealed record ClickStep(int Index, int Frame, string Path) : ScriptStep(Index, Frame);

/// <summary>Writes what the UI shows now into the trace.</summary>
public sealed record SnapshotStep(int Index, int Frame, string Kind) : ScriptStep(Index, Frame);

/// <summary>The script steps that act on the UI: {"frame":F,"click":"Menus/Home/Start"} and {"frame":F,"snapshot":"ui"}.</summary>
internal static class UiScriptSteps
{
    public static readonly string[] Actions = ["click", "snapshot"];

    /// <summary>The step when <paramref name="action"/> is one of the UI actions; null otherwise.</summary>
    public static ScriptStep? Parse(JsonElement element, string action, int index, int frame, Func<string, InputScriptException> fail)
    {
        foreach (var p in element.EnumerateObject())
            if (p.Name != "frame" && p.Name != action) throw fail($"unknown key \"{p.Name}\"");
        var value = element.GetProperty(action);
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw fail($"\"{action}\" is a string");
        switch (action)
        {
            case "click":
                if (text.Length == 0) throw fail("\"click\" names an object path such as \"Menus/Home/Start\"");
                return new ClickStep(index, frame, text);
            case "snapshot":
                if (text != "ui") throw fail($"unknown snapshot \"{text}\" (ui)");
                return new SnapshotStep(index, frame, text);
            default:
                return null;
        }
    }
}
