using System.Buffers;
using System.Diagnostics;
using System.Text.Json;

namespace Squeaky.Platform.Prefs;

/// <summary>
/// Writes the preference file on a thread of its own, so the game never waits for the disk. Snapshots handed
/// over while a write runs are coalesced: the next write always takes the latest. Every write replaces the file
/// atomically (a synced temporary file, made afresh, renamed over it). A write that fails is retried with the
/// latest state at most once a second until one succeeds; the store hears of the first failure and of the
/// recovery once each.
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
    private readonly SyncedFile[] _staging;
    private readonly Action? _writeStarting;
    private string[] _sortedKeys = [];

    // Guarded by _gate.
    private Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private bool _hasPending;
    private long _handed;
    private long _attempted;
    private bool _failing;
    private long _retryAt;
    private readonly Queue<(string Text, bool IsFailure)> _news = new();
    private bool _stopping;
    private bool _ended;
    private long _written;

    // The writer thread's own copy of the state it is writing.
    private Dictionary<string, int> _working = new(StringComparer.Ordinal);

    /// <param name="writeStarting">Runs on the writer thread before each write; tests hold a write up with it.</param>
    public PreferenceWriter(string path, Action? writeStarting = null)
    {
        _path = path;
        _writeStarting = writeStarting;
        _staging = [.. TemporaryPaths(path).Select(p => new SyncedFile(p))];
        _json = new Utf8JsonWriter(_buffer);
        _thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    /// <summary>The places a write may stage its temporary file: the usual one, then beside it if a folder takes that.</summary>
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

    /// <summary>
    /// Blocks until every handed snapshot has been tried at least once, or saving is failing (said already, and
    /// retried on its own clock); false if the disk took longer than <paramref name="timeout"/>.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_attempted < _handed && !_failing && !_ended)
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

    /// <summary>Waits for the last write (one last try if it was failing), then ends the thread; false if it is still writing.</summary>
    public bool Stop() => Stop(QuitWait);

    internal bool Stop(TimeSpan wait)
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        return _thread.Join(wait);
    }

    /// <summary>
    /// Takes back a <see cref="Stop"/> whose thread is still writing, so later states queue behind that write
    /// instead of racing it from a second writer; false once the thread has ended.
    /// </summary>
    public bool Resume()
    {
        lock (_gate)
        {
            if (_ended) return false;
            _stopping = false;
            return true;
        }
    }

    public void Dispose() => Stop();

    private void Run()
    {
        var unwritten = false;
        long version = 0;
        while (true)
        {
            bool lastTry;
            lock (_gate)
            {
                while (true)
                {
                    var due = !_failing || _stopping || Stopwatch.GetTimestamp() >= _retryAt;
                    if (_hasPending && due)
                    {
                        (_pending, _working) = (_working, _pending);
                        _hasPending = false;
                        version = _handed;
                        unwritten = true;
                        break;
                    }
                    if (unwritten && due) break;
                    if (_stopping && !unwritten && !_hasPending)
                    {
                        End();
                        return;
                    }
                    // A failing save waits out its second however many flushes come meanwhile.
                    if (_failing) Monitor.Wait(_gate, TimeUntil(_retryAt));
                    else Monitor.Wait(_gate);
                }
                lastTry = _stopping;
            }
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
                else
                {
                    if (!_failing)
                        Tell($"prefs: cannot write {_path} ({problem}); the values stay in memory and saving is retried every second", isFailure: true);
                    _failing = true;
                    _retryAt = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
                }
                Monitor.PulseAll(_gate);
                if (lastTry && !written && !_hasPending)
                {
                    End();
                    return;
                }
            }
        }
    }

    private void End()
    {
        _ended = true;
        Monitor.PulseAll(_gate);
    }

    private static TimeSpan TimeUntil(long timestamp)
    {
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp);
        return left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1);
    }

    private void Tell(string text, bool isFailure) => _news.Enqueue((text, isFailure));

    // Anything at all is caught: this thread must never take the game down (a key the JSON writer refuses, say).
    private bool TryWrite(out string problem)
    {
        try
        {
            _writeStarting?.Invoke();
            Serialize();
            if (TryStageAndReplace(out problem)) return true;
            // The data folder may have gone since the store was opened.
            var folder = Path.GetDirectoryName(_path)!;
            if (Directory.Exists(folder)) return false;
            Directory.CreateDirectory(folder);
            return TryStageAndReplace(out problem);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Stages under the first name that no folder takes (a folder there is someone's, left alone), then renames.</summary>
    private bool TryStageAndReplace(out string problem)
    {
        foreach (var staging in _staging)
        {
            try
            {
                // On disk before the rename, so a crash leaves either the old file or the whole new one.
                if (!staging.WriteNew(_buffer.WrittenSpan)) continue;
            }
            catch (Exception e)
            {
                problem = e.Message;
                return false;
            }
            try
            {
                File.Move(staging.Path, _path, overwrite: true);
                problem = "";
                return true;
            }
            catch (Exception e)
            {
                problem = e.Message;
                DeleteQuietly(staging.Path);
                return false;
            }
        }
        problem = $"a folder sits at every name it stages the file under ({Path.GetFileName(_staging[0].Path)}, then -1 to -9)";
        return false;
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
