using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Squeaky.Desktop.Tests;

/// <summary>
/// An X display for tests that open windows, shared by the tests of <see cref="DisplayCollection"/>: the one in
/// DISPLAY when it answers, otherwise a private Xvfb server started here and stopped on dispose. It is handed to
/// this process (for raylib) and to child processes through DISPLAY. When no display can be had the fixture
/// throws, so the tests fail; <see cref="DisplayFactAttribute"/> skips them instead, except under CI.
/// The private server runs with -terminate and this fixture holds a connection to it, so it also goes away when
/// the test process dies without disposing.
/// </summary>
public sealed class Xvfb : IDisposable
{
    private const int FirstDisplayNumber = 90;
    private const int LastDisplayNumber = 190;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _previousDisplay;
    private readonly Process? _server;
    private readonly nint _keepAlive;

    public Xvfb()
    {
        // Other systems open windows natively.
        if (!OperatingSystem.IsLinux()) return;
        _previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(_previousDisplay) && Answers(_previousDisplay))
        {
            Display = _previousDisplay;
            return;
        }
        (_server, Display, _keepAlive) = Start();
        Publish(Display);
    }

    /// <summary>The display windows open on, such as ":94"; null off Linux.</summary>
    public string? Display { get; }

    /// <summary>True when window tests can run here: a display answers, or Xvfb can start one.</summary>
    public static bool Available =>
        !OperatingSystem.IsLinux() || (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && Answers(display)) ||
        FindOnPath("Xvfb") is not null;

    public void Dispose()
    {
        if (_server is null) return;
        Publish(_previousDisplay);
        XCloseDisplay(_keepAlive);
        // With its last client gone the server ends by itself and removes its lock file and socket; a killed one
        // would leave them behind and use up the display numbers run by run. Asked to end, it tidies up as well.
        if (!_server.WaitForExit(StopTimeout))
        {
            SendSignal(_server.Id, SigTerm);
            if (!_server.WaitForExit(StopTimeout)) _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }

    private static (Process Server, string Display, nint Connection) Start()
    {
        var executable = FindOnPath("Xvfb") ??
            throw new InvalidOperationException("No X display answers and Xvfb is not installed (apt-get install xvfb).");
        var log = new StringBuilder();
        for (var number = FirstDisplayNumber; number <= LastDisplayNumber; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            if (!Free(number, socket)) continue;
            var server = Process.Start(new ProcessStartInfo(executable, [$":{number}", "-screen", "0", "1280x2048x24", "-nolisten", "tcp", "-terminate"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            server.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
            server.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < StartTimeout) Thread.Sleep(20);
            var display = $":{number}";
            var connection = !server.HasExited && File.Exists(socket) ? XOpenDisplay(display) : 0;
            if (connection != 0) return (server, display, connection);
            // Another server took the number first, or this one failed: try the next.
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
        lock (log) throw new InvalidOperationException($"Xvfb could not start on any display from :{FirstDisplayNumber} to :{LastDisplayNumber}.\n{log}");
    }

    /// <summary>Points this process's native environment (where GLFW looks) and .NET's (for child processes) at a display.</summary>
    internal static void Publish(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) UnsetNative("DISPLAY");
        else SetNative("DISPLAY", display, 1);
    }

    /// <summary>Whether a display number can be had: no server holds it, and what a dead one left is cleared away.</summary>
    private static bool Free(int number, string socket)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (HeldByLiveServer(lockFile)) return false;
        try
        {
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a display number's lock file names a running process. A server that died without tidying up leaves
    /// its lock and socket behind; a new server takes such a number over.
    /// </summary>
    private static bool HeldByLiveServer(string lockFile)
    {
        string text;
        try
        {
            text = File.ReadAllText(lockFile).Trim();
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        // Signal 0 only asks whether the process exists; another user's live server answers "not permitted".
        return !int.TryParse(text, out var pid) || SendSignal(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;
    }

    private static bool Answers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private const int SigTerm = 15;
    private const int NoSuchProcess = 3;
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}

/// <summary>Tests that need the display run one at a time (raylib allows one window per process) and share it.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<Xvfb>
{
    public const string Name = "X display";
}

/// <summary>A fact that needs a display: skipped where none can be had, but never under CI, where it must fail instead.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") is null && !Xvfb.Available)
            Skip = "No X display answers and Xvfb is not installed.";
    }
}

/// <summary>A theory that needs a display, skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") is null && !Xvfb.Available)
            Skip = "No X display answers and Xvfb is not installed.";
    }
}
