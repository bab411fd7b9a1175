using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Shares one <see cref="SurfaceTexelMap"/> per mesh, mesh version and mask size among all models, building
/// each at most once even when asked from several threads. Holds meshes weakly; older versions are dropped.
/// </summary>
public sealed class SurfaceTexelMapCache
{
    private readonly ConditionalWeakTable<Mesh, ConcurrentDictionary<(int Version, int Width, int Height),
        Lazy<SurfaceTexelMap>>> _byMesh = new();

    public static SurfaceTexelMapCache Shared { get; } = new();

    public SurfaceTexelMap Get(Mesh mesh, int width = 512, int height = 512)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, SurfaceTexelMap.MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, SurfaceTexelMap.MaxSize);
        var maps = _byMesh.GetValue(mesh, static _ => new());
        var version = mesh.Version;
        foreach (var key in maps.Keys)
            if (key.Version != version) maps.TryRemove(key, out _);
        var entry = maps.GetOrAdd((version, width, height),
            static (key, m) => new Lazy<SurfaceTexelMap>(() => SurfaceTexelMap.Build(m, key.Width, key.Height)), mesh);
        return entry.Value;
    }
}
