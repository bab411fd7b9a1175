/*
 * Tests what opening the preference store does with a file it cannot fully use. A file that is
 * broken, too large or not a regular file is renamed with a time-stamped suffix and the store
 * starts empty, whereas a single bad value loses just its key and the file stays put. Each test
 * writes its file into a private temporary folder, opens the store, then checks the captured log
 * entries and what is left on disk. Most pass a fixed clock so the renamed file's path is known
 * beforehand.
 */
using System.Text.RegularExpressions;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;

namespace Squeaky.Platform.Tests.Prefs;

public sealed class CorruptPreferenceFileTests : IDisposable
{
    private const string Stamp = "20261223T021628Z";
    /// <summary>
    /// Must match the stamp above. The 123 ms show that fractions of a second are dropped from the
    /// name.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 2, 16, 28, 123, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance for each test, so the folder, log and capture are not shared
    /// between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-prefs-").FullName;
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log = new();

    /// <summary>
    /// The sink is attached before any store opens, because the entries under test are logged
    /// during opening.
    /// </summary>
    public CorruptPreferenceFileTests() => _log.AddSink(_capture);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// The second item is the text the log must contain. An array or a bare number parses as JSON
    /// but has the wrong root, so it gets a different message from text that fails to parse, such
    /// as a trailing comma or a second root object.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "", "not valid JSON" },
        { "Money=37", "not valid JSON" },
        { """{"Money":37""", "not valid JSON" },
        { """{"Money":37,}""", "not valid JSON" },
        { """{"Money":37} {}""", "not valid JSON" },
        { """[{"Money":37}]""", "not a JSON object" },
        { "37", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_logged_once_set_aside_and_defaults_used(string content, string problem)
    {
        File.WriteAllText(PrefsFile, content);

        var store = PreferenceStore.Open(_folder, _log, () => Now);

        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsFile, error.Text, StringComparison.Ordinal);
        Assert.Contains(problem, error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Text);
        // The content must survive unchanged under the new name, so that a user's data can still
        // be recovered by hand.
        Assert.Equal(content, File.ReadAllText($"{PrefsFile}.corrupt-{Stamp}"));
        Assert.False(File.Exists(PrefsFile));
        Assert.Empty(store.Snapshot());
        // 10 is the fallback passed in. Getting it rather than 37 shows that nothing is salvaged
        // from a broken file.
        Assert.Equal(10, store.GetInt("Money", 10));
    }

    // Each holds a good key besides the bad one; the bad value costs its own key only.
    public static TheoryData<string, string> BadValues => new()
    {
        { """{"LevelIndex":4,"Money":3.5}""", "the value of \"Money\" is 3.5, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":1e10}""", "the value of \"Money\" is 1e10, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":2147483648}""", "the value of \"Money\" is 2147483648, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":-2147483649}""", "the value of \"Money\" is -2147483649, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":"7"}""", "the value of \"Money\" is a string, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":true}""", "the value of \"Money\" is a boolean, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":null}""", "the value of \"Money\" is null, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":{"Coins":1}}""", "the value of \"Money\" is an object, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":[1]}""", "the value of \"Money\" is an array, not a 32-bit integer" },
        { """{"LevelIndex":4,"Money":1,"Money":2}""", "the key \"Money\" appears again (the first is kept)" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_drops_its_key_with_one_warning_and_every_other_key_is_kept(string content, string problem)
    {
        File.WriteAllText(PrefsFile, content);

        var store = PreferenceStore.Open(_folder, _log, () => Now);

        var warning = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Text, StringComparison.Ordinal);
        Assert.Equal(4, store.GetInt("LevelIndex", 0));
        // With a duplicate key the first value, 1, stays. In the other rows the key is dropped and
        // the fallback 10 comes back, as for 2147483648, one above the largest int.
        Assert.Equal(problem.Contains("again", StringComparison.Ordinal) ? 1 : 10, store.GetInt("Money", 10));
        Assert.Equal(content, File.ReadAllText(PrefsFile));
        // One file in the folder means that no set-aside copy was made.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_file_over_a_megabyte_is_set_aside_unread()
    {
        // Valid JSON of about 1.43 million ASCII characters, so size is the sole reason to reject
        // it and the character count equals the byte count.
        var padded = "{" + string.Concat(Enumerable.Range(0, 80_000).Select(i => $"\"Key{i:D6}\":{i},")) + "\"Money\":1}";
        Assert.True(padded.Length > PreferenceStore.MaxFileBytes);
        File.WriteAllText(PrefsFile, padded);

        var store = PreferenceStore.Open(_folder, _log, () => Now);

        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("larger than 1 MB", error.Text, StringComparison.Ordinal);
        Assert.Empty(store.Snapshot());
        Assert.Equal(padded, File.ReadAllText($"{PrefsFile}.corrupt-{Stamp}"));
    }

    [Fact]
    public void A_pipe_where_the_file_goes_is_set_aside_without_being_opened()
    {
        // Needs the mkfifo command on the machine. Waiting for it to exit makes sure the pipe
        // exists before the store looks.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [PrefsFile])) mkfifo.WaitForExit();

        var store = PreferenceStore.Open(_folder, _log, () => Now); // opening the pipe would wait for ever

        Assert.Contains("not a regular file", Assert.Single(_capture.Entries).Text, StringComparison.Ordinal);
        Assert.True(File.Exists($"{PrefsFile}.corrupt-{Stamp}"));
        store.SetInt("Money", 3);
        // No flush is called, so disposing must itself write the pending change, now to a regular
        // file at the freed path.
        store.Dispose();
        Assert.Equal("""{"Money":3}""", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_name_already_taken_gets_a_counter()
    {
        File.WriteAllText($"{PrefsFile}.corrupt-{Stamp}", "first");
        File.WriteAllText($"{PrefsFile}.corrupt-{Stamp}-1", "second");
        File.WriteAllText(PrefsFile, "third");

        // The plain name and -1 are taken, so the third file must go to -2 and leave the other two
        // untouched.
        PreferenceStore.Open(_folder, _log, () => Now);

        Assert.Equal(
            ["first", "second", "third"],
            new[] { "", "-1", "-2" }.Select(suffix => File.ReadAllText($"{PrefsFile}.corrupt-{Stamp}{suffix}")));
        Assert.Contains($"prefs.json.corrupt-{Stamp}-2", Assert.Single(_capture.Entries).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_suffix_is_the_current_utc_time()
    {
        File.WriteAllText(PrefsFile, "{");

        // No clock is passed, so the real time is used and only the shape of the name can be
        // checked.
        PreferenceStore.Open(_folder, _log);

        var setAside = Assert.Single(Directory.GetFiles(_folder));
        Assert.Matches(new Regex(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(setAside));
    }

    [Fact]
    public void A_hostile_key_cannot_break_the_log_line()
    {
        // The JSON escapes decode to a line feed and a NUL inside the key. Its value is not an
        // integer, so the log entry has to mention that key.
        File.WriteAllText(PrefsFile, "{\"Mo\\nney\\u0000\":\"x\"}");

        PreferenceStore.Open(_folder, _log, () => Now);

        var error = Assert.Single(_capture.Entries).Text;
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\0', error);
    }

    [Fact]
    public void A_flush_after_recovery_writes_a_fresh_file_and_keeps_the_broken_one()
    {
        File.WriteAllText(PrefsFile, "garbage");
        var store = PreferenceStore.Open(_folder, _log, () => Now);

        store.SetInt("Money", 1);
        store.Flush();
        // The file is read next, so the queued write has to finish first.
        store.WaitForWrites();

        Assert.Equal("""{"Money":1}""", File.ReadAllText(PrefsFile));
        Assert.Equal("garbage", File.ReadAllText($"{PrefsFile}.corrupt-{Stamp}"));
    }
}
