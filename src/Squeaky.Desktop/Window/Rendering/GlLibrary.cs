using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Entry points of the system OpenGL library for the few calls rlgl does not wrap usably. They act on the
/// context raylib made current. Newer functions that the library does not export come from its loader
/// (wglGetProcAddress, glXGetProcAddressARB).
/// </summary>
internal static unsafe class GlLibrary
{
    private static readonly string[] Candidates =
    [
        "libGL.so.1", "libGL.so", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    ];

    private static readonly string[] Loaders = ["glXGetProcAddressARB", "wglGetProcAddress"];

    private static nint _library;

    public static nint Function(string name)
    {
        var library = Library();
        if (NativeLibrary.TryGetExport(library, name, out var function)) return function;
        var nameBytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        foreach (var loader in Loaders)
        {
            if (!NativeLibrary.TryGetExport(library, loader, out var getProcAddress)) continue;
            fixed (byte* text = nameBytes) function = ((delegate* unmanaged<byte*, nint>)getProcAddress)(text);
            if (function != 0) return function;
        }
        throw new EntryPointNotFoundException($"The OpenGL function {name} is not available.");
    }

    private static nint Library()
    {
        if (_library != 0) return _library;
        foreach (var name in Candidates)
            if (NativeLibrary.TryLoad(name, out _library)) return _library;
        throw new DllNotFoundException("No system OpenGL library was found.");
    }
}
