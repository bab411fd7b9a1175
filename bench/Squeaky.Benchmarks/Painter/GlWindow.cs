using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Squeaky.Desktop.Window;

namespace Squeaky.Benchmarks.Painter;

/// <summary>
/// A small hidden raylib window for GPU figures: on the display in DISPLAY when one answers, otherwise on a private
/// Xvfb server started here and stopped on dispose, as the window tests do. The server runs with -terminate and a
/// connection of ours holds it, so it also goes when the process dies without disposing.
/// </summary>
internal sealed class GlWindow : IDisposable
{
    private readonly Process? _server;
    private readonly nint _keepAlive;

    public GlWindow()
    {
        if (OperatingSystem.IsLinux() && !Answers(Environment.GetEnvironmentVariable("DISPLAY")))
            (_server, _keepAlive) = StartXvfb();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Squeaky bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No OpenGL 3.3 window could be opened for the GPU figures.");
        IndexedDraw.Load();
        Device = new GlGraphicsDevice();
        var finish = GlLibrary.Function("glFinish");
        unsafe { _finish = (delegate* unmanaged<void>)finish; }
    }

    private readonly unsafe delegate* unmanaged<void> _finish;

    public GlGraphicsDevice Device { get; }

    /// <summary>Waits until the GPU has done everything asked of it so far.</summary>
    public unsafe void Finish() => _finish();

    public void Dispose()
    {
        Device.Dispose();
        Raylib.CloseWindow();
        if (_server is null) return;
        // Letting go of our connection ends the server; the kill is for one that lingers.
        XCloseDisplay(_keepAlive);
        if (!_server.WaitForExit(2000)) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private static (Process Server, nint Connection) StartXvfb()
    {
        for (var number = 200; number < 260; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{number}-lock")) continue;
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-terminate"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(20);
            var display = $":{number}";
            var connection = !server.HasExited && File.Exists(socket) ? XOpenDisplay(display) : 0;
            if (connection != 0)
            {
                Environment.SetEnvironmentVariable("DISPLAY", display);
                SetNative("DISPLAY", display, 1);
                return (server, connection);
            }
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
        throw new InvalidOperationException("No X display answers and Xvfb could not start one.");
    }

    private static bool Answers(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        var connection = XOpenDisplay(display);
        if (connection == 0) return false;
        XCloseDisplay(connection);
        return true;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
