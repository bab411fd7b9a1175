/*
 * Checks the program's automation flags from outside: most tests start the game headless through
 * GameProcess.Run, then judge it by exit code, error text, trace lines and the files left in the
 * data directory. Each test lays its script or prefs in a temporary folder, runs, reads the trace
 * back and compares. Wrong flags are the exception and go to the command-line entry inside the
 * test process. StoredPrefs gives the disk side of the comparison with the prefs on the trace's
 * last line, and QuitSignalTests uses it too.
 */
using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

public sealed class AutomationInterfaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder, and
    /// fixed names such as trace.jsonl and data cannot clash between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-run-").FullName;

    /// <summary>
    /// Runs after each case, passed or failed, so no child process may still be writing in the
    /// folder by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_script_walks_the_game_through_home_play_loss_and_back_and_the_trace_shows_it()
    {
        // The three steps sit five frames apart, so each state change can be matched to the exact
        // frame of the step that caused it.
        var script = Write("script.json", """
            [{"frame":5,"invoke":"GameEvents.FirstInput"},
             {"frame":10,"invoke":"GameEvents.PlayerGameOver"},
             {"frame":15,"invoke":"GameEvents.ClickedEndGameContinueButton"}]
            """);
        var trace = Path.Combine(_folder, "trace.jsonl");
        var data = Path.Combine(_folder, "data");

        var run = GameProcess.Run(["--headless", "--frames", "20", "--input", script, "--trace", trace, "--data-dir", data]);

        // Standard error is the assertion's message, so a failed run shows the game's own
        // complaint rather than a bare exit code.
        Assert.True(run.ExitCode == 0, run.StandardError);
        var lines = GameProcess.ReadTrace(trace);
        Assert.All(lines, l => Assert.True(l.TryGetProperty("frame", out _) && l.TryGetProperty("type", out _)));
        var states = lines.Where(l => l.GetProperty("type").GetString() == "state")
            .Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("state").GetString())).ToList();
        // The whole list is compared, so an extra, missing or late state change fails. The entry
        // at frame 0 comes from no script step: the trace reports the starting state as well.
        Assert.Equal([(0, "Home"), (5, "InGame"), (10, "EndLose"), (15, "Home")], states);
        // Frame 10 is the step that loses the game, so the prefs must be flushed on the very frame
        // of the loss.
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "flush" && l.GetProperty("frame").GetInt32() == 10);
        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("type").GetString());
        Assert.Equal(20, end.GetProperty("frame").GetInt32());
        Assert.Equal("Home", end.GetProperty("state").GetString());

        // The comparison is by order as well as content. StoredPrefs sorts by ordinal key, so the
        // trace has to list its prefs in that order too.
        Assert.Equal(end.GetProperty("prefs").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())), StoredPrefs(data));
    }

    /// <summary>What the prefs file holds, sorted by key; nothing when no value was ever stored.</summary>
    internal static IEnumerable<(string Name, int Value)> StoredPrefs(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "prefs.json");
        // A missing file counts as no prefs, which equals an empty prefs object in the trace.
        if (!File.Exists(path)) return [];
        // GetInt32 throws on text or a fraction, so a pref stored as anything but a whole number
        // fails the calling test.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateObject()
            .Select(p => (p.Name, p.Value.GetInt32())).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Autoplay_soaks_the_game_and_prints_its_summary_and_the_file_matches_the_trace()
    {
        var trace = Path.Combine(_folder, "trace.jsonl");
        var data = Path.Combine(_folder, "data");

        var run = GameProcess.Run(["--headless", "--autoplay", "--frames", "2400", "--trace", trace, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        // Trim drops the final newline, since otherwise the last piece of the split would be
        // empty. The pattern demands at least one attempt, while wins, losses and upgrades may
        // each be 0.
        Assert.Matches(@"^autoplay: [1-9]\d* attempts, \d+ wins, \d+ losses, \d+ upgrades bought$", run.StandardOutput.Trim().Split('\n')[^1]);
        var lines = GameProcess.ReadTrace(trace);
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "analytics" && l.GetProperty("event").GetString() == "game_finished");
        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("type").GetString());
        Assert.Equal(end.GetProperty("prefs").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())), StoredPrefs(data));
        Assert.True(File.Exists(Path.Combine(data, "analytics.jsonl")));
    }

    [Fact]
    public void Reset_progress_starts_from_defaults()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // Progress has to be on disk before the run, or an empty result would prove nothing about
        // the flag.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"LevelIndex\":3,\"Money\":250}");
        var trace = Path.Combine(_folder, "trace.jsonl");

        var run = GameProcess.Run(["--headless", "--frames", "3", "--reset-progress", "--trace", trace, "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        // An empty object means both planted values are gone and that three frames on Home stored
        // nothing new.
        Assert.Empty(GameProcess.ReadTrace(trace)[^1].GetProperty("prefs").EnumerateObject());
        // The loaded model is the second proof: BalanceReportTests expects RubberDuck at level
        // index 0, whereas the planted index was 3.
        Assert.Contains(GameProcess.ReadTrace(trace), l => l.GetProperty("type").GetString() == "log" &&
                                                          l.GetProperty("text").GetString() == "RubberDuck (PaintableModel)");
    }

    /// <summary>
    /// Each row pairs the arguments with a fragment the message must contain, so the rest of the
    /// wording can change without breaking the test.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "zero" }, "--frames")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "3" }, "--screenshot")]
    [InlineData(new[] { "--headless", "--frames", "0" }, "--frames must be at least 1")]
    [InlineData(new[] { "--headless", "--frames", "5", "--report", "/no/such/folder/report.json" }, "--report")]
    public void A_wrong_flag_gives_one_clear_line_and_exit_code_2(string[] args, string mention)
    {
        // Refused before any game starts, so the program's entry runs in-process.
        var error = new StringWriter();

        var exit = Squeaky.Desktop.Cli.CommandLine.Run([.. args, "--data-dir", Path.Combine(_folder, "data")], error);

        Assert.Equal(2, exit);
        // Dropping empty entries removes the piece after the closing newline, so a one-line
        // message yields exactly one element.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(mention, line);
    }

    /// <summary>
    /// Steps are counted from 0 in the messages: in the third row the valid snapshot is step 0 and
    /// the failing click at frame 4 is step 1.
    /// </summary>
    [Theory]
    [InlineData("""[{"frame":2,"pointer":"drag","x":0,"y":0}]""", "step 0")]
    [InlineData("""[{"frame":3,"invoke":"Nowhere/Thing.Go"}]""", "step 0 (frame 3)")]
    [InlineData("""[{"frame":1,"snapshot":"ui"},{"frame":4,"click":"Menus/Nowhere/Start"}]""", "step 1 (frame 4): \"Menus/Nowhere/Start\": no object at that path")]
    [InlineData("""[{"frame":false,"pointer":"down","x":0,"y":0}]""", "step 0: \"frame\"")]
    [InlineData("""[{"frame":1,"pointer":"down","x":"a","y":0}]""", "step 0: \"x\"")]
    [InlineData("""[{"frame":1,"key":"Enter"},{"frame":2,"key":"Esc"}]""", "step 1: unknown key \"Esc\"")]
    [InlineData("""[{"frame":1,"gamepad":{"leftX":0.8,"rightX":0}}]""", "step 0: unknown gamepad key \"rightX\"")]
    public void A_bad_script_stops_the_run_with_exit_code_2_naming_the_step(string script, string mention)
    {
        var path = Write("bad.json", script);
        // Ten frames outlast the highest frame used in the rows, 4, so every step's turn falls
        // within the run.
        var run = GameProcess.Run(["--headless", "--frames", "10", "--input", path, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(mention, run.StandardError);
    }

    [Fact]
    public void A_corrupt_prefs_file_is_kept_aside_and_the_game_starts_from_defaults()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // The closing brace is missing, so the text cannot be parsed as JSON at all.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Money\": 12.5");
        var trace = Path.Combine(_folder, "trace.jsonl");

        var run = GameProcess.Run(["--headless", "--frames", "3", "--trace", trace, "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        // The wildcard stands for a suffix the test does not fix; only one such copy may exist
        // after one run.
        Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        var errors = GameProcess.ReadTrace(trace).Where(l => l.GetProperty("type").GetString() == "log" &&
                                                             l.GetProperty("level").GetString() == "error").ToList();
        // Exactly one error may be logged, so neither silence nor a repeated complaint passes.
        Assert.Single(errors);
        Assert.Contains("prefs.json", errors[0].GetProperty("text").GetString());
    }
}
