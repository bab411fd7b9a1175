/*
 * Checks the analytics writer, which appends one JSON object per report to analytics.jsonl and
 * raises an event for the same report. Each test has its own temporary folder and captured log,
 * and most build the writer through a helper with a fixed session and clock, so that whole lines
 * can be compared as text. When the file cannot be written, the tests expect one warning in the
 * log and no exception.
 */
using System.Text.Json;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Logging;

namespace Squeaky.Platform.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private const string Session = "5f0c2b7e9a4d4e1b8c3a6d2f1e0b9a87";
    /// <summary>
    /// The 123 milliseconds and the UTC kind make the written form exact: three decimals and a
    /// closing Z.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 2, 16, 28, 123, DateTimeKind.Utc);

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-analytics-").FullName;
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log = new();

    public JsonLinesAnalyticsTests() => _log.AddSink(_capture);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Has to match the name the writer chooses inside its folder, since the tests plant and read
    /// the file under this path.
    /// </summary>
    private string LinesFile => Path.Combine(_folder, "analytics.jsonl");

    private JsonLinesAnalytics Writer(string? folder = null) => new(folder ?? _folder, _log, Session, () => Now);

    /// <summary>
    /// The test compares with "a pipe" word for word and makes a link for any other text, so a new
    /// kind needs its own branch there.
    /// </summary>
    public static TheoryData<string> NotAFile => ["a link to a file elsewhere", "a pipe"];

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void Reports_are_never_appended_through_a_link_or_into_a_pipe(string planted)
    {
        var elsewhere = Path.Combine(_folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "someone else's");
        if (planted == "a pipe")
        {
            // Runs the system's mkfifo command, so this case needs a Unix-like system. Waiting for
            // its exit makes sure the pipe exists before the writer meets it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [LinesFile]);
            mkfifo.WaitForExit();
        }
        else
        {
            // The target exists and can be written, so an append that followed the link would
            // succeed and show up in elsewhere.txt.
            File.CreateSymbolicLink(LinesFile, elsewhere);
        }
        var analytics = Writer();

        analytics.GameStarted("0"); // a pipe would wait here for a reader
        analytics.GameStarted("1");

        Assert.Equal("someone else's", File.ReadAllText(elsewhere));
        // Two reports were made, so a single entry also shows that the warning is not repeated.
        var warning = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("not a regular file", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Game_started_is_one_line_with_time_session_event_and_level()
    {
        Writer().GameStarted("0");

        // The line ends in a bare "\n" on every platform, not in the platform's own line ending.
        Assert.Equal(
            """{"time":"2026-12-23T02:16:28.123Z","session":"5f0c2b7e9a4d4e1b8c3a6d2f1e0b9a87","event":"game_started","level":"0"}""" + "\n",
            File.ReadAllText(LinesFile));
    }

    [Fact]
    public void Game_finished_adds_won_and_score_and_properties_only_when_given()
    {
        var analytics = Writer();
        analytics.GameFinished(false, 37.5f, "0");
        // The sorted dictionary fixes the order of the keys, which the comparison by text depends
        // on. The first report passes no properties, and its line must leave the field out instead
        // of writing null.
        analytics.GameFinished(true, 100f, "12", new SortedDictionary<string, object>
        {
            ["attempt"] = 3,
            ["hard"] = true,
            ["mode"] = "daily",
            ["ratio"] = 0.1f,
        });

        Assert.Equal(
            [
                """{"time":"2026-12-23T02:16:28.123Z","session":"5f0c2b7e9a4d4e1b8c3a6d2f1e0b9a87","event":"game_finished","won":false,"score":37.5,"level":"0"}""",
                """{"time":"2026-12-23T02:16:28.123Z","session":"5f0c2b7e9a4d4e1b8c3a6d2f1e0b9a87","event":"game_finished","won":true,"score":100,"level":"12","properties":{"attempt":3,"hard":true,"mode":"daily","ratio":0.1}}""",
            ],
            File.ReadAllLines(LinesFile));
    }

    /// <summary>
    /// A score is written with the fewest digits that still read back as the same float, so 0.1f
    /// gives 0.1 and not the digits of its double value. JSON has no number for NaN or infinity, so
    /// those become null.
    /// </summary>
    [Theory]
    [InlineData(37.5f, "37.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(16.666666f, "16.666666")]
    [InlineData(0f, "0")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(float.NaN, "null")]
    [InlineData(float.PositiveInfinity, "null")]
    public void Scores_are_written_in_their_shortest_form(float score, string written)
    {
        Writer().GameFinished(true, score, "1");

        using var line = JsonDocument.Parse(File.ReadAllText(LinesFile));
        // The raw text keeps the characters as written; a parsed number could not tell 0.1 from
        // 0.10.
        Assert.Equal(written, line.RootElement.GetProperty("score").GetRawText());
    }

    [Fact]
    public void Each_report_is_appended_to_what_is_there()
    {
        // This folder does not exist yet, so the writer has to create it.
        var nested = Path.Combine(_folder, "data");
        var first = Writer(nested);
        first.GameStarted("3");
        first.GameFinished(true, 99f, "3");
        // A second writer with another session opens the same file, which must keep the two
        // earlier lines.
        new JsonLinesAnalytics(nested, _log, "another", () => Now.AddMinutes(1)).GameStarted("4");

        var lines = File.ReadAllLines(Path.Combine(nested, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Select(e => (e.GetProperty("session").GetString(), e.GetProperty("event").GetString(), e.GetProperty("level").GetString()));

        Assert.Equal(
            [(Session, "game_started", "3"), (Session, "game_finished", "3"), ("another", "game_started", "4")],
            lines);
    }

    [Fact]
    public void Every_call_is_reported_as_an_event()
    {
        var analytics = Writer();
        var reports = new List<AnalyticsEvent>();
        analytics.Reported += reports.Add;
        var properties = new Dictionary<string, object> { ["taps"] = 12 };

        analytics.GameStarted("2");
        analytics.GameFinished(true, 88.5f, "2", properties);

        // A start report carries null for won, score and properties, while a finish report passes
        // on what the caller gave.
        Assert.Equal(
            [new AnalyticsEvent("game_started", null, null, "2", null), new AnalyticsEvent("game_finished", true, 88.5f, "2", properties)],
            reports);
    }

    [Fact]
    public void A_write_failure_is_warned_about_once_and_reports_go_on()
    {
        // A folder in place of the file makes every append fail.
        Directory.CreateDirectory(LinesFile);
        var analytics = Writer();
        var reports = 0;
        analytics.Reported += _ => reports++;

        analytics.GameStarted("0");
        analytics.GameFinished(false, 10f, "0");
        analytics.GameStarted("0");

        var warning = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(LinesFile, warning.Text, StringComparison.Ordinal);
        // The warning names the file so that the player can find it, but must not give away the
        // session id.
        Assert.DoesNotContain(Session, warning.Text, StringComparison.Ordinal);
        // No append succeeded, yet each of the three calls raised its event, so listeners do not
        // depend on the file.
        Assert.Equal(3, reports);
    }
}
