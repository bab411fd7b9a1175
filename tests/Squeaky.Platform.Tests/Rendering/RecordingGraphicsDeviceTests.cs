/*
 * Checks that RecordingGraphicsDevice refuses a command buffer whose material holds a released
 * RenderTexture, and accepts the same buffer while that texture is alive. One theory crosses two
 * uses of the material, a drawn renderer and a blit, with the texture released or not. The refusal
 * comes from Execute; recording the commands succeeds either way.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Platform.Tests.Rendering;

/// <summary>The headless device refuses what the window's GL device refuses, so headless tests see the same faults.</summary>
public sealed class RecordingGraphicsDeviceTests
{
    public enum Use { Draw, BlitThrough }

    [Theory]
    [InlineData(Use.Draw, false)]
    [InlineData(Use.Draw, true)]
    [InlineData(Use.BlitThrough, false)]
    [InlineData(Use.BlitThrough, true)]
    public void A_material_that_holds_a_released_texture_is_refused_even_where_the_pass_would_not_read_it(Use use, bool released)
    {
        var world = EngineSystems.NewWorld();
        var model = world.CreateObject("Model");
        model.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        var renderer = model.AddComponent<MeshRenderer>();
        var device = new RecordingGraphicsDevice(new Log());
        var held = new RenderTexture(64, 64, 0, RenderTextureFormat.ARGB32);
        var target = new RenderTexture(64, 64, 0, RenderTextureFormat.ARGB32);
        var source = new RenderTexture(64, 64, 0, RenderTextureFormat.ARGB32);
        var material = new Material(new Shader(Shader.TexturePaint));
        // The blit below gets a separate source, so held can be reached only through the material.
        material.SetTexture("_MainTex", held);
        if (released) device.Release(held);
        var buffer = new CommandBuffer("Paint");
        buffer.SetRenderTarget(target);
        if (use == Use.Draw) buffer.DrawRenderer(renderer, material);
        else buffer.Blit(source, target, material);

        if (released)
        {
            var refused = Assert.Throws<InvalidOperationException>(() => device.Execute(buffer));
            // Commands are numbered from zero: SetRenderTarget is 0, and the draw or blit that
            // follows is 1.
            Assert.Equal($"Command buffer 'Paint', command 1: material 'TexturePaint' samples a released {held}.", refused.Message);
            // A refused buffer does not count as an execution.
            Assert.Equal(0, device.Executions);
        }
        else
        {
            device.Execute(buffer);
            Assert.Equal(2, device.Commands.Count);
        }
    }
}
