using System.Diagnostics;
using Raylib_cs;
using Squeaky.Desktop.Window.Audio;
using Squeaky.Platform.Input;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>Runs a world in a native window: input from the mouse and touch, drawing, screenshots.</summary>
public static class WindowHost
{
    internal const int DefaultWidth = 540;
    internal const int DefaultHeight = 960;
    private const string Title = "Squeaky";

    /// <summary>A short line about the game's state, shown small at the top left of every frame.</summary>
    public static Func<string>? StatusText { get; set; }

    /// <summary>
    /// Opens the window and runs frames until it is closed, Escape is pressed or <see cref="WindowRunOptions.Frames"/>
    /// have run. Each frame: <paramref name="beforeFrame"/>, the world's frame with the real time passed (at most
    /// <see cref="FramePacer.MaxDeltaTime"/>), drawing, the screenshot asked for that frame, <paramref name="afterFrame"/>.
    /// F3 toggles the debug overlay, F12 saves squeaky-FRAME.png in the current folder.
    /// </summary>
    /// <returns>0, or 1 when no window could be opened.</returns>
    public static int Run(World world, WindowRunOptions options, Action<int> beforeFrame, Action<int> afterFrame)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(beforeFrame);
        ArgumentNullException.ThrowIfNull(afterFrame);

        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"Squeaky: could not open a window: {reason}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Squeaky: could not open a window: the driver offers no OpenGL 3.3 context.");
            return 1;
        }
        try
        {
            Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
            using var renderer = new SceneRenderer();
            // GPU work of the game runs on this window's context while it is open.
            var graphics = world.Service<Graphics>();
            var headlessDevice = graphics.Device;
            graphics.Device = renderer.Graphics;
            using var speaker = Speaker.Open(world);
            try
            {
                RunFrames(world, options, beforeFrame, afterFrame, renderer);
            }
            finally
            {
                graphics.Device = headlessDevice;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void RunFrames(World world, WindowRunOptions options, Action<int> beforeFrame, Action<int> afterFrame,
        SceneRenderer renderer)
    {
        if (!options.UseScriptedPointer) world.Input.Source = new RaylibPointerSource();
        var pacer = new FramePacer();
        var overlay = new Overlay();
        var workMilliseconds = 0d;
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            pacer.ApplyTarget(world.Time.TargetFrameRate);
            var delta = pacer.NextDelta();
            var started = Stopwatch.GetTimestamp();
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();

            beforeFrame(frame);
            world.RunFrame(delta);
            if (Pressed(world, options, KeySet.F3, KeyboardKey.F3)) overlay.ShowStats = !overlay.ShowStats;
            renderer.ShowDebugLines = overlay.ShowStats;

            Raylib.BeginDrawing();
            renderer.Render(world);
            overlay.Draw(renderer.Font, StatusText?.Invoke(), renderer.Stats, workMilliseconds);
            if (options.Screenshots.TryGetValue(frame, out var path)) Screenshot.Save(path);
            if (Pressed(world, options, KeySet.F12, KeyboardKey.F12)) Screenshot.Save($"squeaky-{frame}.png");
            workMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            overlay.AddFrameTime(workMilliseconds);
            options.FrameTime?.Invoke(workMilliseconds);
            Raylib.EndDrawing();

            afterFrame(frame);
        }
    }

    /// <summary>
    /// A host key pressed this frame, as the world's input saw it; a scripted pointer can press it too, and then
    /// the real keyboard still works as well.
    /// </summary>
    private static bool Pressed(World world, WindowRunOptions options, KeySet key, KeyboardKey keyboardKey) =>
        world.Input.KeyPressed(key) || options.UseScriptedPointer && Raylib.IsKeyPressed(keyboardKey);
}
