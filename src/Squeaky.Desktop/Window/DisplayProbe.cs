using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Checks that a window can be had before raylib tries: raylib 5.5 goes on to use GL after a failed platform start
/// and crashes the process, so a missing display must be caught here. raylib's Linux build talks to X11 only.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// An open connection to the display, or null with the reason when no window can open. Keep it open until the
    /// window is: an X server that resets when its last client leaves (Xvfb's default) would otherwise reset
    /// between this check and GLFW's own connection, and refuse that one.
    /// </summary>
    public static DisplayConnection? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        // A null name makes Xlib read DISPLAY from the native environment, as GLFW will.
        var connection = open(null);
        if (connection != 0) return new DisplayConnection(x11, connection);
        NativeLibrary.Free(x11);
        reason = string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"no X display answers at DISPLAY={display}";
        return null;
    }
}

/// <summary>A display connection held while the window opens; on other systems than Linux it holds nothing.</summary>
internal sealed unsafe class DisplayConnection(nint x11, nint display) : IDisposable
{
    private nint _display = display;

    /// <summary>
    /// Whether GL is likely drawn by a graphics card: the server offers direct rendering (DRI2, DRI3) or NVIDIA's
    /// own GLX. Without either, Mesa draws on the processor, where every sample of multisampling costs time.
    /// Asked of the server before the one window opens, so the window is never opened twice.
    /// </summary>
    public bool HasGpuGl
    {
        get
        {
            if (x11 == 0) return true;
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            foreach (var name in (ReadOnlySpan<string>)["DRI3", "DRI2", "NV-GLX"])
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                int opcode, firstEvent, firstError;
                fixed (byte* text = bytes)
                    if (query(_display, text, &opcode, &firstEvent, &firstError) != 0) return true;
            }
            return false;
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        close(_display);
        _display = 0;
        NativeLibrary.Free(x11);
    }
}
