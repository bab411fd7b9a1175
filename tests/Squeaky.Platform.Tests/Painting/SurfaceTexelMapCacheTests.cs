/*
 * Checks when SurfaceTexelMapCache returns a stored map and when it builds another. Reference
 * identity is the measure: the same mesh instance at the same size shares a map, also under
 * parallel calls, while another size, an equal but separate mesh or a changed mesh does not.
 */
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class SurfaceTexelMapCacheTests
{
    [Fact]
    public void Models_of_one_mesh_and_size_share_a_map()
    {
        var cache = new SurfaceTexelMapCache();
        var mesh = TestMeshes.CubeGrid();

        var first = cache.Get(mesh, 48, 32);

        Assert.Same(first, cache.Get(mesh, 48, 32));
        Assert.NotSame(first, cache.Get(mesh, 96, 64));
        Assert.NotSame(first, cache.Get(TestMeshes.CubeGrid(), 48, 32));
    }

    [Fact]
    public void A_changed_mesh_gets_a_new_map()
    {
        var cache = new SurfaceTexelMapCache();
        var mesh = TestMeshes.Quad();
        var before = cache.Get(mesh, 16, 16);

        // Pulling corner (1, 1) in to (0.5, 0.5) leaves two triangles of area 0.25 each, so about
        // half the square stays covered.
        mesh.Uv[2] = new(0.5f, 0.5f);
        mesh.MarkChanged();
        var after = cache.Get(mesh, 16, 16);

        Assert.NotSame(before, after);
        Assert.True(after.CoveredCount < before.CoveredCount);
    }

    [Fact]
    public void Concurrent_requests_build_one_map()
    {
        var cache = new SurfaceTexelMapCache();
        var mesh = TestMeshes.UvSphere();
        var maps = new SurfaceTexelMap[16];

        Parallel.For(0, maps.Length, i => maps[i] = cache.Get(mesh, 256, 128));

        Assert.All(maps, m => Assert.Same(maps[0], m));
    }
}
