/*
 * Pins down the exact GPU work of PaintManager and the life of the textures a Paintable owns.
 * PainterScene supplies both along with a recording device, and the tests compare its command
 * list, targets and shader properties instead of pixels. A paintable must be initialized before
 * the manager can work on it: InitTextures then draws the island map, and each Paint or Clean adds
 * a stroke and two blits. Later tests cover disabling, initializing again, destroying, missing
 * shaders and a device that refuses a stroke.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using static Squeaky.Platform.Rendering.Gpu.GpuCommandKind;

namespace Squeaky.Game.Tests.Painter;

public sealed class PaintManagerTests
{
    [Fact]
    public void Initialize_makes_four_square_textures_and_hands_the_extended_mask_to_the_shared_material()
    {
        using var scene = new PainterScene();
        var material = scene.Paintable.MeshRenderer!.Material!;

        scene.Paintable.Initialize();

        RenderTexture?[] textures = [scene.Paintable.MaskRenderTexture, scene.Paintable.ExtendIslandsRenderTexture,
            scene.Paintable.UvIslandsRenderTexture, scene.Paintable.SupportTexture];
        Assert.All(textures, t =>
        {
            Assert.NotNull(t);
            Assert.Equal((Paintable.TEXTURE_SIZE, Paintable.TEXTURE_SIZE), (t.Width, t.Height));
            Assert.Equal(FilterMode.Bilinear, t.FilterMode);
            Assert.Equal(RenderTextureFormat.ARGB32, t.Format);
        });
        // Four different textures are required because a stroke reads some of them while it writes
        // others.
        Assert.Equal(4, textures.Distinct().Count());
        // The material gets the extended texture, not the raw mask that strokes are drawn into.
        Assert.Same(scene.Paintable.ExtendIslandsRenderTexture, material.GetTexture("_MaskTexture"));
        // Without a start picture nothing is copied: the textures keep a new texture's content.
        Assert.Empty(scene.Device.Commands);
    }

    [Fact]
    public void A_start_picture_is_copied_into_each_texture_in_order()
    {
        var picture = new Texture2D("start", 16, 16);
        using var scene = new PainterScene(startPicture: picture);

        scene.Paintable.Initialize();

        var p = scene.Paintable;
        Assert.Equal([p.MaskRenderTexture, p.ExtendIslandsRenderTexture, p.UvIslandsRenderTexture, p.SupportTexture],
            scene.Device.Commands.Select(c => c.Target));
        Assert.All(scene.Device.Commands, c =>
        {
            // A null buffer means that these copies are not recorded under the painter's command
            // buffer, unlike the work of InitTextures.
            Assert.Equal((null, Blit, null), (c.Buffer, c.Kind, c.Material));
            Assert.Same(picture, c.Source);
        });
    }

    [Fact]
    public void InitTextures_sets_three_targets_then_draws_the_island_map_with_prepare_uv_one()
    {
        using var scene = new PainterScene();
        scene.Paintable.Initialize();

        scene.Manager.InitTextures(scene.Paintable);

        var p = scene.Paintable;
        var commands = scene.Device.Commands;
        Assert.Equal([SetRenderTarget, SetRenderTarget, SetRenderTarget, SetRenderTarget, DrawRenderer], commands.Select(c => c.Kind));
        // The island texture is set last because the draw goes to the most recently set target;
        // another order would put the island map into the wrong texture.
        Assert.Equal([p.MaskRenderTexture, p.ExtendIslandsRenderTexture, p.SupportTexture, p.UvIslandsRenderTexture],
            commands.Take(4).Select(c => c.Target));
        var draw = commands[4];
        Assert.Same(p.MeshRenderer, draw.Renderer);
        Assert.Equal((0, -1, Shader.TexturePaint), (draw.SubMeshIndex, draw.ShaderPass, draw.Material));
        Assert.Equal(1f, draw.Properties["_PrepareUV"]);
        Assert.All(commands, c => Assert.Equal("CommandBuffer - Painter", c.Buffer));
        // All five commands go to the device in one execution.
        Assert.Equal(1, scene.Device.Executions);
    }

    /// <summary>
    /// Left out, the colour becomes opaque red. Fully transparent black is a real choice, the one
    /// Clean uses, and must not be taken for a missing colour.
    /// </summary>
    public static TheoryData<Color?, Color> StrokeColours => new()
    {
        { null, new Color(1, 0, 0, 1) },
        { new Color(0, 0, 0, 0), new Color(0, 0, 0, 0) },
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.2f, 0.4f, 0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(StrokeColours))]
    public void A_stroke_is_one_draw_and_two_blits_with_the_strokes_values(Color? given, Color painted)
    {
        using var scene = new PainterScene();
        scene.Paintable.extendsIslandOffset = 3;
        scene.Prepare();

        scene.Manager.Paint(scene.Paintable, new Vector3(0.1f, 0.2f, -0.5f), 0.3f, 0.7f, 0.9f, given);

        var p = scene.Paintable;
        var commands = scene.Device.Commands;
        // The order matters. The stroke draws into the mask while reading earlier paint from the
        // support texture, the mask is then copied to the support texture for the next stroke, and
        // last the mask is extended into the texture the material shows.
        Assert.Equal([SetRenderTarget, DrawRenderer, SetRenderTarget, Blit, SetRenderTarget, Blit], commands.Select(c => c.Kind));
        // The draw has no target of its own, hence the null; it writes to the mask set just before
        // it.
        Assert.Equal([p.MaskRenderTexture, null, p.SupportTexture, p.SupportTexture, p.ExtendIslandsRenderTexture, p.ExtendIslandsRenderTexture],
            commands.Select(c => c.Target));

        var draw = commands[1];
        Assert.Equal(Shader.TexturePaint, draw.Material);
        Assert.Equal(0f, draw.Properties["_PrepareUV"]);
        // The position travels as a four-part vector whose last part is 0.
        Assert.Equal(new Vector4(0.1f, 0.2f, -0.5f, 0), draw.Properties["_PainterPosition"]);
        Assert.Equal((0.3f, 0.7f, 0.9f), ((float)draw.Properties["_Radius"], (float)draw.Properties["_Hardness"], (float)draw.Properties["_Strength"]));
        Assert.Same(p.SupportTexture, draw.Properties["_MainTex"]);
        Assert.Equal(painted, draw.Properties["_PainterColor"]);

        var copy = commands[3];
        Assert.Same(p.MaskRenderTexture, copy.Source);
        Assert.Null(copy.Material);

        var extend = commands[5];
        Assert.Same(p.MaskRenderTexture, extend.Source);
        Assert.Equal(Shader.ExtendIslands, extend.Material);
        // The paintable's own extendsIslandOffset, set to 3 above, reaches the shader as a float.
        Assert.Equal(3f, extend.Properties["_OffsetUV"]);
        Assert.Same(p.UvIslandsRenderTexture, extend.Properties["_UVIslands"]);
    }

    [Fact]
    public void Paints_defaults_are_radius_one_hardness_and_strength_one_half_and_red()
    {
        using var scene = new PainterScene();
        scene.Prepare();

        scene.Manager.Paint(scene.Paintable, Vector3.Zero);

        var draw = Assert.Single(scene.Strokes());
        // Property values are stored untyped, so they are cast to float before the tuples can be
        // compared.
        Assert.Equal((1f, 0.5f, 0.5f), ((float)draw.Properties["_Radius"], (float)draw.Properties["_Hardness"], (float)draw.Properties["_Strength"]));
        Assert.Equal(new Color(1, 0, 0, 1), draw.Properties["_PainterColor"]);
    }

    [Fact]
    public void Clean_is_one_huge_hard_clear_stroke_at_the_origin()
    {
        using var scene = new PainterScene();
        scene.Prepare();

        scene.Manager.Clean(scene.Paintable);

        // Clean takes the same six steps as a stroke, so the support and extended textures are
        // wiped along with the mask.
        Assert.Equal([SetRenderTarget, DrawRenderer, SetRenderTarget, Blit, SetRenderTarget, Blit], scene.Device.Commands.Select(c => c.Kind));
        var draw = Assert.Single(scene.Strokes());
        Assert.Equal(Vector4.Zero, draw.Properties["_PainterPosition"]);
        // Full hardness and strength with a radius of 10000 let one stroke at the origin cover a
        // model of ordinary size.
        Assert.Equal((10000f, 1f, 1f), ((float)draw.Properties["_Radius"], (float)draw.Properties["_Hardness"], (float)draw.Properties["_Strength"]));
        Assert.Equal(new Color(0, 0, 0, 0), draw.Properties["_PainterColor"]);
    }

    [Fact]
    public void Every_operation_leaves_the_buffer_empty_so_the_next_records_only_its_own_work()
    {
        using var scene = new PainterScene();
        scene.Prepare();

        for (var i = 0; i < 3; i++) scene.Manager.Paint(scene.Paintable, Vector3.Zero);
        scene.Manager.InitTextures(scene.Paintable);

        // Three strokes of 6 commands and one island map of 5 make 23. If the buffer kept its
        // content, each execution would replay the earlier work: 6 + 12 + 18 + 23 = 59.
        Assert.Equal(3 * 6 + 5, scene.Device.Commands.Count);
        Assert.Equal(1f, scene.Device.Commands[^1].Properties["_PrepareUV"]);
    }

    [Fact]
    public void The_headless_device_says_once_that_it_draws_nothing()
    {
        using var scene = new PainterScene();
        scene.Prepare();
        scene.Manager.Paint(scene.Paintable, Vector3.Zero);
        scene.Manager.Clean(scene.Paintable);

        // Preparing, painting and cleaning all reach the device, yet the notice appears a single
        // time.
        Assert.Single(scene.Test.Infos, line => line == RecordingGraphicsDevice.NothingDrawnMessage);
        Assert.Empty(scene.Test.Errors);
    }

    [Fact]
    public void Disabling_forgets_the_textures_and_a_second_initialize_frees_the_old_ones()
    {
        using var scene = new PainterScene();
        scene.Prepare();
        var material = scene.Paintable.MeshRenderer!.Material!;
        var first = scene.Paintable.ExtendIslandsRenderTexture;

        scene.Paintable.Enabled = false;

        // Disabling only clears the four properties. Nothing is released yet, and the shared
        // material still points at the old mask texture.
        Assert.Null(scene.Paintable.MaskRenderTexture);
        Assert.Null(scene.Paintable.ExtendIslandsRenderTexture);
        Assert.Null(scene.Paintable.UvIslandsRenderTexture);
        Assert.Null(scene.Paintable.SupportTexture);
        Assert.Same(first, material.GetTexture("_MaskTexture"));
        Assert.Empty(scene.Device.Released);

        scene.Paintable.Enabled = true;
        scene.Paintable.Initialize();

        Assert.NotSame(first, scene.Paintable.ExtendIslandsRenderTexture);
        Assert.Same(scene.Paintable.ExtendIslandsRenderTexture, material.GetTexture("_MaskTexture"));
        // The old textures are freed by the second Initialize even though the properties no longer
        // showed them, so the paintable has to keep track of them elsewhere.
        Assert.Equal(4, scene.Device.Released.Count);
        Assert.Contains(first, scene.Device.Released);
    }

    [Fact]
    public void A_second_initialize_and_its_island_map_run_on_a_device_that_refuses_freed_textures_and_strokes_go_on()
    {
        using var scene = new PainterScene();
        scene.Prepare();
        scene.Manager.Paint(scene.Paintable, Vector3.Zero);
        // Kept in a local because Initialize replaces the property with a new texture.
        var oldSupport = scene.Paintable.SupportTexture!;

        scene.Paintable.Initialize();
        Assert.True(oldSupport.IsReleased);
        scene.Manager.InitTextures(scene.Paintable);
        scene.Manager.Paint(scene.Paintable, Vector3.Zero);

        var draws = scene.Device.Commands.Where(c => c.Kind == GpuCommandKind.DrawRenderer).ToList();
        Assert.Equal(3, draws.Count);
        // The three draws are stroke, island map, stroke, so the second from the end is the island
        // map. It must already carry the new support texture, or the device would refuse the freed
        // one.
        Assert.Same(scene.Paintable.SupportTexture, draws[^2].Properties["_MainTex"]);
        Assert.Empty(scene.Test.Errors);
    }

    [Fact]
    public void Destroying_a_paintable_frees_its_textures_once_and_the_shared_material_lets_go_of_its_mask()
    {
        using var scene = new PainterScene();
        scene.Prepare();
        var material = scene.Paintable.MeshRenderer!.Material!;
        RenderTexture[] made = [scene.Paintable.MaskRenderTexture!, scene.Paintable.ExtendIslandsRenderTexture!,
            scene.Paintable.UvIslandsRenderTexture!, scene.Paintable.SupportTexture!];
        scene.Paintable.Enabled = false; // forgotten first, as leaving a scene disables before it destroys

        scene.World.Destroy(scene.Model);
        // Destruction is completed by running a frame, so the releases are checked only
        // afterwards.
        scene.Test.RunFrames(1);

        // Comparing the full list proves that each texture is freed exactly once, in this order,
        // although the properties were cleared beforehand.
        Assert.Equal(made, scene.Device.Released);
        // The material is shared and outlives the model, so it must not keep a reference to a
        // freed texture.
        Assert.Null(material.GetTexture("_MaskTexture"));
    }

    [Fact]
    public void The_painter_is_found_or_created_through_its_access_point_and_survives_loads()
    {
        using var scene = new PainterScene();

        Assert.Same(scene.Manager, Singleton<PaintManager>.Instance);
        // Surviving loads lets the same painter serve the next scene.
        Assert.True(scene.Manager.SceneObject.SurvivesLoads);
    }

    [Fact]
    public void A_painter_without_its_shaders_says_so_once_and_paints_nothing()
    {
        using var scene = new PainterScene();
        var bare = scene.Test.Build(w => w.CreateObject("Bare").AddComponent<PaintManager>());
        // The scene's own painter registered first; call the bare one directly.
        scene.Paintable.Initialize();

        bare.InitTextures(scene.Paintable);
        bare.Paint(scene.Paintable, Vector3.Zero);
        bare.Clean(scene.Paintable);

        Assert.Empty(scene.Device.Commands);
        // Three calls produce one error line, which names the object and both shaders, and none of
        // them throws.
        Assert.Equal(["Bare: PaintManager needs texturePaintShader and extendIslandsShader; nothing is painted."], scene.Test.Errors);
    }

    [Fact]
    public void A_stroke_the_device_refuses_is_reported_and_leaves_the_buffer_empty_for_the_next()
    {
        using var scene = new PainterScene();
        scene.Prepare();
        var released = scene.Paintable.SupportTexture!;
        // Freeing the support texture directly on the device leaves the paintable still holding
        // it, so the next stroke uses a released texture.
        scene.World.Service<Graphics>().Device.Release(released);

        var refused = Assert.Throws<InvalidOperationException>(() => scene.Manager.Paint(scene.Paintable, Vector3.Zero));
        Assert.Contains("released", refused.Message);

        scene.Paintable.Initialize();
        scene.Manager.InitTextures(scene.Paintable);
        // The record is emptied after the textures are remade, so the final count covers the last
        // stroke alone. Exactly 6 shows that no command of the refused stroke was left in the
        // buffer.
        scene.Device.ClearRecord();
        scene.Manager.Paint(scene.Paintable, Vector3.Zero);
        Assert.Equal(6, scene.Device.Commands.Count);
    }
}
