/*
 * Checks the balancing report of autoplay runs against the trace of the same run, so that two
 * outputs written separately have to tell one story. Each test runs the bot with both --trace and
 * --report, then recounts attempts, wins or losses from the trace's game_finished events and
 * compares them level by level. Durations works out attempt lengths from state changes alone,
 * which gives the report's seconds a source of their own.
 */
using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

public sealed class BalanceReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-report-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A short autoplay run's report agrees with its trace: per level the attempts the game reported started,
    /// the wins it reported, and attempt lengths from the frames the states changed on.
    /// </summary>
    [Fact]
    public void The_balancing_report_of_an_autoplay_run_agrees_with_its_trace()
    {
        var trace = Path.Combine(_folder, "trace.jsonl");
        var report = Path.Combine(_folder, "report.json");

        // At the 30 frames a second that Durations assumes, 2400 frames are 80 seconds of play.
        var run = GameProcess.Run(["--headless", "--autoplay", "--frames", "2400", "--trace", trace, "--report", report,
            "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(2400, root.GetProperty("frames").GetInt32());
        var levels = root.GetProperty("levels").EnumerateArray().ToList();
        Assert.NotEmpty(levels);

        var lines = GameProcess.ReadTrace(trace);
        // Taken from state lines rather than analytics events, so the lengths and the counts below
        // rest on different parts of the trace.
        var attempts = Durations(lines);
        var finished = lines.Where(l => l.GetProperty("type").GetString() == "analytics" &&
                                        l.GetProperty("event").GetString() == "game_finished").ToList();
        // The sum over all levels catches a finished attempt whose level is absent from the
        // report, which the loop below would not see.
        Assert.Equal(finished.Count, levels.Sum(l => l.GetProperty("attempts").GetInt32()));
        foreach (var level in levels)
        {
            var index = level.GetProperty("level").GetInt32();
            var seconds = level.GetProperty("attemptSeconds").EnumerateArray().Select(s => s.GetDouble()).ToList();
            // The level is a number in the report but a string in the trace event, hence the
            // ToString before comparing.
            var reported = finished.Where(l => l.GetProperty("level").GetString() == index.ToString()).ToList();
            Assert.Equal(reported.Count, level.GetProperty("attempts").GetInt32());
            Assert.Equal(reported.Count(l => l.GetProperty("won").GetBoolean()), level.GetProperty("wins").GetInt32());
            var model = level.GetProperty("model").GetString();
            Assert.False(string.IsNullOrEmpty(model));
            if (index == 0) Assert.Equal("RubberDuck", model);
            // Every level with a finished attempt must have earned money; only a level without one
            // may show 0.
            Assert.True(level.GetProperty("moneyEarned").GetInt32() > 0 || seconds.Count == 0);
            Assert.True(level.GetProperty("upgradesBought").GetInt32() >= 0);
            Assert.Equal(JsonValueKind.Object, level.GetProperty("upgrades").ValueKind);

            Assert.Equal(seconds.Count, level.GetProperty("attempts").GetInt32());
            // The level the run ended on may have no finished attempt yet.
            Assert.Equal(seconds.DefaultIfEmpty().Max(), level.GetProperty("longestAttemptSeconds").GetDouble(), 2);
            Assert.Equal(seconds.DefaultIfEmpty().Average(), level.GetProperty("meanAttemptSeconds").GetDouble(), 1);
        }
        var allSeconds = levels.SelectMany(l => l.GetProperty("attemptSeconds").EnumerateArray().Select(s => s.GetDouble()));
        // Lengths are compared in order, so the report must list levels and their attempts in the
        // order they were played. The tolerance lets one frame of difference pass (1/30 is about
        // 0.033 s) but not two (about 0.067 s).
        Assert.Equal(attempts, allSeconds, (a, b) => Math.Abs(a - b) < 0.05);
    }

    /// <summary>
    /// The casual bot's report names each level's dirt as the ladder lays it, counts its losses as the game
    /// reported them, and gives a won level its stars (none for a level not won).
    /// </summary>
    [Fact]
    public void The_casual_bots_report_tells_each_levels_dirt_losses_and_stars()
    {
        var trace = Path.Combine(_folder, "trace.jsonl");
        var report = Path.Combine(_folder, "report.json");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Levels 4 and 5 of the ladder: mud with dust blotches, then dust with rust blotches.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"LevelIndex":3}""");

        // The seed is given explicitly, and 6000 frames make 200 seconds at 30 frames a second,
        // long enough to win one level and reach the next.
        var run = GameProcess.Run(["--headless", "--autoplay", "casual", "--frames", "6000", "--seed", "3",
            "--trace", trace, "--report", report, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("autoplay:", run.StandardOutput);
        var levels = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("levels").EnumerateArray().ToList();
        var finished = GameProcess.ReadTrace(trace).Where(l => l.GetProperty("type").GetString() == "analytics" &&
                                                               l.GetProperty("event").GetString() == "game_finished").ToList();
        // LevelIndex counts from 0, so indexes 3 and 4 are the ladder's levels 4 and 5. Take(2)
        // leaves the run free to get further.
        Assert.Equal([3, 4], levels.Take(2).Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(["Mud+Dust", "Dust+Rust"], levels.Take(2).Select(l => l.GetProperty("dirt").GetString()));
        Assert.True(levels[0].GetProperty("wins").GetInt32() == 1, "the run is long enough to win level 4");
        foreach (var level in levels)
        {
            var index = level.GetProperty("level").GetInt32().ToString();
            var losses = finished.Count(l => l.GetProperty("level").GetString() == index && !l.GetProperty("won").GetBoolean());
            Assert.Equal(losses, level.GetProperty("losses").GetInt32());
            // Each attempt is either won or lost: attempts minus wins must equal the losses
            // counted from the trace.
            Assert.Equal(level.GetProperty("attempts").GetInt32() - level.GetProperty("wins").GetInt32(), losses);
            var stars = level.GetProperty("stars").GetInt32();
            if (level.GetProperty("wins").GetInt32() == 0) Assert.Equal(0, stars);
            else Assert.InRange(stars, 1, 3);
        }
    }

    /// <summary>Each finished attempt's length from the trace: frames from InGame to its end, at 30 frames a second.</summary>
    private static List<double> Durations(List<JsonElement> lines)
    {
        var result = new List<double>();
        // Null while no attempt is open.
        int? start = null;
        foreach (var line in lines.Where(l => l.GetProperty("type").GetString() == "state"))
        {
            var state = line.GetProperty("state").GetString();
            var frame = line.GetProperty("frame").GetInt32();
            // An end state counts only when a start is pending, so an end without a preceding
            // InGame adds nothing.
            if (state == "InGame") start = frame;
            else if (state is "EndWin" or "EndLose" && start is { } begun)
            {
                // For example, InGame at frame 5 and EndLose at frame 10 give 5 / 30, about 0.17
                // seconds.
                result.Add((frame - begun) / 30.0);
                // Clearing the start keeps a second end state from counting the same attempt
                // again.
                start = null;
            }
        }
        // An attempt still running when the trace stops is left out, which matches a report that
        // lists finished attempts.
        return result;
    }
}
