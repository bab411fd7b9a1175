using System.Buffers;
using System.Diagnostics;
using System.Text.Json;

namespace Squeaky.Platform.Prefs;

/// <summary>
/// Writes the preference file on a thread of its own, so the game never waits for the disk. Snapshots handed
/// over while a write runs are coalesced: the next write always takes the latest. Every write replaces the file
/// atomically (a synced temporary file renamed over it). A write that fails is retried quietly with the latest
/// state until one succeeds; the store hears of the first failure and of the recovery once each.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private SyncedFile _temporary;
    private string[] _sortedKeys = [];

    // Guarded by _gate.
    private Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private bool _hasPending;
    private long _handed;
    private long _attempted;
    private bool _failing;
    private readonly Queue<(string Text, bool IsFailure)> _news = new();
    private bool _stopping;
    private long _written;

    // The writer thread's own copy of the state it is writing.
    private Dictionary<string, int> _working = new(StringComparer.Ordinal);

    public PreferenceWriter(string path)
    {
        _path = path;
        _temporary = new SyncedFile(TemporaryPaths(path).First());
        _json = new Utf8JsonWriter(_buffer);
        _thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    /// <summary>The places a write may stage its temporary file: the usual one, then beside it if that is taken by a folder.</summary>
    public static IEnumerable<string> TemporaryPaths(string path)
    {
        yield return path + ".tmp";
        for (var n = 1; n <= 9; n++) yield return $"{path}.tmp-{n}";
    }

    /// <summary>Copies the values for the next write and returns at once; allocates nothing once the keys are known.</summary>
    public void Hand(Dictionary<string, int> values)
    {
        lock (_gate)
        {
            _pending.Clear();
            foreach (var (key, value) in values) _pending[key] = value;
            _hasPending = true;
            _handed++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every handed snapshot has been tried at least once; false if the disk took too long.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_attempted < _handed)
            {
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Files written so far: fewer than the snapshots handed when bursts were coalesced.</summary>
    public long Written
    {
        get
        {
            lock (_gate) return _written;
        }
    }

    /// <summary>The oldest failure or recovery not yet told; the store logs each once, on its own thread.</summary>
    public bool TryTakeNews(out string text, out bool isFailure)
    {
        lock (_gate)
        {
            var told = _news.TryDequeue(out var news);
            (text, isFailure) = told ? news : ("", false);
            return told;
        }
    }

    /// <summary>Waits for the last write (one last try if it was failing), then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(QuitWait);
    }

    private void Run()
    {
        var unwritten = false;
        long version = 0;
        while (true)
        {
            lock (_gate)
            {
                if (!_hasPending && !_stopping)
                    Monitor.Wait(_gate, unwritten ? RetryInterval : Timeout.InfiniteTimeSpan);
                if (_hasPending)
                {
                    (_pending, _working) = (_working, _pending);
                    _hasPending = false;
                    version = _handed;
                    unwritten = true;
                }
                else if (_stopping && !unwritten) return;
            }
            if (!unwritten) continue;
            var written = TryWrite(out var problem);
            lock (_gate)
            {
                _attempted = Math.Max(_attempted, version);
                if (written)
                {
                    _written++;
                    unwritten = false;
                    if (_failing) Tell($"prefs: {_path} is written again", isFailure: false);
                    _failing = false;
                }
                else if (!_failing)
                {
                    _failing = true;
                    Tell($"prefs: cannot write {_path} ({problem}); the values stay in memory and saving is retried quietly", isFailure: true);
                }
                Monitor.PulseAll(_gate);
                if (_stopping && !_hasPending) return;
            }
        }
    }

    private void Tell(string text, bool isFailure) => _news.Enqueue((text, isFailure));

    private bool TryWrite(out string problem)
    {
        Serialize();
        if (TryWriteReplacing(out problem)) return true;
        // The folder may have gone since the store was opened, or a folder may now sit where the temporary file goes.
        var folder = Path.GetDirectoryName(_path)!;
        var beside = TemporaryPaths(_path).FirstOrDefault(p => !Directory.Exists(p)) ?? _temporary.Path;
        if (Directory.Exists(folder) && beside == _temporary.Path) return false;
        _temporary = new SyncedFile(beside);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        return TryWriteReplacing(out problem);
    }

    private bool TryWriteReplacing(out string problem)
    {
        problem = "";
        try
        {
            WriteReplacing();
            return true;
        }
        // Anything at all: this thread must never take the game down (a pipe where the file goes cannot be synced).
        catch (Exception e)
        {
            problem = e.Message;
            DeleteQuietly(_temporary.Path);
            return false;
        }
    }

    private void WriteReplacing()
    {
        // On disk before the rename, so a crash leaves either the old file or the whole new one.
        _temporary.Write(_buffer.WrittenSpan);
        File.Move(_temporary.Path, _path, overwrite: true);
    }

    private void Serialize()
    {
        if (!SameKeys())
        {
            _sortedKeys = [.. _working.Keys];
            Array.Sort(_sortedKeys, StringComparer.Ordinal);
        }
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        PreferenceJson.Write(_json, _sortedKeys, _working);
    }

    private bool SameKeys()
    {
        if (_sortedKeys.Length != _working.Count) return false;
        foreach (var key in _sortedKeys)
            if (!_working.ContainsKey(key)) return false;
        return true;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception)
        {
        }
    }
}
