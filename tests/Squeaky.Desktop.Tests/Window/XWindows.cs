using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>Finds a window on an X display by its title; the test display has no window manager to reparent it.</summary>
internal static class XWindows
{
    /// <summary>The top-level window with this title, or 0 when there is none.</summary>
    public static nint FindTopLevel(nint connection, string title)
    {
        if (XQueryTree(connection, XDefaultRootWindow(connection), out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(connection, window, out var name) == 0 || name == 0) continue;
                var matches = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (matches) return window;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    [DllImport("libX11.so.6")]
    public static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    public static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nint window, out nint name);
}
