/*
 * Starts the real program as a child process, waits until its bot is well into an attempt, sends
 * it a termination signal and checks that it ends cleanly with its progress on disk.
 * InAttemptWithPayments decides when to send by reading the trace while the game is still writing
 * it. After the exit, the trace's last line and the prefs file must agree.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>A logout, a shutdown or Ctrl+C in the middle of an attempt: the game saves what it has and quits cleanly.</summary>
public sealed class QuitSignalTests : IDisposable
{
    /// <summary>
    /// Applies separately to each of two waits: getting into an attempt, and quitting after the
    /// signal.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_quit_signal_mid_attempt_saves_the_game_as_it_was_and_exits_0(string signal)
    {
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A million frames put the frame limit far away, so it is the signal that ends the run.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Squeaky.dll"), "--headless", "--autoplay", "--frames", "1000000", "--dt", "0.002",
                     "--trace", tracePath, "--data-dir", data])
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        // Both streams are read all along, because a child blocks once a redirected pipe fills up.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Mid-attempt, once cleaning has paid (and saved) a few times; short frames make the attempt last.
            var clock = Stopwatch.StartNew();
            while (!InAttemptWithPayments(tracePath))
            {
                // Checking HasExited as well makes an early crash fail at once instead of after
                // the full wait.
                Assert.True(clock.Elapsed < Patience && !game.HasExited, "the bot never got into an attempt");
                await Task.Delay(20);
            }
            // The kill command is used because Process.Kill would end the game outright and give
            // it no chance to save.
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            Assert.True(game.WaitForExit((int)Patience.TotalMilliseconds), "the game did not quit");
        }
        finally
        {
            // Reached on a failed assertion too, so no game is left running and writing into the
            // folder that Dispose deletes.
            if (!game.HasExited) game.Kill();
        }

        Assert.True(game.ExitCode == 0, await errors);
        var end = GameProcess.ReadTrace(tracePath)[^1];
        Assert.Equal("end", end.GetProperty("type").GetString());
        // The state must still be InGame: quitting by signal does not turn the attempt into a
        // loss.
        Assert.Equal("InGame", end.GetProperty("state").GetString());
        // What the file holds is the game as it was at that moment, money earned in the attempt included.
        var stored = AutomationInterfaceTests.StoredPrefs(data).ToList();
        Assert.Equal(end.GetProperty("prefs").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())), stored);
        // The data directory held no prefs beforehand, so any money in the file was earned in this
        // run.
        Assert.Contains(stored, p => p is ("Money", > 0));
    }

    private static bool InAttemptWithPayments(string tracePath)
    {
        if (!File.Exists(tracePath)) return false;
        string[] lines;
        // The game may still have the file open for writing, so the reader has to share both
        // reading and writing.
        using (var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
            lines = reader.ReadToEnd().Split('\n');
        // The last line may still be half written.
        var parsed = lines[..^1].Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The latest InGame line is used so that flushes from before the current attempt are not
        // counted; the result is -1 when none has started.
        var attempt = parsed.FindLastIndex(l => l.GetProperty("type").GetString() == "state" && l.GetProperty("state").GetString() == "InGame");
        return attempt >= 0 && parsed.Skip(attempt).Count(l => l.GetProperty("type").GetString() == "flush") >= 5;
    }
}
