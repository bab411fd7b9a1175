using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Tells whether the current OpenGL context is drawn by the processor (Mesa's llvmpipe or softpipe, as under Xvfb).
/// Such a renderer shades, blends and clears every sample of a multisampled framebuffer itself: 4x MSAA there
/// doubles a frame's time (measured at 540 x 960: a median of 56 ms against 28.5 ms without it), while on a
/// graphics card it costs next to nothing.
/// </summary>
internal static unsafe class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Names = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>The renderer string of the current context, or "" when the driver gives none.</summary>
    public static string RendererName()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GlLibrary.Function("glGetString");
        return Marshal.PtrToStringAnsi((nint)getString(GlRenderer)) ?? "";
    }

    public static bool IsCurrent()
    {
        var name = RendererName();
        return Names.Any(n => name.Contains(n, StringComparison.OrdinalIgnoreCase));
    }
}
