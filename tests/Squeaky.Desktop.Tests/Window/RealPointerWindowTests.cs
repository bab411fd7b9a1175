using System.Diagnostics;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The real program in a window, clicked through the X server as a player's mouse would.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealPointerWindowTests(Xvfb display) : IDisposable
{
    // Small, so that even on a busy machine a frame's own work is shorter than a click and the wait is most of it.
    private const string Size = "360x640";
    private const string Fever = "Menus/Home/Shop/FeverMode";
    private const int Clicks = 12;
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-pointer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Shorter than a frame at 30 FPS, as a quick click or a touchpad tap is: the button is up again before the
    // frame's end, where raylib polls. Read only there, about two clicks in three are lost; polled through the
    // frame's wait, only those that fall wholly inside a frame's own work can be, which on a busy machine is
    // still some. The fever card stays where it is when clicked, so the clicks of a row can be counted.
    [PointerFact]
    public void Clicks_shorter_than_a_frame_press_the_button_under_them()
    {
        var (x, y, width, height) = ButtonRect(Fever);
        var trace = Path.Combine(_folder, "trace.jsonl");
        using var game = Process.Start(new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Squeaky.dll"), "--frames", "210", "--window-size", Size, "--trace", trace,
                "--data-dir", Path.Combine(_folder, "data")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        var error = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEndAsync();
        using var pointer = XTestPointer.Open(display.Display ?? Environment.GetEnvironmentVariable("DISPLAY")!);

        var corner = WaitForWindow(pointer, game);
        // A moment for the first frames, then the pointer goes over the card in an event of its own.
        Thread.Sleep(1000);
        pointer.MoveTo(corner.X + x + width / 2, corner.Y + y + height / 2);
        for (var i = 0; i < Clicks; i++)
        {
            Thread.Sleep(300);
            pointer.Click(held: TimeSpan.FromMilliseconds(10));
        }

        Assert.True(game.WaitForExit(60_000), "the game did not finish its frames");
        Assert.True(game.ExitCode == 0, error.Result);
        var clicks = GameProcess.ReadTrace(trace).Count(l => l.GetProperty("type").GetString() == "click" && l.GetProperty("path").GetString() == Fever);
        Assert.True(clicks >= Clicks * 7 / 12, $"{clicks} of {Clicks} quick clicks pressed the card");
    }

    /// <summary>Where a button is in a window of this size, from a headless run that lays out as the window does.</summary>
    private (int X, int Y, int Width, int Height) ButtonRect(string path)
    {
        var script = Path.Combine(_folder, "snapshot.json");
        var trace = Path.Combine(_folder, "layout.jsonl");
        File.WriteAllText(script, """[{"frame":2,"snapshot":"ui"}]""");
        var run = GameProcess.Run(["--headless", "--frames", "3", "--window-size", Size, "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(_folder, "layout")]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var rect = GameProcess.ReadTrace(trace).Single(l => l.GetProperty("type").GetString() == "ui")
            .GetProperty("rects").GetProperty(path).EnumerateArray().Select(v => v.GetInt32()).ToArray();
        return (rect[0], rect[1], rect[2], rect[3]);
    }

    private static (int X, int Y) WaitForWindow(XTestPointer pointer, Process game)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            if (pointer.FindWindow("Squeaky") is { } corner) return corner;
            Thread.Sleep(50);
        }
        throw new InvalidOperationException("the game's window never showed");
    }
}

/// <summary>A fact that needs a display and the X server's fake pointer: skipped where they cannot be had, except under CI.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") is not null) return;
        if (!Xvfb.Available) Skip = "No X display answers and Xvfb is not installed.";
        else if (XTestPointer.Unavailable() is { } reason) Skip = reason;
    }
}
