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

    /// <summary>The run's 0-based frame, for screenshots.</summary>
    public int Frame { get; set; }

    /// <summary>When the frame's work began (before the host's BeforeFrame), for its CPU time.</summary>
    public long FrameStarted { get; set; }

    public void Render(World world)
    {
        if (WindowHost.Pressed(world, options, KeySet.F3, KeyboardKey.F3)) _overlay.ShowStats = !_overlay.ShowStats;
        renderer.ShowDebugLines = _overlay.ShowStats;

        Raylib.BeginDrawing();
        renderer.Render(world);
        _overlay.Draw(renderer.Font, _overlay.ShowStats ? options.StatusText?.Invoke() : null, renderer.Stats, _workMilliseconds);
        if (options.Screenshots.TryGetValue(Frame, out var path)) Screenshot.Save(path);
        if (WindowHost.Pressed(world, options, KeySet.F12, KeyboardKey.F12)) Screenshot.Save($"squeaky-{Frame}.png");
        Raylib.EndDrawing();
        // The frame's cost up to here, the swap included (a software GL draws there); the pacer's wait comes after.
        _workMilliseconds = Stopwatch.GetElapsedTime(FrameStarted).TotalMilliseconds;
        _overlay.AddFrameTime(_workMilliseconds);
        options.FrameTime?.Invoke(_workMilliseconds);
    }
}
