/*
 * Exercises PreferenceStore against a real temporary folder: flushes return at once, a separate
 * thread does the writing, and prefs.json ends up whole and holding the latest state. Most tests
 * open their store through a helper that remembers it, so teardown can dispose it before deleting
 * the folder. StuckDisk plugs into the store's WriteStarting hook to freeze or count writes.
 * WaitForWrites is the usual barrier before a test reads the file or FilesWritten, and the
 * captured log entries show which failures were reported and how often.
 */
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
        // Stores go before the folder, since a writer still running could touch files while they
        // are being deleted. Some tests dispose their store themselves, so PreferenceStore.Dispose
        // has to accept a second call.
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

    /// <summary>
    /// Parses the complete file, so a truncated or half-written one throws here instead of yielding
    /// a number. Each call therefore checks wholeness as well as the value.
    /// </summary>
    private static int StoredMoney(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.GetProperty("Money").GetInt32();
    }

    /// <summary>
    /// Polls for effects of a background retry, which gives the test nothing to wait on. The
    /// condition is tried before the clock is checked, so one that already holds passes without
    /// sleeping.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"gave up waiting: {what}");
            Thread.Sleep(10);
        }
    }

    /// <summary>Holds the next write up on the writer thread until released, like a disk that does not answer.</summary>
    private sealed class StuckDisk
    {
        /// <summary>
        /// Two gates make the handshake: the writer thread sets _entered once it is caught, and the
        /// test sets _released to let it go.
        /// </summary>
        private readonly ManualResetEventSlim _entered = new();
        private readonly ManualResetEventSlim _released = new();
        /// <summary>
        /// Is 1 while a hold is pending. The writer swaps it for 0 in one atomic step, so one
        /// arming catches one write and later writes pass freely.
        /// </summary>
        private int _armed;

        /// <summary>
        /// Counts writes that were started, including those that then fail, which FilesWritten
        /// leaves out. It is a field so that Interlocked and Volatile can take it by reference.
        /// </summary>
        public int Writes;

        /// <summary>
        /// Runs on the writer thread, so waiting in here stalls the writer and not the caller of
        /// Flush.
        /// </summary>
        public void BeforeWrite()
        {
            Interlocked.Increment(ref Writes);
            if (Interlocked.Exchange(ref _armed, 0) == 0) return;
            _entered.Set();
            _released.Wait();
        }

        /// <summary>The next write will hang until <see cref="Release"/>.</summary>
        public void HoldNextWrite()
        {
            // Both gates close before the flag is armed. In the other order the writer could slip
            // through a _released left open by an earlier hold, or have its _entered signal wiped.
            _entered.Reset();
            _released.Reset();
            Volatile.Write(ref _armed, 1);
        }

        public void WaitUntilStuck() => Assert.True(_entered.Wait(Patience), "the writer never started its write");

        public void Release() => _released.Set();
    }

    private PreferenceStore Open(StuckDisk disk)
    {
        var store = Open();
        store.WriteStarting = disk.BeforeWrite;
        return store;
    }

    [Fact]
    public void A_flush_returns_while_the_disk_is_stuck_and_a_burst_meanwhile_is_written_once_as_its_latest_state()
    {
        var disk = new StuckDisk();
        var store = Open(disk);
        // A completed first write leaves 0 in the file, a known old value to find again while the
        // next write hangs.
        store.SetInt("Money", 0);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal(1, store.FilesWritten);

        disk.HoldNextWrite();
        store.SetInt("Money", 1);
        store.Flush();
        // Without this wait the writer might not have picked up 1 yet, and the burst could merge
        // into that same write and spoil the count below.
        disk.WaitUntilStuck();
        for (var money = 2; money <= 50; money++)
        {
            store.SetInt("Money", money);
            store.Flush(); // each returns though the writer is stuck in its write
        }
        // The hook fires before the file is replaced, so the held write of 1 has not become
        // visible.
        Assert.Equal(0, StoredMoney(PrefsFile));

        disk.Release();
        store.WaitForWrites();

        // The stuck write, then one more holding the last of the 49 states handed meanwhile: coalesced, the latest won.
        Assert.Equal(50, StoredMoney(PrefsFile));
        // The baseline counts too: 0, then the held 1, then 50.
        Assert.Equal(3, store.FilesWritten);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_reader_during_a_burst_of_flushes_only_ever_sees_a_whole_file_whose_state_never_goes_back()
    {
        var store = Open();
        store.SetInt("Money", 0);
        store.Flush();
        store.WaitForWrites();
        // Only the reader thread adds to this list, and the test looks at it after Join, so it
        // needs no lock.
        var seen = new List<int>();
        var stop = false;
        var readOnce = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                seen.Add(StoredMoney(PrefsFile));
                readOnce.Set();
            }
        });
        reader.Start();
        // The reader is reading before the burst begins, however late the machine lets its thread start.
        Assert.True(readOnce.Wait(Patience));

        for (var money = 1; money <= 2000; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
        }
        // The reader is stopped only after the last write has landed, so it keeps sampling through
        // the whole burst.
        store.WaitForWrites();
        Volatile.Write(ref stop, true);
        Assert.True(reader.Join(Patience));

        Assert.Equal(2000, StoredMoney(PrefsFile));
        // Compares the list with a sorted copy of itself: 0, 0, 3, 7 passes, while 3, 0 fails.
        // Repeats and gaps are fine, because the reader samples freely and flushes may be merged.
        Assert.Equal(seen.Order(), seen); // parsing never failed above, and no older state came back
        // At least the baseline and one write for the burst, at most the baseline and one per
        // flush, 1 + 2000. The exact number depends on thread timing.
        Assert.InRange(store.FilesWritten, 2, 2001);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_writer_still_stuck_when_the_store_is_disposed_takes_the_next_flush_so_an_older_state_never_lands_last()
    {
        var disk = new StuckDisk();
        var store = Open(disk);
        // Keeps the Dispose below short, since the writer it waits for cannot finish while it is
        // held.
        store.StopWait = TimeSpan.FromMilliseconds(50);
        disk.HoldNextWrite();
        store.SetInt("Money", 1);
        store.Flush();
        disk.WaitUntilStuck();

        store.Dispose(); // gives up waiting: the write of 1 is still stuck
        // The held writer still owns the state 1. If this flush started a second writer, 2 could
        // be written first and then overwritten by the older 1.
        store.SetInt("Money", 2);
        store.Flush();
        disk.Release();
        // Gives the last Dispose enough time to see the writer finish, instead of giving up after
        // 50 ms.
        store.StopWait = Patience;
        store.WaitForWrites();

        // One writer wrote both, in order: the state handed last is the one the file keeps.
        Assert.Equal(2, store.FilesWritten);
        store.Dispose();
        Assert.Equal(2, StoredMoney(PrefsFile));
    }

    /// <summary>
    /// Each string is both the name shown for the case and the key the test branches on.
    /// </summary>
    public static TheoryData<string> Blockers => ["prefs.json is a folder", "the data folder is a file"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_save_that_keeps_failing_is_said_once_retried_quietly_and_written_once_the_way_clears(string blocker)
    {
        // The store is opened while the folder is still usable, so only saving runs into the
        // obstacle.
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
            // The folder's own path becomes a file, so nothing can be created beneath it. Clearing
            // puts a folder back, which teardown needs as well.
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
            // This has to return even though nothing reaches the disk, or the loop would never get
            // past its first round.
            store.WaitForWrites();
        }

        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsFile, error.Text, StringComparison.Ordinal);
        // The game's side carries on as if saving worked: the value in memory is 300 and Flushed
        // was raised for each of the 300 flushes, while no file was written.
        Assert.Equal((300, 300, 0L), (store.GetInt("Money", 0), flushes, store.FilesWritten));

        // Nothing more is flushed: the writer retries the latest state by itself.
        clear();
        // Waits for both the file and the count, because the retry runs on another thread and the
        // two need not change at the same instant.
        WaitUntil(() => File.Exists(PrefsFile) && store.FilesWritten == 1, "the retry wrote the file");
        store.Flush();

        Assert.Equal(300, StoredMoney(PrefsFile));
        Assert.Equal([LogLevel.Error, LogLevel.Information], _capture.Entries.Select(e => e.Level));
        Assert.Contains("written again", _capture.Entries[1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_save_is_tried_at_most_once_a_second_however_often_the_game_flushes()
    {
        var disk = new StuckDisk();
        var store = Open(disk);
        // A folder at the path of prefs.json makes each attempt to put the file there fail.
        Directory.CreateDirectory(PrefsFile);
        var clock = Stopwatch.StartNew();

        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            store.SetInt("Money", (int)clock.ElapsedMilliseconds);
            store.Flush();
            store.WaitForWrites();
        }

        // The first try, then one a second: never one per flush.
        Assert.InRange(Volatile.Read(ref disk.Writes), 1, 2 + (int)Math.Ceiling(clock.Elapsed.TotalSeconds));
        Assert.Single(_capture.Entries);
    }

    public static TheoryData<string> Planted => ["prefs.json.tmp", "prefs.json.tmp-1"];

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_link_planted_where_the_temporary_file_goes_is_never_written_through(string name)
    {
        var target = Path.Combine(_folder, "elsewhere.txt");
        File.WriteAllText(target, "someone else's");
        // A folder first, so a link at the second staging name is reached too.
        if (name != "prefs.json.tmp") Directory.CreateDirectory(PrefsFile + ".tmp");
        // The link points at a file with known text, so a save that opened the staging path and
        // wrote through it would change that text.
        File.CreateSymbolicLink(Path.Combine(_folder, name), target);
        var store = Open();

        SavesEachOfThreeWrites(store);

        Assert.Equal("someone else's", File.ReadAllText(target));
        // A null LinkTarget means prefs.json is an ordinary file; moving the planted link into
        // place would have left a link here.
        Assert.Null(new FileInfo(PrefsFile).LinkTarget);
        Assert.Empty(_capture.Entries);
    }

    // Three saves in a row, each of which must reach the file.
    private void SavesEachOfThreeWrites(PreferenceStore store)
    {
        for (var money = 1; money <= 3; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
            store.WaitForWrites();
            Assert.Equal(money, StoredMoney(PrefsFile));
        }
    }

    [Fact]
    public void Folders_at_every_staging_name_are_said_once_and_saving_resumes_when_one_goes()
    {
        // FilesIn lists prefs.json first and the staging names after it. Skipping one leaves the
        // real path free, so only the staging step is blocked.
        foreach (var staging in PreferenceStore.FilesIn(_folder).Skip(1)) Directory.CreateDirectory(staging);
        var store = Open();

        for (var money = 1; money <= 20; money++)
        {
            store.SetInt("Money", money);
            store.Flush();
            store.WaitForWrites();
        }

        var error = Assert.Single(_capture.Entries);
        Assert.Contains("a folder sits at every name", error.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(PrefsFile));
        // Frees a name from within the sequence, so the retry succeeds only if it gets past the
        // names that are still taken.
        Directory.Delete(PrefsFile + ".tmp-7");
        WaitUntil(() => File.Exists(PrefsFile), "a retry wrote the file");
        Assert.Equal(20, StoredMoney(PrefsFile));
        // Ten staging folders were made. With .tmp-7 gone nine remain, and the missing one is
        // added back: 9 + 1 = 10, so the store removed none of the others.
        Assert.Equal(10, Directory.GetDirectories(_folder).Length + (Directory.Exists(PrefsFile + ".tmp-7") ? 0 : 1));
    }

    [Fact]
    public void A_folder_where_the_temporary_file_goes_is_left_alone_and_the_file_written_beside_it()
    {
        var blocker = Directory.CreateDirectory(PrefsFile + ".tmp");
        File.WriteAllText(Path.Combine(blocker.FullName, "keep.txt"), "mine");
        var store = Open();

        SavesEachOfThreeWrites(store);

        Assert.Empty(_capture.Entries);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(blocker.FullName, "keep.txt")));
        // Only the saved file and the blocking folder remain, so the staging file used instead was
        // not left behind.
        Assert.Equal(["prefs.json", "prefs.json.tmp"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Disposing_waits_for_the_last_write_and_a_later_flush_starts_a_new_writer()
    {
        // Opened without the helper, because the test handles both disposals itself.
        var store = PreferenceStore.Open(_folder, _log);
        store.SetInt("Money", 7);
        store.Flush();
        store.SetInt("LevelIndex", 2); // set but not flushed: a clean quit still saves it

        store.Dispose();

        // Comparing the full text also pins the layout: LevelIndex comes first although Money was
        // set first, and there is no whitespace.
        Assert.Equal("""{"LevelIndex":2,"Money":7}""", File.ReadAllText(PrefsFile));
        store.SetInt("Money", 8);
        store.Flush();
        store.Dispose();
        Assert.Equal(8, StoredMoney(PrefsFile));
        Assert.Empty(_capture.Entries);
    }
}

/// <summary>
/// Waits without a time limit and then reads the exit code, in that order because ExitCode throws
/// while the process is still running.
/// </summary>
internal static class ProcessExtensions
{
    public static int WaitForExitAndCode(this Process process)
    {
        process.WaitForExit();
        return process.ExitCode;
    }
}
