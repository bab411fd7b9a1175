using Squeaky.Platform.Rendering;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The GPU copy of every mesh drawn lately: uploaded on first use, again when its version moves, and freed after
/// it has gone undrawn for a while (scene loads leave old meshes behind).
/// </summary>
internal sealed class MeshUploads : IDisposable
{
    private const int FramesKeptUnused = 120;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _expired = [];

    private sealed class Entry(GpuMesh gpu)
    {
        public GpuMesh Gpu = gpu;
        public int LastUsedFrame;
    }

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(new GpuMesh(mesh));
            _entries.Add(mesh, entry);
        }
        else if (entry.Gpu.Version != mesh.Version && !entry.Gpu.TryUpdate(mesh))
        {
            entry.Gpu.Dispose();
            entry.Gpu = new GpuMesh(mesh);
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Frees meshes not drawn for a while; cheap enough to call every frame.</summary>
    public void ReleaseUnused(int frame)
    {
        if (frame % FramesKeptUnused != 0) return;
        foreach (var (mesh, entry) in _entries)
            if (frame - entry.LastUsedFrame > FramesKeptUnused) _expired.Add(mesh);
        foreach (var mesh in _expired)
        {
            _entries[mesh].Gpu.Dispose();
            _entries.Remove(mesh);
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) entry.Gpu.Dispose();
        _entries.Clear();
    }
}
