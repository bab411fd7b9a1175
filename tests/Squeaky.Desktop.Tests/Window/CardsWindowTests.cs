/*
 * Runs the program once with a scripted input file and then judges that finished run by its exit
 * code, its trace and two screenshots. The script must be on disk before the program starts, and
 * the trace and pictures are read only after the exit code has been checked, so a failed start
 * shows its error text first. The pixel checks go through AssertColour, which averages a small
 * patch and hands the mean to one of the colour predicates. Everything the run writes goes into a
 * temporary folder that Dispose deletes.
 */
using System.Numerics;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The pause card and the quit question in the real program's window, driven by key steps.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CardsWindowTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-cards-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Escape_pauses_an_attempt_under_its_card_and_on_home_asks_before_quitting_and_the_window_stays_open()
    {
        Assert.NotNull(display);
        var script = Path.Combine(_folder, "cards.json");
        File.WriteAllText(script, """
            [{"frame":15,"key":"Enter"},{"frame":40,"key":"Escape"},{"frame":60,"snapshot":"ui"},
             {"frame":61,"click":"Menus/Pause/QuitToHome"},{"frame":80,"key":"Escape"},{"frame":100,"snapshot":"ui"}]
            """);
        var trace = Path.Combine(_folder, "trace.jsonl");
        var paused = Path.Combine(_folder, "paused.png");
        var asking = Path.Combine(_folder, "asking.png");

        // The screenshots are taken at frames 60 and 100, the frames of the two UI snapshots, so
        // each picture and its trace line show the same moment. The click that leaves the pause
        // card waits until frame 61 for that reason.
        var run = GameProcess.Run(["--frames", "102", "--input", script, "--trace", trace, "--screenshot", $"60:{paused}",
            "--screenshot", $"100:{asking}", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var lines = GameProcess.ReadTrace(trace);
        Assert.Equal(["Pause", "QuitConfirm"], lines.Where(l => l.GetProperty("type").GetString() == "ui").Select(l => l.GetProperty("page").GetString()));
        Assert.Equal(102, lines[^1].GetProperty("frame").GetInt32()); // Escape no longer closes the window

        // At the default 540 x 960 the reference layout is the screen: the cards sit round the centre (270, 480).
        var pause = Picture.Load(paused);
        AssertColour(pause, new Vector2(270, 400), IsGreen, "the resume button");
        AssertColour(pause, new Vector2(270, 504), IsBlue, "the settings button");
        AssertColour(pause, new Vector2(100, 330), IsWhite, "the card");
        var quit = Picture.Load(asking);
        AssertColour(quit, new Vector2(170, 540), IsGreen, "the stay button");
        AssertColour(quit, new Vector2(370, 540), IsRed, "the quit button");
    }

    private static bool IsGreen(Vector4 c) => c.Y > c.X + 0.2f && c.Y > c.Z;

    private static bool IsBlue(Vector4 c) => c.Z > c.X + 0.3f;

    private static bool IsRed(Vector4 c) => c.X > c.Y + 0.3f && c.X > c.Z + 0.3f;

    private static bool IsWhite(Vector4 c) => c.X > 0.95f && c.Y > 0.95f && c.Z > 0.95f;

    /// <summary>The mean colour of a small patch centred on a point (pixels from the top left).</summary>
    private static void AssertColour(Picture picture, Vector2 at, Func<Vector4, bool> expected, string what)
    {
        // The patch is 12 x 8 pixels, so (270, 400) reads columns 264 to 275 and rows 396 to 403.
        var colour = picture.Mean((int)at.X - 6, (int)at.Y - 4, 12, 8);
        Assert.True(expected(colour), $"{what} at {at} is {Picture.Describe(colour)}");
    }
}
