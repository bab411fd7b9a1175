using System.Globalization;
using Squeaky.Platform.Files;
using Squeaky.Platform.Logging;

namespace Squeaky.Platform.Prefs;

/// <summary>
/// 32-bit integers under string keys, kept in <c>prefs.json</c> in the data folder. Flushing hands the values to a
/// writer thread that replaces the file atomically, and a broken file is set aside rather than lost, so the game
/// never starts on half its progress. Used from one thread, the game's.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>The store's file in its data folder.</summary>
    public const string FileName = "prefs.json";
    private static readonly TimeSpan DiskWait = TimeSpan.FromSeconds(10);


    /// <summary>A larger file is no store of ours (a few hundred keys fit in kilobytes); it is set aside unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _unsaved;
    private bool _saveBeforeNextFrame;
    private PreferenceWriter? _writer;
    private bool _writerStopped;

    private PreferenceStore(string? filePath, Log? log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>Raised after every <see cref="Flush"/>, whether or not it had anything to write.</summary>
    public event Action? Flushed;

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store with no file behind it: flushing only raises <see cref="Flushed"/>.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>Every file of a data folder's store: the file itself and the temporary files a write stages.</summary>
    public static IEnumerable<string> FilesIn(string dataDirectory)
    {
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        return PreferenceWriter.TemporaryPaths(path).Prepend(path);
    }

    /// <summary>Reads the store of a data folder, creating the folder when it is missing.</summary>
    public static PreferenceStore Open(string dataDirectory, Log log) => Open(dataDirectory, log, () => DateTime.UtcNow);

    internal static PreferenceStore Open(string dataDirectory, Log log, Func<DateTime> utcNow)
    {
        var folder = Path.GetFullPath(dataDirectory);
        var store = new PreferenceStore(Path.Combine(folder, FileName), log);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"prefs: cannot create the data folder {folder} ({e.Message}); starting from defaults");
            return store;
        }
        store.DiscardTornWrite();
        store.Load(utcNow);
        return store;
    }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _unsaved = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll()
    {
        _values.Clear();
        _unsaved = true;
    }

    /// <summary>The stored values in ordinal key order.</summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>
    /// Hands the unsaved changes to the writer thread and returns at once; the file then holds them within
    /// moments, replaced whole. A failed write is said once in the log and retried quietly with the latest
    /// values, which stay in memory meanwhile. Never throws.
    /// </summary>
    public void Flush()
    {
        HandUnsaved();
        ReportWriterNews();
        Flushed?.Invoke();
    }

    /// <summary>
    /// A flush whose values must survive even a kill: the host ends the frame with <see cref="SettleFrame"/>, which
    /// waits (at most <see cref="FrameSaveWait"/>) until the file holds them and whatever else the frame changed.
    /// For the moments a player would miss most: a won level, a purchase.
    /// </summary>
    public void FlushBeforeNextFrame()
    {
        Flush();
        _saveBeforeNextFrame = FilePath is not null;
    }

    /// <summary>Runs after each frame, before it is shown: completes a <see cref="FlushBeforeNextFrame"/> of that frame.</summary>
    public void SettleFrame()
    {
        if (!_saveBeforeNextFrame) return;
        _saveBeforeNextFrame = false;
        HandUnsaved();
        // Past the bound the write carries on behind the frame as any other does.
        _writer?.WaitForWrites(FrameSaveWait);
        ReportWriterNews();
    }

    /// <summary>
    /// Waits until the file holds everything flushed so far, or its write has failed (and was said); what is set
    /// but not flushed stays unsaved. A clean quit flushes and then waits.
    /// </summary>
    public void WaitForWrites()
    {
        if (_writer is not null && !_writer.WaitForWrites(StopWait))
            _log?.Error($"prefs: {FilePath} took longer than {StopWait.TotalSeconds:0.#} s to write; the last changes may be lost");
        ReportWriterNews();
    }

    /// <summary>
    /// Hands what is unsaved, waits for the last write and ends the writer thread; a later flush starts a new
    /// one. Raises no <see cref="Flushed"/>.
    /// </summary>
    public void Dispose()
    {
        HandUnsaved();
        if (_writer is null || _writerStopped) return;
        WaitForWrites();
        var ended = _writer.Stop(StopWait);
        ReportWriterNews();
        // A writer still stuck in a write is kept: a later flush queues behind it rather than racing it.
        if (ended) _writer = null;
        else _writerStopped = true;
    }

    /// <summary>The longest a frame waits for a save that must be on disk before the next frame is shown.</summary>
    public TimeSpan FrameSaveWait { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>How long <see cref="WaitForWrites"/> and <see cref="Dispose"/> wait for the disk.</summary>
    internal TimeSpan StopWait { get; set; } = DiskWait;

    /// <summary>Runs on the writer thread before each write; tests hold a write up with it.</summary>
    internal Action? WriteStarting { get; set; }

    private void HandUnsaved()
    {
        if (FilePath is null || !_unsaved) return;
        if (_writerStopped)
        {
            _writerStopped = false;
            if (!_writer!.Resume()) _writer = null;
        }
        _writer ??= new PreferenceWriter(FilePath, WriteStarting);
        _writer.Hand(_values);
        _unsaved = false;
    }

    /// <summary>Files written by this store's writer thread so far.</summary>
    internal long FilesWritten => _writer?.Written ?? 0;

    private void ReportWriterNews()
    {
        if (_writer is null) return;
        while (_writer.TryTakeNews(out var text, out var isFailure))
        {
            if (isFailure) _log?.Error(text);
            else _log?.Info(text);
        }
    }

    /// <summary>A temporary file left by a crash mid-flush is never the truth; the old file still is.</summary>
    private void DiscardTornWrite()
    {
        foreach (var temporary in PreferenceWriter.TemporaryPaths(FilePath!))
            if (File.Exists(temporary)) TryDelete(temporary);
    }

    private void Load(Func<DateTime> utcNow)
    {
        var path = FilePath!;
        string problem;
        switch (FileKinds.Of(path))
        {
            // A folder there is said by the first save that cannot replace it.
            case FileKind.Missing or FileKind.Directory:
                return;
            case FileKind.Regular:
                try
                {
                    var dropped = new List<string>();
                    if (TryReadBounded(path, out var bytes, out problem) && PreferenceJson.TryRead(bytes, out var values, out problem, dropped))
                    {
                        foreach (var (key, value) in values) _values.Add(key, value);
                        if (dropped.Count > 0) _log?.Warning($"prefs: {path}: {string.Join("; ", dropped)}; left out, every other key is kept");
                        return;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"it cannot be read ({e.Message})";
                }
                break;
            default:
                // Opening a pipe would wait for a writer that never comes.
                problem = "it is not a regular file";
                break;
        }
        _log?.Error($"prefs: {path} is unusable: {problem}; {SetAside(path, utcNow())}; starting from defaults");
    }

    private static bool TryReadBounded(string path, out byte[] bytes, out string problem)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // Read up to the bound rather than trusting the length the file claims, which may be stale.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes)
            {
                (bytes, problem) = ([], $"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
                return false;
            }
            buffer.Write(chunk, 0, read);
        }
        (bytes, problem) = (buffer.ToArray(), "");
        return true;
    }

    /// <summary>Moves a broken file out of the way, keeping it for whoever wants to look at it.</summary>
    private static string SetAside(string path, DateTime utcNow)
    {
        var stem = $"{path}.corrupt-{utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{stem}-{n}";
        try
        {
            File.Move(path, target);
            return $"moved it to {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    // Quietly: a temporary file that stays is discarded at the next open, or replaced by the next flush.
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
