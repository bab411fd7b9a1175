using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>
/// Every page and card at every window shape we ship for, read from the ui snapshot's rectangles of a headless run
/// of that size: each label and button lies inside the window, and no two of them overlap. The script passes
/// Home, the settings card, the quit question, an attempt, its pause card, a win (after its rinse and its card's
/// entrance) and a loss.
/// </summary>
public sealed class LayoutSnapshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-layout-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string Script = """
        [
          {"frame":20,"snapshot":"ui"},
          {"frame":25,"click":"Menus/Home/Settings"},
          {"frame":45,"snapshot":"ui"},
          {"frame":50,"click":"Menus/Settings/Back"},
          {"frame":65,"key":"Escape"},
          {"frame":85,"snapshot":"ui"},
          {"frame":90,"click":"Menus/QuitConfirm/Stay"},
          {"frame":105,"invoke":"PlayerController.StartGame"},
          {"frame":130,"snapshot":"ui"},
          {"frame":135,"key":"Escape"},
          {"frame":155,"snapshot":"ui"},
          {"frame":160,"click":"Menus/Pause/Resume"},
          {"frame":175,"invoke":"GameEvents.PlayerReachedEndOfLevel"},
          {"frame":275,"snapshot":"ui"},
          {"frame":280,"click":"Menus/EndWin/Continue"},
          {"frame":305,"invoke":"PlayerController.StartGame"},
          {"frame":315,"invoke":"GameEvents.PlayerGameOver"},
          {"frame":350,"snapshot":"ui"}
        ]
        """;

    /// <summary>
    /// Which objects each snapshot is about, and the control that shows it reached that page: the page's own
    /// objects, and the wallet over every page but the cards that dim it.
    /// </summary>
    private static readonly (string[] Prefixes, string Shows)[] Pages =
    [
        (["Menus/Home/", "HUD/"], "Menus/Home/Start"),
        (["Menus/Settings/"], "Menus/Settings/Back"),
        (["Menus/QuitConfirm/"], "Menus/QuitConfirm/Stay"),
        (["Menus/InGame/", "HUD/"], "Menus/InGame/CompletionBar/Percent"),
        (["Menus/Pause/"], "Menus/Pause/Resume"),
        (["Menus/EndWin/", "HUD/"], "Menus/EndWin/Continue"),
        (["Menus/EndLose/", "HUD/"], "Menus/EndLose/Continue"),
    ];

    private readonly record struct Box(string Path, int X, int Y, int W, int H)
    {
        public bool Overlaps(Box o, int slack) =>
            Math.Min(X + W, o.X + o.W) - Math.Max(X, o.X) > slack && Math.Min(Y + H, o.Y + o.H) - Math.Max(Y, o.Y) > slack;

        public bool Contains(Box o) => o.Path.StartsWith(Path + "/", StringComparison.Ordinal);

        public override string ToString() => $"{Path} [{X}, {Y}, {W}, {H}]";
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Every_label_and_button_of_every_page_is_inside_the_window_and_none_overlaps_another(int width, int height)
    {
        var script = Path.Combine(_folder, "script.json");
        var trace = Path.Combine(_folder, "trace.jsonl");
        File.WriteAllText(script, Script);

        var run = GameProcess.Run(["--headless", "--frames", "355", "--window-size", $"{width}x{height}", "--input", script,
            "--trace", trace, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var snapshots = GameProcess.ReadTrace(trace).Where(l => l.GetProperty("type").GetString() == "ui").ToList();
        Assert.Equal(Pages.Length, snapshots.Count);
        var problems = new List<string>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var boxes = snapshots[i].GetProperty("rects").EnumerateObject()
                .Where(r => Pages[i].Prefixes.Any(prefix => r.Name.StartsWith(prefix, StringComparison.Ordinal)))
                .Select(r => ToBox(r))
                .Where(b => b.W > 0 && b.H > 0)
                .ToList();
            // The page's main button is there: the run reached the page it meant to look at.
            Assert.Contains(boxes, b => b.Path == Pages[i].Shows);
            foreach (var b in boxes)
                if (b.X < 0 || b.Y < 0 || b.X + b.W > width || b.Y + b.H > height) problems.Add($"{Pages[i].Shows}: {b} reaches outside {width}x{height}");
            for (var a = 0; a < boxes.Count; a++)
            for (var c = a + 1; c < boxes.Count; c++)
            {
                if (boxes[a].Contains(boxes[c]) || boxes[c].Contains(boxes[a])) continue;
                if (boxes[a].Overlaps(boxes[c], slack: 1)) problems.Add($"{Pages[i].Shows}: {boxes[a]} overlaps {boxes[c]}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static Box ToBox(JsonProperty rect)
    {
        var v = rect.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray();
        return new Box(rect.Name, v[0], v[1], v[2], v[3]);
    }
}
