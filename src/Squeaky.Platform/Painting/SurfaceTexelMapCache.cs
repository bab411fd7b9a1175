using System.Runtime.CompilerServices;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Shares one <see cref="SurfaceTexelMap"/> per mesh, mesh version and mask size among all models, building
/// each at most once at a time even when asked from several threads. A map can be prepared ahead on a worker
/// thread; whoever asks for it meanwhile waits for that build instead of starting another. A built map lives as
/// long as its mesh: a mesh that is shared for the whole process keeps its map, one that goes takes its map along.
/// </summary>
public sealed class SurfaceTexelMapCache
{
    private readonly ConditionalWeakTable<Mesh, Dictionary<(int Version, int Width, int Height), Entry>> _byMesh = new();
    private readonly object _gate = new();

    // Builds in the background take turns, one at a time: each leaves about twice its map's size in large scratch
    // arrays behind, and all of a scene's at once would stack them up in memory. A build's own ray casts already
    // spread over the cores, so taking turns costs the load little time.
    private static readonly SemaphoreSlim BackgroundBuilds = new(1);

    /// <summary>
    /// Process-wide, as the engine's statics may be: it holds maps that never change once built, keyed by the mesh
    /// and version they were built from, is safe from any thread, and a hit is the map a fresh build would give.
    /// </summary>
    public static SurfaceTexelMapCache Shared { get; } = new();

    private sealed class Entry
    {
        public SurfaceTexelMap? Built;
        public Task<SurfaceTexelMap>? Building;
    }

    /// <summary>The map, built here unless it is built already or being built elsewhere (then this waits for it).</summary>
    public SurfaceTexelMap Get(Mesh mesh, int width = 512, int height = 512) =>
        Acquire(mesh, width, height, inBackground: false).GetAwaiter().GetResult();

    /// <summary>
    /// Starts building the map on a worker thread unless it is built or being built; the task holds the map
    /// for as long as the caller holds the task.
    /// </summary>
    public Task<SurfaceTexelMap> Prepare(Mesh mesh, int width = 512, int height = 512) =>
        Acquire(mesh, width, height, inBackground: true);

    private Task<SurfaceTexelMap> Acquire(Mesh mesh, int width, int height, bool inBackground)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, SurfaceTexelMap.MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, SurfaceTexelMap.MaxSize);
        var key = (mesh.Version, width, height);
        Task<SurfaceTexelMap> task;
        lock (_gate)
        {
            var maps = _byMesh.GetValue(mesh, static _ => new());
            RemoveOtherVersions(maps, key.Version);
            if (!maps.TryGetValue(key, out var entry)) maps.Add(key, entry = new Entry());
            if (entry.Built is { } built) return Task.FromResult(built);
            if (entry.Building is { } building) return building;
            task = inBackground
                ? new Task<SurfaceTexelMap>(() => BuildInTurn(mesh, width, height))
                : new Task<SurfaceTexelMap>(() => SurfaceTexelMap.Build(mesh, width, height));
            entry.Building = task;
            task.ContinueWith(done => Settle(entry, done), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        if (inBackground) task.Start(TaskScheduler.Default);
        else task.RunSynchronously(TaskScheduler.Default);
        return task;
    }

    private static SurfaceTexelMap BuildInTurn(Mesh mesh, int width, int height)
    {
        BackgroundBuilds.Wait();
        try
        {
            var map = SurfaceTexelMap.Build(mesh, width, height);
            // A game that allocates almost nothing while it plays would carry that scratch for a long time. In the
            // background, so the game's frames are not paused for it.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            return map;
        }
        finally
        {
            BackgroundBuilds.Release();
        }
    }

    // A finished build is kept with its mesh; a failed one is forgotten, so the next request tries again and says why.
    private void Settle(Entry entry, Task<SurfaceTexelMap> done)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(entry.Building, done)) return;
            entry.Building = null;
            if (done.IsCompletedSuccessfully) entry.Built = done.Result;
        }
    }

    private static void RemoveOtherVersions(Dictionary<(int Version, int Width, int Height), Entry> maps, int version)
    {
        if (maps.Count == 0) return;
        List<(int, int, int)>? stale = null;
        foreach (var key in maps.Keys)
            if (key.Version != version) (stale ??= []).Add(key);
        if (stale is null) return;
        foreach (var key in stale) maps.Remove(key);
    }
}
