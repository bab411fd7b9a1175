using System.Collections.Concurrent;
using Squeaky.Platform.Import;
using Squeaky.Platform.Scene;

/// <summary>
/// Brings players' models into the ladder. Each file in the levels folder is imported on a worker thread while
/// the game runs; finished ones join the level list in name order, and one that fails writes one error line
/// naming the file and is left out. A player already past the designer's levels may be on an imported one, so
/// for them the scene waits for the imports while it loads: a level index then means the same list every run
/// with the same files, and an index inside the designer's part always means the same designer level.
/// </summary>
public sealed class LevelImporter : Component
{
    [SceneField] private LevelManager? levelManager;

    // Imports outlive a scene: a restart or a trip to the studio reloads the scene, and the same unchanged file
    // should not be read again. Keyed by the file's and its settings' size and time, so an edited one is.
    private static readonly ConcurrentDictionary<(string Path, long Length, DateTime Written, DateTime SettingsWritten), Task<ImportedLevel>> Imports = new();

    private readonly List<(string Path, Task<ImportedLevel> Work)> _pending = [];

    /// <summary>Model files still being imported.</summary>
    public int Pending => _pending.Count;

    /// <summary>Runs on creation, while the scene loads: starts the imports (or takes the one --level model).</summary>
    protected override void Awake()
    {
        if (levelManager is null) return;
        var source = World.Service<LevelImportSource>();
        if (source.OnlyLevel is { } only)
        {
            if (Template(only) is { } level) levelManager.PlayOnly(level);
            return;
        }
        if (source.LevelsFolder is not { } folder) return;
        foreach (var file in LevelFolder.ModelFiles(folder, line => World.Log.Error($"Levels: {line}")))
            _pending.Add((file, Import(file)));
        if (_pending.Count == 0 || levelManager.LevelIndex < levelManager.Levels.Count) return;
        Task.WhenAll(_pending.Select(p => p.Work)).ContinueWith(_ => { }).Wait();
        TakeFinished();
    }

    /// <summary>Runs every frame: adds the imports that have finished, keeping the list in name order.</summary>
    protected override void Update() => TakeFinished();

    private void TakeFinished()
    {
        while (_pending.Count > 0 && _pending[0].Work.IsCompleted)
        {
            var (path, work) = _pending[0];
            _pending.RemoveAt(0);
            if (work.IsCompletedSuccessfully)
            {
                if (Template(work.Result) is { } level) levelManager!.AddLevel(level);
                continue;
            }
            var problem = work.Exception?.InnerException is ModelImportException refused
                ? refused.Message
                : $"{Path.GetFileName(path)}: {work.Exception?.InnerException?.Message}";
            World.Log.Error($"Levels: {problem}; it is left out");
        }
    }

    private static Task<ImportedLevel> Import(string file)
    {
        var info = new FileInfo(file);
        var settings = new FileInfo(LevelSettingsFile.PathFor(file));
        var key = (info.FullName, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default,
            settings.Exists ? settings.LastWriteTimeUtc : default);
        return Imports.GetOrAdd(key, _ => OnOwnThread(() => ImportedLevel.Read(file)));
    }

    /// <summary>
    /// Runs an import on a thread of its own below the game's priority: the pool's threads stay free for the
    /// frame's own parallel work, which would otherwise wait behind a second of importing.
    /// </summary>
    private static Task<ImportedLevel> OnOwnThread(Func<ImportedLevel> read)
    {
        var result = new TaskCompletionSource<ImportedLevel>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                result.SetResult(read());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Model import",
        };
        thread.Start();
        return result.Task;
    }

    private LevelDefinition? Template(ImportedLevel imported)
    {
        foreach (var warning in imported.Model.Warnings) World.Log.Warning($"Levels: {Path.GetFileName(imported.Path)}: {warning}");
        var look = levelManager!.Levels.FirstOrDefault(level => level.model is not null)?.model;
        if (look is null)
        {
            World.Log.Error($"Levels: {Path.GetFileName(imported.Path)}: there is no designer level to take the look from; it is left out");
            return null;
        }
        return imported.Settings.ToDefinition(imported.DefaultName, ImportedTemplate.Build(World, imported, look));
    }
}
