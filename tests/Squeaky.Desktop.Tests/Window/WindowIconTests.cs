using System.Runtime.InteropServices;
using Squeaky.Desktop.Window;
using Squeaky.Game.Icons;
using Squeaky.Platform.Hosting;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The window carries the game's own icon, as the X server hands it to a task bar (_NET_WM_ICON).</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowIconTests(Xvfb display)
{
    private const long CardinalAtom = 6;

    [DisplayFact]
    public void The_window_shows_the_painted_icon_at_each_of_its_sizes()
    {
        Assert.NotNull(display);
        using var host = new HeadlessHost();
        long[]? icon = null;
        host.BeforeFrame += _ => icon ??= ReadWindowIcon();

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(2, new Dictionary<int, string>(), UseScriptedPointer: true)));

        Assert.NotNull(icon);
        var sizes = new List<int>();
        for (var at = 0; at < icon.Length;)
        {
            var (width, height) = ((int)icon[at], (int)icon[at + 1]);
            Assert.Equal(width, height);
            sizes.Add(width);
            // Each pixel is ARGB in one value; compare the drop's heart with the painted picture.
            var painted = AppIconFiles.TopDownRgba(width);
            var (x, y) = (width / 2, width * 6 / 10);
            var argb = (uint)icon[at + 2 + y * width + x];
            var offset = (y * width + x) * 4;
            Assert.Equal((painted[offset + 3], painted[offset], painted[offset + 1], painted[offset + 2]),
                ((byte)(argb >> 24), (byte)(argb >> 16), (byte)(argb >> 8), (byte)argb));
            at += 2 + width * height;
        }
        Assert.Equal([16, 32, 64, 128], sizes.Order());
    }

    /// <summary>
    /// The game window's _NET_WM_ICON values, each 32-bit value widened to a C long as Xlib returns them. The window
    /// is the top-level one that bears the game's title (the test display has no window manager to reparent it).
    /// </summary>
    private static long[] ReadWindowIcon()
    {
        var connection = XOpenDisplay(null);
        Assert.NotEqual(0, connection);
        try
        {
            var window = GameWindow(connection);
            var property = XInternAtom(connection, "_NET_WM_ICON", false);
            Assert.Equal(0, XGetWindowProperty(connection, window, property, 0, int.MaxValue, false, CardinalAtom,
                out _, out var format, out var count, out _, out var data));
            try
            {
                Assert.Equal(32, format);
                var values = new long[(int)count];
                Marshal.Copy(data, values, 0, values.Length);
                return values;
            }
            finally
            {
                if (data != 0) XWindows.XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    private static nint GameWindow(nint connection)
    {
        var window = XWindows.FindTopLevel(connection, "Squeaky");
        return window != 0 ? window : throw new InvalidOperationException("No window titled Squeaky on the display.");
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern long XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, long property, long offset, long length, bool delete,
        long type, out long actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);
}
