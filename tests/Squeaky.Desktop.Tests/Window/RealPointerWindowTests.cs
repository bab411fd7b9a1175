using System.Diagnostics;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The real program in a window, clicked through the X server as a player's mouse would.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealPointerWindowTests(Xvfb display) : IDisposable
{
    private const string Size = "540x960";
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-pointer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Shorter than a frame at 30 FPS, as a quick click or a touchpad tap is: the button is up again before the
    // frame's end, where raylib polls, would have seen it.
    [PointerFact]
    public void A_click_shorter_than_a_frame_still_presses_play()
    {
        var (x, y, width, height) = PlayButton();
        var trace = Path.Combine(_folder, "trace.jsonl");
        using var game = Process.Start(new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Squeaky.dll"), "--frames", "240", "--window-size", Size, "--trace", trace,
                "--data-dir", Path.Combine(_folder, "data")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        var error = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEndAsync();
        using var pointer = XTestPointer.Open(display.Display ?? Environment.GetEnvironmentVariable("DISPLAY")!);

        var corner = WaitForWindow(pointer, game);
        // A moment for the first frames, then the pointer goes over PLAY in an event of its own.
        Thread.Sleep(1000);
        pointer.MoveTo(corner.X + x + width / 2, corner.Y + y + height / 2);
        Thread.Sleep(200);
        pointer.Click(held: TimeSpan.FromMilliseconds(10));

        Assert.True(game.WaitForExit(60_000), "the game did not finish its frames");
        Assert.True(game.ExitCode == 0, error.Result);
        var lines = GameProcess.ReadTrace(trace);
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "click" && l.GetProperty("path").GetString() == "Menus/Home/Start");
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "state" && l.GetProperty("state").GetString() == "InGame");
    }

    /// <summary>Where PLAY is in a window of this size, from a headless run that lays out as the window does.</summary>
    private (int X, int Y, int Width, int Height) PlayButton()
    {
        var script = Path.Combine(_folder, "snapshot.json");
        var trace = Path.Combine(_folder, "layout.jsonl");
        File.WriteAllText(script, """[{"frame":2,"snapshot":"ui"}]""");
        var run = GameProcess.Run(["--headless", "--frames", "3", "--window-size", Size, "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(_folder, "layout")]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var rect = GameProcess.ReadTrace(trace).Single(l => l.GetProperty("type").GetString() == "ui")
            .GetProperty("rects").GetProperty("Menus/Home/Start").EnumerateArray().Select(v => v.GetInt32()).ToArray();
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
