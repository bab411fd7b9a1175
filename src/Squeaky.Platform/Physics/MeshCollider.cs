using System.Numerics;
using System.Runtime.CompilerServices;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A triangle mesh that rays hit, through a bounding-volume hierarchy built once per mesh and shared by every
/// collider of that mesh. Hits carry the triangle, its barycentric coordinate and the texture coordinate.
/// </summary>
public sealed class MeshCollider : Collider, IPreparedAhead
{
    // Process-wide, as the engine's statics may be: immutable hierarchies keyed by the mesh and version they
    // were built from, behind a lock, going with their mesh; a hit hits exactly what a fresh build would.
    private static readonly ConditionalWeakTable<Mesh, BuiltBvh> Cache = new();
    private static readonly object CacheGate = new();

    public Mesh? mesh;

    private TriangleBvh? _bvh;
    private Mesh? _bvhMesh;
    private int _bvhVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    // Built at most once per mesh version; a worker preparing it and a collider asking for it share one build.
    private sealed class BuiltBvh(Mesh mesh)
    {
        public readonly int Version = mesh.Version;
        public readonly Lazy<TriangleBvh> Bvh = new(() => TriangleBvh.Build(mesh.Positions, mesh.Indices));
    }

    /// <summary>Builds the hierarchy of a mesh on a worker thread, so the collider that next uses it finds it ready.</summary>
    internal static Task PrepareAhead(Mesh mesh)
    {
        var built = Entry(mesh);
        return built.Bvh.IsValueCreated ? Task.CompletedTask : Task.Run(() => built.Bvh.Value);
    }

    Task? IPreparedAhead.PrepareAhead() =>
        (mesh ?? GetComponent<MeshFilter>()?.mesh) is { } source ? PrepareAhead(source) : null;

    /// <summary>The hierarchy every collider of the mesh shares, built here unless it is built or being built.</summary>
    internal static TriangleBvh SharedBvh(Mesh mesh) => Entry(mesh).Bvh.Value;

    private static BuiltBvh Entry(Mesh mesh)
    {
        lock (CacheGate)
        {
            if (!Cache.TryGetValue(mesh, out var built) || built.Version != mesh.Version)
            {
                built = new BuiltBvh(mesh);
                Cache.AddOrUpdate(mesh, built);
            }
            return built;
        }
    }

    protected internal override void OnEnable()
    {
        mesh ??= GetComponent<MeshFilter>()?.mesh;
        EnsureBvh();
        base.OnEnable();
    }

    private TriangleBvh? EnsureBvh()
    {
        if (mesh is null) return null;
        if (_bvh is not null && ReferenceEquals(_bvhMesh, mesh) && _bvhVersion == mesh.Version) return _bvh;
        var built = Entry(mesh);
        _bvh = built.Bvh.Value;
        _bvhMesh = mesh;
        _bvhVersion = built.Version;
        return _bvh;
    }

    private protected override bool RaycastLocal(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var bvh = _bvh;
        var source = _bvhMesh;
        if (bvh is null || source is null || !bvh.RaycastNearest(ray, maxDistance, out var found)) return false;
        var i = found.TriangleIndex * 3;
        var indices = source.Indices;
        var uvs = source.Uv;
        var u = found.Barycentric.X;
        var v = found.Barycentric.Y;
        var uv = uvs[indices[i]] * (1 - u - v) + uvs[indices[i + 1]] * u + uvs[indices[i + 2]] * v;
        hit = new RaycastHit
        {
            Distance = found.Distance,
            Normal = found.Normal,
            TriangleIndex = found.TriangleIndex,
            Barycentric = found.Barycentric,
            TextureCoord = uv,
        };
        return true;
    }

    private protected override Bounds LocalBounds => mesh?.Bounds ?? default;

    internal override float LocalVolume
    {
        get
        {
            var size = LocalBounds.Size;
            return size.X * size.Y * size.Z;
        }
    }

    internal override Vector3 UnitInertia => BoxCollider.BoxInertia(LocalBounds.Size);

    internal override Vector3 LocalCenter => LocalBounds.Center;
}
