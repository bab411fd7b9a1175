using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>
/// A mouse for window tests: moves and presses through the X server's XTEST extension, so the game sees real
/// X events, with the timing the test chooses. Finds a window by its title.
/// </summary>
internal sealed class XTestPointer : IDisposable
{
    private const int LeftButton = 1;
    private readonly nint _display;

    private XTestPointer(nint display) => _display = display;

    /// <summary>Why a pointer cannot be had here, or null when <see cref="Open"/> will work.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the fake pointer drives an X server";
        if (!NativeLibrary.TryLoad("libXtst.so.6", out var library)) return "libXtst is not installed (apt-get install libxtst6)";
        NativeLibrary.Free(library);
        return null;
    }

    public static XTestPointer Open(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot connect to the X display {display}");
        return new XTestPointer(connection);
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>The top-left corner on the screen of the viewable top-level window with this title, if there is one.</summary>
    public (int X, int Y)? FindWindow(string title)
    {
        var window = XWindows.FindTopLevel(_display, title);
        var attributes = new byte[256];
        if (window == 0 || XGetWindowAttributes(_display, window, attributes) == 0 || BitConverter.ToInt32(attributes, MapStateOffset) != IsViewable)
            return null;
        XTranslateCoordinates(_display, window, XWindows.XDefaultRootWindow(_display), 0, 0, out var x, out var y, out _);
        return (x, y);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses the left button, holds it for the given time, and lets go.</summary>
    public void Click(TimeSpan held)
    {
        XTestFakeButtonEvent(_display, LeftButton, true, 0);
        XFlush(_display);
        Thread.Sleep(held);
        XTestFakeButtonEvent(_display, LeftButton, false, 0);
        XFlush(_display);
    }

    // XWindowAttributes on 64-bit Linux: x, y, width, height, border_width, depth (6 ints), visual (pointer),
    // root (long), class, bit_gravity, win_gravity, backing_store (4 ints), backing_planes, backing_pixel
    // (2 longs), save_under (an int padded to 8), colormap (long), map_installed, then map_state.
    private const int MapStateOffset = 6 * 4 + 8 + 8 + 4 * 4 + 2 * 8 + 8 + 8 + 4;
    private const int IsViewable = 2;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(nint display, nint window, byte[] attributes);

    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
}
