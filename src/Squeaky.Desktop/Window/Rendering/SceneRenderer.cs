using Raylib_cs;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Draws a world into the window: the sky, the meshes, the particles, the debug lines when asked, then the UI.
/// Needs the window's GL context; call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(40, 44, 52, 255);

    private readonly SceneGather _scene = new();
    private readonly TextureUploads _textures = new();
    private readonly SkyPass _sky;
    private readonly MeshPass _meshes;
    private readonly ParticlePass _particles;
    private readonly UiPass _ui;
    private int _frame;

    public SceneRenderer()
    {
        IndexedDraw.Load();
        Font = new UiFont();
        _sky = new SkyPass();
        Graphics = new GlGraphicsDevice();
        _meshes = new MeshPass(_textures, Graphics);
        _particles = new ParticlePass();
        _ui = new UiPass(Font, _textures);
    }

    public UiFont Font { get; }

    /// <summary>The GPU device of this window, whose render textures the meshes can show.</summary>
    public GlGraphicsDevice Graphics { get; }

    public FrameStats Stats { get; } = new();

    public bool ShowDebugLines { get; set; }

    /// <summary>Draws the world as <see cref="Render"/> does, and warms the passes that had nothing to draw yet.</summary>
    public void WarmUp(World world)
    {
        Render(world);
        if (_scene.MainCamera is { } camera) _particles.WarmUp(new CameraView(camera));
    }

    public void Render(World world)
    {
        _frame++;
        Stats.Reset();
        _scene.Collect(world);
        if (_scene.MainCamera is { } camera)
        {
            var view = new CameraView(camera);
            Raylib.ClearBackground(ColorBytes.From(view.Horizon));
            Rlgl.DrawRenderBatchActive();
            var light = _scene.Light is { } sun ? new SceneLight(sun) : SceneLight.None;
            // The sky after the opaque surfaces: the depth test leaves it only the pixels they do not cover.
            _meshes.DrawOpaque(_scene.MeshRenderers, view, light, _frame, Stats);
            _sky.Draw(view, Stats);
            _meshes.DrawSeeThrough(view, light, _frame, Stats);
            _particles.Draw(_scene.Emitters, view, Stats);
            if (ShowDebugLines) DebugLinePass.Draw(world.Debug.Lines, view, Stats);
            Rlgl.DisableDepthTest();
        }
        else
        {
            Raylib.ClearBackground(NoCameraBackground);
        }
        _ui.Draw(world, _frame, Stats);
        _textures.ReleaseUnused(_frame);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _particles.Dispose();
        _meshes.Dispose();
        Graphics.Dispose();
        _sky.Dispose();
        _textures.Dispose();
        Font.Dispose();
    }
}
