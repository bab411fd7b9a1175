using System.Diagnostics;
using Raylib_cs;
using Squeaky.Platform.Input;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The window's drawing of one frame, as the host's renderer: the scene and its UI, the F3 overlay, the screenshot
/// asked for the frame; and the host keys read from the frame's input (F3, F12).
/// </summary>
internal sealed class WindowFrame(SceneRenderer renderer, WindowRunOptions options) : IRenderer
{
    private readonly Overlay _overlay = new();
    private double _workMilliseconds;

    /// <summary>The input the window's polls saw this frame.</summary>
    public PolledInput PolledInput { get; } = new();

    /// <summary>The run's 0-based frame, for screenshots.</summary>
    public int Frame { get; set; }

    /// <summary>When the frame's work began (before the host's BeforeFrame), for its CPU time.</summary>
    public long FrameStarted { get; set; }

    /// <summary>
    /// Draws the loaded scene once into an off-screen target before the first frame, so the first frame a player
    /// sees does not pay for the passes' first use: shader programs linked, meshes and textures uploaded, the
    /// drawing code compiled.
    /// </summary>
    public void WarmUp(World world)
    {
        var target = Raylib.LoadRenderTexture(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.WarmUp(world);
            Raylib.EndTextureMode();
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Render(World world)
    {
        if (WindowHost.Pressed(world, options, PolledInput, KeySet.F3, KeyboardKey.F3)) _overlay.ShowStats = !_overlay.ShowStats;
        renderer.ShowDebugLines = _overlay.ShowStats;
        // A high-density display draws each unit with more pixels: text picks its raster by the real size.
        renderer.Font.DisplayScale = MathF.Max(1f, Raylib.GetWindowScaleDPI().X);

        Raylib.BeginDrawing();
        renderer.Render(world);
        _overlay.Draw(renderer.Font, _overlay.ShowStats ? options.StatusText?.Invoke() : null, renderer.Stats, _workMilliseconds);
        if (options.Screenshots.TryGetValue(Frame, out var path)) Screenshot.Save(path);
        if (WindowHost.Pressed(world, options, PolledInput, KeySet.F12, KeyboardKey.F12)) Screenshot.Save($"squeaky-{Frame}.png");
        Raylib.EndDrawing();
        // The frame's cost up to here, the swap included (a software GL draws there); the pacer's wait comes after.
        _workMilliseconds = Stopwatch.GetElapsedTime(FrameStarted).TotalMilliseconds;
        _overlay.AddFrameTime(_workMilliseconds);
        options.FrameTime?.Invoke(_workMilliseconds);
    }
}
