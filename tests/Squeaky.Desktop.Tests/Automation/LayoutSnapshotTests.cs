using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>
/// Every page at every window shape we ship for, read from the ui snapshot's rectangles of a headless run of that
/// size: each label and button lies inside the window, and no two of them overlap.
/// </summary>
public sealed class LayoutSnapshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-layout-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Home, the settings card over it, an attempt, a win (after its rinse and its card's entrance) and a loss, each once still.</summary>
    private const string Script = """
        [
          {"frame":20,"snapshot":"ui"},
          {"frame":25,"click":"Menus/Home/Settings"},
          {"frame":45,"snapshot":"ui"},
          {"frame":50,"click":"Menus/Settings/Back"},
          {"frame":70,"invoke":"PlayerController.StartGame"},
          {"frame":95,"snapshot":"ui"},
          {"frame":100,"invoke":"GameEvents.PlayerReachedEndOfLevel"},
          {"frame":200,"snapshot":"ui"},
          {"frame":205,"click":"Menus/EndWin/Continue"},
          {"frame":230,"invoke":"PlayerController.StartGame"},
          {"frame":240,"invoke":"GameEvents.PlayerGameOver"},
          {"frame":275,"snapshot":"ui"}
        ]
        """;

    /// <summary>Which objects each snapshot is about: the page's own, and the wallet over every page but the settings card.</summary>
    private static readonly string[][] Pages =
    [
        ["Menus/Home/", "HUD/"],
        ["Menus/Settings/"],
        ["Menus/InGame/", "HUD/"],
        ["Menus/EndWin/", "HUD/"],
        ["Menus/EndLose/", "HUD/"],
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

        var run = GameProcess.Run(["--headless", "--frames", "280", "--window-size", $"{width}x{height}", "--input", script,
            "--trace", trace, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var snapshots = GameProcess.ReadTrace(trace).Where(l => l.GetProperty("type").GetString() == "ui").ToList();
        Assert.Equal(Pages.Length, snapshots.Count);
        var problems = new List<string>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var boxes = snapshots[i].GetProperty("rects").EnumerateObject()
                .Where(r => Pages[i].Any(prefix => r.Name.StartsWith(prefix, StringComparison.Ordinal)))
                .Select(r => ToBox(r))
                .Where(b => b.W > 0 && b.H > 0)
                .ToList();
            // The page's main button is there: the run reached the page it meant to look at.
            Assert.Contains(boxes, b => b.Path.EndsWith(i switch { 0 => "/Start", 1 => "/Back", 2 => "/Percent", _ => "/Continue" }, StringComparison.Ordinal));
            foreach (var b in boxes)
                if (b.X < 0 || b.Y < 0 || b.X + b.W > width || b.Y + b.H > height) problems.Add($"{Pages[i][0]}: {b} reaches outside {width}x{height}");
            for (var a = 0; a < boxes.Count; a++)
            for (var c = a + 1; c < boxes.Count; c++)
            {
                if (boxes[a].Contains(boxes[c]) || boxes[c].Contains(boxes[a])) continue;
                if (boxes[a].Overlaps(boxes[c], slack: 1)) problems.Add($"{Pages[i][0]}: {boxes[a]} overlaps {boxes[c]}");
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
