using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squeaky.Desktop.Window.Audio;

/// <summary>
/// ALSA prints its own lines to standard error while the audio device is looked for ("Cannot get card index"),
/// on top of the one warning the game gives when there is no device. This hands ALSA a handler that drops them.
/// Where there is no ALSA library nothing is printed anyway.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // The real handler is variadic; on the platforms ALSA runs on the caller cleans up, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
