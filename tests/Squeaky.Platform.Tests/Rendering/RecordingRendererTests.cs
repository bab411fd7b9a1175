/*
 * Checks which objects RecordingRenderer puts in LastFrame, in what order, and that rendering the
 * same world again allocates no managed memory. Each test fills a new world with objects from
 * Drawn, which gives them a mesh and a material, then calls Render and inspects the list.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Rendering;

public sealed class RecordingRendererTests
{
    private static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    private static readonly Material Plain = new("Plain");

    private static SceneObject Drawn(World world, string name, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<MeshFilter>().mesh = Cube;
        obj.AddComponent<MeshRenderer>().material = Plain;
        return obj;
    }

    [Fact]
    public void A_frame_lists_active_drawn_objects_depth_first_and_skips_inactive_branches_and_disabled_renderers()
    {
        var world = EngineSystems.NewWorld();
        var first = Drawn(world, "First");
        Drawn(world, "FirstChild", first.Transform);
        var hidden = Drawn(world, "Hidden");
        Drawn(world, "HiddenChild", hidden.Transform);
        hidden.SetActive(false);
        var off = Drawn(world, "Off");
        // Disabling a renderer hides its own object only, so OffChild is still listed.
        // Deactivating Hidden takes HiddenChild out along with it.
        off.GetComponent<MeshRenderer>()!.Enabled = false;
        Drawn(world, "OffChild", off.Transform);
        // Has a renderer and a material but no MeshFilter, so there is no mesh to draw and it is
        // left out.
        world.CreateObject("NoMesh").AddComponent<MeshRenderer>().material = Plain;
        Drawn(world, "Last");

        var renderer = new RecordingRenderer();
        renderer.Render(world);

        Assert.Equal(["First", "FirstChild", "OffChild", "Last"], renderer.LastFrame.Select(item => item.Object.Name));
    }

    [Fact]
    public void A_frame_allocates_nothing()
    {
        // The headless game renders every frame.
        var world = EngineSystems.NewWorld();
        // The inner call runs first and its result becomes the parent: ten roots with one child
        // each, 20 items.
        for (var i = 0; i < 10; i++) Drawn(world, $"Child{i}", Drawn(world, $"Root{i}").Transform);
        var renderer = new RecordingRenderer();
        // A first frame outside the measurement lets lists grow to size and one-time setup happen.
        renderer.Render(world);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++) renderer.Render(world);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(20, renderer.LastFrame.Count);
    }
}
