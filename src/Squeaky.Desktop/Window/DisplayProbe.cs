using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Checks that a window can be had before raylib tries: raylib 5.5 goes on to use GL after a failed platform start
/// and crashes the process, so a missing display must be caught here. raylib's Linux build talks to X11 only.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>False, with the reason, when no window can open.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A null name makes Xlib read DISPLAY from the native environment, as GLFW will.
            var connection = open(null);
            if (connection == 0)
            {
                reason = string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"no X display answers at DISPLAY={display}";
                return false;
            }
            close(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
