using Raylib_cs;
using System.Diagnostics;
using Squeaky.Desktop.Window.Audio;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Runs a headless host's frames in a native window: the same frame stepping as without a window, with the real
/// time passed as each frame's delta, input from the mouse and touch, and the world drawn after each frame.
/// </summary>
public static class WindowHost
{
    internal const int DefaultWidth = 540;
    internal const int DefaultHeight = 960;
    private const string Title = "Squeaky";

    /// <summary>
    /// Starts, on worker threads, what the window will need and can make without being open (the font's glyphs,
    /// the icon), so that it is ready by the time the scene has loaded and the window opens.
    /// </summary>
    public static void PrepareAhead()
    {
        UiFont.PrepareAhead();
        WindowIcon.PaintAhead();
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game asks to quit (<see cref="QuitRequest"/>) or
    /// <see cref="WindowRunOptions.Frames"/> have run. Each frame is the host's: its BeforeFrame, the world's frame with the real time passed (at most
    /// <see cref="FramePacer.MaxDeltaTime"/>), drawing and the screenshot asked for that frame, its AfterFrame.
    /// F3 toggles the debug overlay, F12 saves squeaky-FRAME.png in the current folder.
    /// </summary>
    /// <returns>0, or 1 when no window could be opened.</returns>
    public static int Run(HeadlessHost host, WindowRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);

        using var display = DisplayProbe.Open(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"Squeaky: could not open a window: {reason}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var placement = WindowPlacement.Read(host.World.Prefs, options.Size, (DefaultWidth, DefaultHeight));
        var (width, height) = placement.OpeningSize;
        // The window's settings are decided before it opens, so there is one window and one connection: closing a
        // window to open another flashes on a desktop, and a server that resets when its last client leaves may
        // refuse the second. A processor-drawn GL pays for every sample, so it gets no multisampling.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(display.HasGpuGl ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Squeaky: could not open a window: the driver offers no OpenGL 3.3 context.");
            return 1;
        }
        var headlessRenderer = host.Renderer;
        try
        {
            Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
            WindowIcon.Apply();
            // Escape belongs to the game (back, pause, asking before quitting), not to raylib's close.
            Raylib.SetExitKey(KeyboardKey.Null);
            using var renderer = new SceneRenderer();
            var window = new WindowFrame(renderer, options);
            host.Renderer = window;
            // GPU work of the game runs on this window's context while it is open.
            var graphics = host.World.Service<Graphics>();
            var headlessDevice = graphics.Device;
            graphics.Device = renderer.Graphics;
            using var speaker = Speaker.Open(host.World);
            placement.AfterOpen(host.World);
            try
            {
                window.WarmUp(host.World);
                RunFrames(host, options, window, placement);
            }
            finally
            {
                graphics.Device = headlessDevice;
                placement.Save(host.World.Prefs);
            }
            return 0;
        }
        finally
        {
            host.Renderer = headlessRenderer;
            Raylib.CloseWindow();
        }
    }

    private static void RunFrames(HeadlessHost host, WindowRunOptions options, WindowFrame window, WindowPlacement placement)
    {
        var world = host.World;
        var polled = window.PolledInput;
        if (!options.UseScriptedPointer) world.Input.Source = new RaylibPointerSource(polled);
        var pacer = new FramePacer();
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            polled.Collect();
            if (Raylib.WindowShouldClose() || world.Service<QuitRequest>().Asked || options.QuitAsked?.Invoke() == true) break;
            placement.Frame(world, polled);
            pacer.ApplyTarget(world.Time.TargetFrameRate);
            host.DeltaTime = pacer.NextDelta();
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            window.Frame = frame;
            window.FrameStarted = Stopwatch.GetTimestamp();
            host.RunFrame();
            polled.NextFrame();
            pacer.WaitForNextFrame(polled);
        }
    }

    /// <summary>
    /// A host key pressed this frame, as the world's input saw it; a scripted pointer can press it too, and then
    /// the real keyboard still works as well.
    /// </summary>
    internal static bool Pressed(Platform.Scene.World world, WindowRunOptions options, PolledInput polled, KeySet key, KeyboardKey keyboardKey) =>
        world.Input.KeyPressed(key) || options.UseScriptedPointer && polled.KeyPressed(keyboardKey);
}
