/*
 * Checks that work done ahead of need gives the same result as work done on demand, and that it is
 * found again rather than repeated. The first tests use SurfaceTexelMapCache alone: equal maps,
 * one build shared by Prepare and Get, and a lifetime tied to the mesh. The next ones go through a
 * world, where a scene calls PrepareAhead on a template and either the load or the first frame
 * waits for the result. The last class follows a mask's byte array from a destroyed model to the
 * next one of the same size.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Painting;

/// <summary>What a model needs, built ahead on a worker thread, is the same as what is built where it is needed.</summary>
public sealed class PreparedAheadTests
{
    public static TheoryData<string> Meshes => ["cube", "sphere", "fan"];

    private static Mesh MeshNamed(string name) => name switch
    {
        "cube" => TestMeshes.CubeGrid(),
        "sphere" => TestMeshes.UvSphere(),
        _ => TestMeshes.QuadFan(),
    };

    private static void AssertSameMap(SurfaceTexelMap expected, SurfaceTexelMap actual)
    {
        Assert.Equal((expected.Width, expected.Height, expected.CoveredCount), (actual.Width, actual.Height, actual.CoveredCount));
        Assert.Equal(expected.X, actual.X);
        Assert.Equal(expected.Y, actual.Y);
        Assert.Equal(expected.Z, actual.Z);
        Assert.Equal(expected.Pixel, actual.Pixel);
        Assert.Equal(expected.Weight, actual.Weight);
        Assert.Equal(expected.TotalWeight, actual.TotalWeight);
        Assert.Equal(expected.SlotOfPixel, actual.SlotOfPixel);
        Assert.Equal(expected.GutterStart, actual.GutterStart);
        Assert.Equal(expected.GutterTarget, actual.GutterTarget);
        Assert.Equal(expected.GutterSource, actual.GutterSource);
        Assert.Equal(expected.CellFirstRow, actual.CellFirstRow);
        Assert.Equal(expected.CellLastRow, actual.CellLastRow);
    }

    /// <summary>The same strokes on masks of both maps: the grid and the packed blocks behave alike too.</summary>
    private static void AssertPaintsAlike(SurfaceTexelMap expected, SurfaceTexelMap actual, Mesh mesh)
    {
        var a = new DirtMask(expected);
        var b = new DirtMask(actual);
        var coverageA = new AlphaCoverage(a, 0.5f);
        var coverageB = new AlphaCoverage(b, 0.5f);
        var bounds = mesh.Bounds;
        for (var i = 0; i < 12; i++)
        {
            var t = i / 12f;
            // As t runs from 0 to 11/12, the centre crosses from low x and high y to high x and
            // low y while z swings about the middle. The radius grows from 5% to about 14% of the
            // bounds' diagonal, so the strokes differ in place and size.
            var centre = Vector3.Lerp(bounds.Min, bounds.Max, new Vector3(t, 1 - t, 0.5f + 0.4f * MathF.Sin(7 * t)));
            var radius = bounds.Size.Length() * (0.05f + 0.1f * t);
            Assert.Equal(SphereStroke.Paint(a, centre, radius, 0.5f + 0.5f * t, 1f), SphereStroke.Paint(b, centre, radius, 0.5f + 0.5f * t, 1f));
        }
        Assert.True(a.Rgba.SequenceEqual(b.Rgba));
        Assert.Equal(coverageA.Ratio, coverageB.Ratio);
        Assert.True(coverageA.Ratio < 1f, "the strokes cleaned something");
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public async Task A_map_prepared_on_a_worker_is_the_map_built_where_it_is_needed(string name)
    {
        var mesh = MeshNamed(name);
        // A fresh cache can't hold a map for this mesh yet, so Prepare has to build one.
        var prepared = await new SurfaceTexelMapCache().Prepare(mesh, 96, 64);
        var onDemand = SurfaceTexelMap.Build(mesh, 96, 64);

        AssertSameMap(onDemand, prepared);
        AssertPaintsAlike(onDemand, prepared, mesh);
    }

    [Fact]
    public async Task Asking_while_a_preparation_runs_waits_for_it_instead_of_building_again()
    {
        var cache = new SurfaceTexelMapCache();
        var mesh = TestMeshes.UvSphere();

        var preparing = cache.Prepare(mesh, 256, 128);
        // Get is called without awaiting the preparation, so it has to wait for that build itself.
        // Should the build already be done, the checks still hold, since both calls must return
        // the same instance.
        var asked = cache.Get(mesh, 256, 128);

        Assert.Same(await preparing, asked);
        Assert.Same(asked, await cache.Prepare(mesh, 256, 128));
    }

    [Fact]
    public void A_map_lives_as_long_as_its_mesh_and_goes_with_it()
    {
        var cache = new SurfaceTexelMapCache();
        var mesh = TestMeshes.CubeGrid();
        // Only weak references come back from the helpers, so this method holds neither map
        // strongly while the collector runs.
        var kept = BuildAndForget(cache, mesh);
        var dropped = BuildForAMeshThatGoes(cache);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A reload or the next world finds the map of a mesh that is still there; a mesh that went took its map.
        Assert.True(kept.TryGetTarget(out var map));
        Assert.Same(map, cache.Get(mesh, 48, 32));
        Assert.False(dropped.TryGetTarget(out _));
        // Keeps the mesh reachable up to here; the JIT may otherwise treat a local as dead after
        // its last use.
        GC.KeepAlive(mesh);
    }

    /// <summary>
    /// Not inlined, so the strong reference to the map ends with this frame. Inlined, it could
    /// linger in the caller and keep the map alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SurfaceTexelMap> BuildAndForget(SurfaceTexelMapCache cache, Mesh mesh) => new(cache.Get(mesh, 48, 32));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SurfaceTexelMap> BuildForAMeshThatGoes(SurfaceTexelMapCache cache) => BuildAndForget(cache, TestMeshes.CubeGrid());

    /// <summary>A scene whose one template, a paintable ball, is prepared ahead while it loads; its template once built.</summary>
    private static StrongBox<SceneObject?> AddBallScene(World world, Mesh mesh, int maskWidth, int maskHeight)
    {
        // Stays empty until the scene loads, because the callback below creates the template only
        // then. Read Value after LoadSceneNow.
        var template = new StrongBox<SceneObject?>();
        world.Scenes.Add(new SceneSource("test", w =>
        {
            var ball = template.Value = w.CreateTemplate("Ball");
            ball.AddComponent<MeshFilter>().mesh = mesh;
            ball.AddComponent<MeshCollider>();
            var model = ball.AddComponent<PaintableModel>();
            model.maskWidth = maskWidth;
            model.maskHeight = maskHeight;
            // Comes last because the mesh and mask size must be set by then: the tests look the
            // map up by exactly that mesh, width and height.
            w.PrepareAhead(ball);
        }));
        return template;
    }

    [Fact]
    public async Task A_template_prepared_while_the_scene_loads_is_ready_for_its_first_copy_before_the_first_frame()
    {
        var world = EngineSystems.NewWorld();
        var mesh = TestMeshes.UvSphere();
        var template = AddBallScene(world, mesh, 128, 64);

        world.LoadSceneNow(0);

        // Asking again returns the finished task if the load did its work. Otherwise this call
        // would itself start the build, and the check right after it would most likely find it
        // unfinished.
        var prepared = SurfaceTexelMapCache.Shared.Prepare(mesh, 128, 64);
        Assert.True(prepared.IsCompletedSuccessfully, "the load waited for the map");
        Assert.True(MeshCollider.PrepareAhead(mesh).IsCompleted, "the load waited for the ray-cast hierarchy");
        var map = await prepared;
        var copy = world.Instantiate(template.Value!);
        Assert.Same(map, copy.GetComponent<PaintableModel>()!.Mask.Map);
        AssertSameMap(SurfaceTexelMap.Build(mesh, 128, 64), map);
        world.Shutdown();
    }

    [Fact]
    public void A_load_that_leaves_its_preparations_running_has_the_first_frame_wait_for_them()
    {
        var world = EngineSystems.NewWorld();
        var mesh = TestMeshes.UvSphere(48, 24);
        AddBallScene(world, mesh, 96, 48);

        // Nothing is asserted between the load and the frame, since the preparations may or may
        // not have finished by then. Only after RunFrame must they be done.
        world.LoadSceneNow(0, waitForPreparations: false);
        world.RunFrame(1f / 30f);

        Assert.True(SurfaceTexelMapCache.Shared.Prepare(mesh, 96, 48).IsCompletedSuccessfully, "the first frame waited for the map");
        Assert.True(MeshCollider.PrepareAhead(mesh).IsCompleted, "the first frame waited for the ray-cast hierarchy");
        world.Shutdown();
    }
}

/// <summary>A model destroyed after a won level hands its mask's arrays to the next model's mask, which starts all dirty.</summary>
public sealed class MaskReuseTests
{
    [Fact]
    public void The_next_model_of_a_size_reuses_the_arrays_of_a_destroyed_one_and_starts_fully_dirty()
    {
        var world = EngineSystems.NewWorld();
        var mesh = TestMeshes.CubeGrid();
        var template = world.CreateTemplate("Box");
        template.AddComponent<MeshFilter>().mesh = mesh;
        template.AddComponent<ChannelCounter>();
        var model = template.AddComponent<PaintableModel>();
        model.maskWidth = 48;
        model.maskHeight = 32;

        var first = world.Instantiate(template).GetComponent<PaintableModel>()!;
        var firstBytes = first.Mask.Bytes;
        // Washes a spot in the middle of the +Z face, so the array is no longer all 255 when it is
        // handed on. Without this, the final checks couldn't tell a refilled array from an
        // untouched one.
        Assert.True(SphereStroke.Paint(first.Mask, mesh.Bounds.Center + new Vector3(0, 0, mesh.Bounds.Size.Z / 2), 0.4f, 1f, 1f) > 0);
        Assert.True(first.GetComponent<ChannelCounter>()!.AlphaRatio < 1f);
        world.Destroy(first.SceneObject);
        // The frame has to run between Destroy and the next Instantiate, so that the destroyed
        // model has given up its arrays before the new one asks for them.
        world.RunFrame(0.02f);

        var next = world.Instantiate(template).GetComponent<PaintableModel>()!;

        Assert.Same(firstBytes, next.Mask.Bytes);
        Assert.All(next.Mask.Bytes, b => Assert.Equal(255, b));
        Assert.Equal(1f, next.GetComponent<ChannelCounter>()!.AlphaRatio);
        world.Shutdown();
    }
}
