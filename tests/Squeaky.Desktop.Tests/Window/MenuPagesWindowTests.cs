/*
 * Drives the program through its pages with scripted clicks and compares two accounts of the same
 * frames: the UI snapshot in the trace and the screenshot. One test walks from home through an
 * attempt to the win page at two window sizes; the other loses an attempt on a scene edited to
 * have a tiny tank. Text, Buttons and Fires read a snapshot by control path, while Placement turns
 * reference layout coordinates into pixels, so the same numbers serve both sizes. Each test writes
 * its input files first, runs the program, checks the exit code and only then reads the results,
 * all inside a temporary folder.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>
/// The four pages in the real program's window, at a phone's two common sizes: what the screenshots show, checked
/// by pixels where the layout puts each control, and what the UI snapshot in the trace says at the same moments.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MenuPagesWindowTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-pages-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Home_ingame_and_the_win_page_show_their_controls_and_snapshots(int width, int height)
    {
        Assert.NotNull(display);
        // Each snapshot comes before the next click or well after the last one, so a page has time
        // to settle: 24 frames after Start, and 110 after NextLevel for the win page's animations.
        var script = Write("pages.json", """
            [
              {"frame": 14, "snapshot": "ui"},
              {"frame": 20, "click": "Menus/Home/Start"},
              {"frame": 44, "snapshot": "ui"},
              {"frame": 60, "click": "Menus/Debug/NextLevel"},
              {"frame": 170, "snapshot": "ui"}
            ]
            """);
        var trace = Path.Combine(_folder, "trace.jsonl");
        string Shot(int frame) => Path.Combine(_folder, $"frame{frame}.png");

        // The three screenshot frames repeat the snapshot frames of the script; change one and the
        // other must follow. The run's 172 frames reach past the last of them.
        var run = GameProcess.Run(["--frames", "172", "--window-size", $"{width}x{height}", "--debug", "--input", script, "--trace", trace,
            "--screenshot", $"14:{Shot(14)}", "--screenshot", $"44:{Shot(44)}", "--screenshot", $"170:{Shot(170)}",
            "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, run.StandardError);

        var snapshots = GameProcess.ReadTrace(trace).Where(l => l.GetProperty("type").GetString() == "ui").ToList();
        // This fixes the number and order of the snapshots, which the indexes 0, 1 and 2 below
        // rely on.
        Assert.Equal(["Home", "InGame", "EndWin"], snapshots.Select(s => s.GetProperty("page").GetString()));

        var home = snapshots[0];
        Assert.Equal("Level 1", Text(home, "Menus/Home/Level"));
        // The expected price is read from the scene, so a change of prices there does not break
        // the test.
        Assert.Equal($"${FirstPrice("WaterVolume")}", Text(home, "Menus/Home/Shop/WaterVolume/Price/Text"));
        Assert.Equal("Lvl 0", Text(home, "Menus/Home/Shop/SprayPower/Level"));
        Assert.True(Fires(home, "Menus/Home/Start"));
        Assert.False(Fires(home, "Menus/Home/Shop/SprayRadius"), "a first run has no money to buy with");
        Assert.True(Fires(home, "Menus/Home/Shop/FeverMode"));
        // Absence is tested with ContainsKey because Fires would throw for a path that is not in
        // the snapshot.
        Assert.False(Buttons(home).ContainsKey("Menus/Debug/NextLevel"), "the tester's buttons wait for an attempt");

        var picture = Picture.Load(Shot(14));
        // This placement also serves the two later screenshots, since all three come from one run
        // with one window size.
        var ui = new Placement(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // At 540 x 960 this patch starts at (200, 908) and measures 20 x 10; at 1080 x 1920 it
        // starts at (400, 1816) and measures 40 x 20.
        var start = picture.Mean(ui.X(200), ui.Y(52), ui.Size(20), ui.Size(10));
        Assert.True(start.Y > start.X + 0.2f && start.Y > start.Z, $"the start button is green, not {Picture.Describe(start)}");
        var greyCard = picture.Mean(ui.X(124), ui.Y(296), ui.Size(6), ui.Size(10));
        var feverCard = picture.Mean(ui.X(514), ui.Y(296), ui.Size(6), ui.Size(10));
        // The fever card does nothing yet, so it is muted: never brighter than a card that does something.
        Assert.True(feverCard.X < 0.92f && feverCard.Y < 0.93f, $"the fever card is muted, not {Picture.Describe(feverCard)}");
        Assert.True(greyCard.X < 0.85f && Math.Abs(greyCard.X - greyCard.Z) < 0.05f, $"an upgrade out of reach is grey, not {Picture.Describe(greyCard)}");

        var game = snapshots[1];
        Assert.EndsWith("%", Text(game, "Menus/InGame/CompletionBar/Percent"));
        Assert.True(Fires(game, "Menus/Debug/NextLevel"));
        var inGame = Picture.Load(Shot(44));
        // Writing 960 - 106 gives a distance from the top of the layout: Y(854) is row 106 at 540
        // x 960 and row 212 at twice the size.
        var water = inGame.Mean(ui.X(120), ui.Y(960 - 106), ui.Size(40), ui.Size(6));
        Assert.True(water.Z > water.X + 0.3f, $"the tank shows blue water, not {Picture.Describe(water)}");
        var locked = inGame.Mean(ui.X(440), ui.Y(960 - 106), ui.Size(10), ui.Size(6));
        Assert.True(Math.Abs(locked.X - locked.Z) < 0.25f && locked.X > 0.45f, $"capacity still to buy is grey, not {Picture.Describe(locked)}");

        var win = snapshots[2];
        Assert.Equal("Level complete!", Text(win, "Menus/EndWin/Card/Ribbon/Title"));
        Assert.EndsWith("%", Text(win, "Menus/EndWin/Card/Cleaned"));
        Assert.StartsWith("$", Text(win, "Menus/EndWin/Card/Wallet/Amount"));
        Assert.True(Fires(win, "Menus/EndWin/Continue"));
        // Past the rinse, the card's rise and the stars.
        var winShot = Picture.Load(Shot(170));
        var ribbon = winShot.Mean(ui.X(90), ui.Y(960 - 145), ui.Size(10), ui.Size(6));
        Assert.True(ribbon.X > 0.9f && ribbon.Y > 0.4f && ribbon.Z < 0.4f, $"the cheer's ribbon is orange, not {Picture.Describe(ribbon)}");
    }

    [DisplayFact]
    public void The_lose_page_says_the_tank_ran_dry_and_points_at_the_upgrades()
    {
        Assert.NotNull(display);
        // The shipped scene with a two-second tank, so the attempt is lost within the test's time.
        var scene = JsonNode.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName))!;
        // Single throws unless exactly one object has the name, so a renamed or duplicated upgrade
        // stops the test here instead of leaving the tank unchanged.
        var waterVolume = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Upgrades")!["children"]!.AsArray()
            .Single(o => (string?)o!["name"] == "WaterVolume")!["components"]![0]!;
        // Only the parsed copy changes; it reaches the program through the file given to --scene.
        waterVolume["powerCurve"] = JsonNode.Parse("[[0, 2], [5, 3]]");
        var scenePath = Write("short-tank.scene.json", scene.ToJsonString());
        var script = Write("lose.json", """[{"frame": 10, "click": "Menus/Home/Start"}, {"frame": 149, "snapshot": "ui"}]""");
        var trace = Path.Combine(_folder, "trace.jsonl");
        var shot = Path.Combine(_folder, "lose.png");

        var run = GameProcess.Run(["--frames", "150", "--scene", scenePath, "--input", script, "--trace", trace,
            "--screenshot", $"149:{shot}", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, run.StandardError);

        // Single also demands that the trace holds just the one snapshot the script asked for.
        var snapshot = GameProcess.ReadTrace(trace).Single(l => l.GetProperty("type").GetString() == "ui");
        Assert.Equal("EndLose", snapshot.GetProperty("page").GetString());
        Assert.Equal("Out of water!", Text(snapshot, "Menus/EndLose/Card/Ribbon/Title"));
        Assert.Contains("Upgrades help", Text(snapshot, "Menus/EndLose/Card/Tip/Text"));
        Assert.True(Fires(snapshot, "Menus/EndLose/Continue"));
        var picture = Picture.Load(shot);
        var ui = new Placement(picture);
        var button = picture.Mean(ui.X(200), ui.Y(92), ui.Size(20), ui.Size(10));
        Assert.True(button.X > 0.9f && button.Z < 0.4f, $"the try-again button is orange, not {Picture.Describe(button)}");
    }

    /// <summary>Where a point of the 540 x 960 reference layout lands in a portrait screenshot (y from the top).</summary>
    private readonly struct Placement(Picture picture)
    {
        /// <summary>
        /// The smaller ratio wins, so the whole layout fits: a 1080 x 960 picture would give 1, not
        /// 2.
        /// </summary>
        private float Scale => MathF.Min(picture.Width / 540f, picture.Height / 960f);

        /// <summary>
        /// Offsets are taken from the middle, so reference 270 lands on the centre column at any
        /// width.
        /// </summary>
        public int X(float reference) => (int)(picture.Width / 2f + (reference - 270f) * Scale);

        /// <summary>Reference y is measured from the bottom, as the layout does.</summary>
        public int Y(float reference) => (int)(picture.Height - reference * Scale);

        /// <summary>
        /// At least one pixel, so a small scale cannot shrink a patch to nothing.
        /// </summary>
        public int Size(float reference) => Math.Max(1, (int)(reference * Scale));
    }

    /// <summary>The price of an upgrade's first level as the shipped scene sets it.</summary>
    private static string FirstPrice(string upgrade)
    {
        var scene = JsonNode.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName))!;
        var controller = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Upgrades")!["children"]!.AsArray()
            .Single(o => (string?)o!["name"] == upgrade)!["components"]![0]!;
        // The curve is a list of pairs: the first index picks the second point, the next its
        // second number.
        return controller["priceCurve"]![1]![1]!.ToString();
    }

    private static string Text(JsonElement snapshot, string path) => snapshot.GetProperty("texts").GetProperty(path).GetString()!;

    private static Dictionary<string, bool> Buttons(JsonElement snapshot) =>
        snapshot.GetProperty("buttons").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetBoolean());

    /// <summary>
    /// A missing path throws, so a false result means the button is listed but does not fire.
    /// </summary>
    private static bool Fires(JsonElement snapshot, string path) => Buttons(snapshot)[path];

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
