/*
 * Tests the normal life of the preference store: setting and reading integers, saving, reopening,
 * and saving at the end of a frame. Changes live in memory until a flush, whose disk write may
 * finish later, so tests wait for writes before they read the file. Reopening the same folder with
 * a second store stands for a restart of the program. Each test has its own temporary folder and a
 * captured log, which must stay empty where nothing is wrong.
 */
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-prefs-").FullName;
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log = new();

    public PreferenceStoreTests() => _log.AddSink(_capture);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    private PreferenceStore Open() => PreferenceStore.Open(_folder, _log);

    /// <summary>A win as the game has it: one handler saves at once, another changes a key after it in the same frame.</summary>
    private sealed class Winner : Component
    {
        protected internal override void Update()
        {
            // Acts in a single frame, so later frames cannot repeat the save and hide a late one.
            if (World.Time.FrameCount != 2) return;
            World.Prefs.SetInt("Money", 0);
            World.Prefs.FlushBeforeNextFrame();
            // Set after the save was requested. A save that took its values at the request would
            // miss this key.
            World.Prefs.SetInt("LevelIndex", 1);
        }
    }

    [Fact]
    public void A_save_asked_to_come_before_the_next_frame_is_on_disk_when_the_frame_ends_with_the_whole_frame_in_it()
    {
        var store = Open();
        // An older value is saved first, so a file still holding 90 would show that the frame's
        // save did not arrive.
        store.SetInt("Money", 90);
        store.Flush();
        // The bound is for the game's frames; here the disk of a busy test machine gets all the time it needs.
        store.FrameSaveWait = TimeSpan.FromSeconds(20);
        using var host = new HeadlessHost(prefs: store);
        host.World.CreateObject("Winner").AddComponent<Winner>();

        // Three frames are enough to pass frame count 2. The host is still alive when the file is
        // read, so its disposal cannot be what saved the values.
        host.RunFrames(3);

        // Read straight from the disk, without waiting for the writer: this is what a kill -9 would leave.
        Assert.Equal("""{"LevelIndex":1,"Money":0}""", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void Values_survive_a_flush_and_reopen()
    {
        var store = Open();
        store.SetInt("Money", 37);
        store.SetInt("LevelIndex", 1);
        store.SetInt("Lowest", int.MinValue);
        store.SetInt("Highest", int.MaxValue);
        // A non-ASCII letter, quotes and a line feed in the key check that escaping on write is
        // undone on read.
        store.SetInt("Grösse \"quoted\"\n", -5);
        // Sets the key a second time, so the last value, 38, must be the one saved.
        store.SetInt("Money", 38);
        store.Flush();
        store.WaitForWrites();

        var reopened = Open();

        Assert.Equal(store.Snapshot(), reopened.Snapshot());
        Assert.Equal(38, reopened.GetInt("Money", 0));
        Assert.Equal(-5, reopened.GetInt("Grösse \"quoted\"\n", 0));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Writes_one_object_with_keys_in_ordinal_order()
    {
        var store = Open();
        store.SetInt("Money", 37);
        store.SetInt("apple", 2);
        store.SetInt("LevelIndex", 1);
        store.Flush();
        store.WaitForWrites();

        // Ordinal order compares character codes, so capitals come before small letters and
        // "apple" is last.
        Assert.Equal("""{"LevelIndex":1,"Money":37,"apple":2}""", File.ReadAllText(PrefsFile));
        Assert.Equal(PrefsFile, store.FilePath);
        // Nothing else may be left in the folder, including the temporary file used for writing.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_keys_give_the_default()
    {
        var store = Open();
        store.SetInt("Money", 0);

        // A stored 0 counts as present and must not be taken for a missing key.
        Assert.Equal((0, true), (store.GetInt("Money", 9), store.HasKey("Money")));
        // Keys are case-sensitive, so "money" is missing even though "Money" is set.
        Assert.Equal((9, false), (store.GetInt("money", 9), store.HasKey("money")));
    }

    [Fact]
    public void Snapshot_is_sorted_and_does_not_follow_later_changes()
    {
        var store = Open();
        store.SetInt("b", 3);
        store.SetInt("B", 2);
        store.SetInt("a", 1);

        var snapshot = store.Snapshot();
        // Added after the snapshot was taken, so it must not show up there.
        store.SetInt("c", 4);

        Assert.Equal(["B", "a", "b"], snapshot.Keys);
        Assert.False(snapshot.ContainsKey("c"));
    }

    [Fact]
    public void A_torn_write_left_by_a_crash_is_ignored_and_removed()
    {
        File.WriteAllText(PrefsFile, """{"Money":5}""");
        // Stands for a write cut off halfway. The main file is still whole, so its 5 wins and the
        // leftover is deleted without a log entry.
        File.WriteAllText(PrefsFile + ".tmp", """{"Money":99,"Lev""");

        var store = Open();

        Assert.Equal(5, store.GetInt("Money", 0));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Flush_writes_only_unsaved_changes_but_always_reports()
    {
        // Hand-formatted, so any rewrite would show.
        const string handWritten = "{ \"Money\" : 5 }\n";
        File.WriteAllText(PrefsFile, handWritten);
        var store = Open();
        var flushes = 0;
        store.Flushed += () => flushes++;

        store.Flush();

        store.WaitForWrites();
        // Setting the value already held is no change, so the next flush must leave the hand-made
        // spacing alone.
        store.SetInt("Money", 5);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal(handWritten, File.ReadAllText(PrefsFile));

        store.SetInt("Money", 6);
        store.Flush();
        store.WaitForWrites();
        Assert.Equal("""{"Money":6}""", File.ReadAllText(PrefsFile));
        // Counts all three flushes, including the two that had nothing to write.
        Assert.Equal(3, flushes);
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file()
    {
        var store = Open();
        store.SetInt("Money", 37);
        store.Flush();
        store.WaitForWrites();

        store.DeleteAll();
        // Checked before the flush: memory is emptied at once, while the file changes only with
        // the save.
        Assert.False(store.HasKey("Money"));
        store.Flush();
        store.WaitForWrites();

        // The file is kept and holds an empty object rather than being removed.
        Assert.Equal("{}", File.ReadAllText(PrefsFile));
        Assert.Empty(Open().Snapshot());
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Two levels are missing, so the parent has to be created as well.
        var nested = Path.Combine(_folder, "not", "yet");

        var store = PreferenceStore.Open(nested, _log);
        store.SetInt("Money", 1);
        store.Flush();
        store.WaitForWrites();

        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
    }

    [Fact]
    public void An_in_memory_store_has_no_file_and_still_reports_flushes()
    {
        var store = PreferenceStore.InMemory();
        var flushes = 0;
        store.Flushed += () => flushes++;
        store.SetInt("Money", 3);

        store.Flush();

        // With no file there is nothing to wait for, and the call must still return.
        store.WaitForWrites();

        Assert.Null(store.FilePath);
        Assert.Equal((3, 1), (store.GetInt("Money", 0), flushes));
    }
}
