using System.Diagnostics;
using System.Text.Json;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;

namespace Squeaky.Platform.Tests.Prefs;

/// <summary>Flushes hand the file to a writer thread: the game never waits for the disk, and the file stays whole.</summary>
public sealed class PreferenceWriterTests : IDisposable
{
    // Only a bound for a thread we are waiting on; nothing here measures how fast it is.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-prefs-").FullName;
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log = new();
    private readonly List<PreferenceStore> _stores = [];

    public PreferenceWriterTests() => _log.AddSink(_capture);

    public void Dispose()
    {
        foreach (var store in _stores) store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    private PreferenceStore Open()
    {
        var store = PreferenceStore.Open(_folder, _log);
        _stores.Add(store);
        return store;
    }

    private static int StoredMoney(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.GetProperty("Money").GetInt32();
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"gave up waiting: {what}");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_flush_returns_while_the_disk_is_stuck_and_a_burst_meanwhile_is_written_once_as_its_latest_state()
    {
        var store = Open();
        store.SetInt("Money", 0);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal(1, store.FilesWritten);

        // A pipe where the temporary file goes: opening it for writing blocks until someone reads, like a stuck disk.
        var pipe = PrefsFile + ".tmp";
        Assert.Equal(0, Process.Start("mkfifo", [pipe]).WaitForExitAndCode());
        store.SetInt("Money", 1);
        store.Flush();
        for (var money = 2; money <= 50; money++)
        {
            store.SetInt("Money", money);
            store.Flush(); // each returns though the writer is stuck in its first write
        }
        Assert.Equal(0, StoredMoney(PrefsFile));

        // A reader lets the stuck write through (a pipe cannot take it, so it fails and is said once); with the
        // reader open no later open of the pipe can stick, and once it is gone the writer makes a plain file.
        using (new FileStream(pipe, FileMode.Open, FileAccess.Read)) File.Delete(pipe);
        WaitUntil(() => store.FilesWritten > 1, "a retry wrote the file");
        store.WaitForWrites();

        // One more file, holding the last of the fifty states: the burst was coalesced and the latest won.
        Assert.Equal(50, StoredMoney(PrefsFile));
        Assert.Equal(2, store.FilesWritten);
        Assert.Equal([LogLevel.Error, LogLevel.Information], _capture.Entries.Select(e => e.Level));
    }

    [Fact]
    public void A_reader_during_a_burst_of_flushes_only_ever_sees_a_whole_file_whose_state_never_goes_back()
    {
        var store = Open();
        store.SetInt("Money", 0);
        store.Flush();
        store.WaitForWrites();
        var seen = new List<int>();
        var stop = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop)) seen.Add(StoredMoney(PrefsFile));
        });
        reader.Start();

        for (var money = 1; money <= 2000; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
        }
        store.WaitForWrites();
        Volatile.Write(ref stop, true);
        Assert.True(reader.Join(Patience));

        Assert.Equal(2000, StoredMoney(PrefsFile));
        Assert.NotEmpty(seen);
        Assert.Equal(seen.Order(), seen); // parsing never failed above, and no older state came back
        Assert.InRange(store.FilesWritten, 2, 2001);
        Assert.Empty(_capture.Entries);
    }

    public static TheoryData<string> Blockers => ["prefs.json is a folder", "the data folder is a file"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_save_that_keeps_failing_is_said_once_retried_quietly_and_written_once_the_way_clears(string blocker)
    {
        var store = Open();
        var flushes = 0;
        store.Flushed += () => flushes++;
        Action clear;
        if (blocker == "prefs.json is a folder")
        {
            Directory.CreateDirectory(PrefsFile);
            clear = () => Directory.Delete(PrefsFile);
        }
        else
        {
            Directory.Delete(_folder, recursive: true);
            File.WriteAllText(_folder, "not a folder");
            clear = () =>
            {
                File.Delete(_folder);
                Directory.CreateDirectory(_folder);
            };
        }

        for (var money = 1; money <= 300; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
            store.WaitForWrites();
        }

        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsFile, error.Text, StringComparison.Ordinal);
        Assert.Equal((300, 300, 0L), (store.GetInt("Money", 0), flushes, store.FilesWritten));

        // Nothing more is flushed: the writer retries the latest state by itself.
        clear();
        WaitUntil(() => File.Exists(PrefsFile) && store.FilesWritten == 1, "the retry wrote the file");
        store.Flush();

        Assert.Equal(300, StoredMoney(PrefsFile));
        Assert.Equal([LogLevel.Error, LogLevel.Information], _capture.Entries.Select(e => e.Level));
        Assert.Contains("written again", _capture.Entries[1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_where_the_temporary_file_goes_is_left_alone_and_the_file_written_beside_it()
    {
        var blocker = Directory.CreateDirectory(PrefsFile + ".tmp");
        File.WriteAllText(Path.Combine(blocker.FullName, "keep.txt"), "mine");
        var store = Open();

        for (var money = 1; money <= 3; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
            store.WaitForWrites();
            Assert.Equal(money, StoredMoney(PrefsFile));
        }

        Assert.Empty(_capture.Entries);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(blocker.FullName, "keep.txt")));
        Assert.Equal(["prefs.json", "prefs.json.tmp"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Disposing_waits_for_the_last_write_and_a_later_flush_starts_a_new_writer()
    {
        var store = PreferenceStore.Open(_folder, _log);
        store.SetInt("Money", 7);
        store.Flush();
        store.SetInt("LevelIndex", 2); // set but not flushed: a clean quit still saves it

        store.Dispose();

        Assert.Equal("""{"LevelIndex":2,"Money":7}""", File.ReadAllText(PrefsFile));
        store.SetInt("Money", 8);
        store.Flush();
        store.Dispose();
        Assert.Equal(8, StoredMoney(PrefsFile));
        Assert.Empty(_capture.Entries);
    }
}

internal static class ProcessExtensions
{
    public static int WaitForExitAndCode(this Process process)
    {
        process.WaitForExit();
        return process.ExitCode;
    }
}
