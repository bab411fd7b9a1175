using System.Runtime.InteropServices;
using System.Text;

namespace Squeaky.Platform.Files;

/// <summary>What sits at a path, told apart before anything opens it: opening a pipe blocks until someone writes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A named pipe or a socket: opening one may wait forever.</summary>
    Pipe,
    /// <summary>A character or block device, such as /dev/null.</summary>
    Device,
}

/// <summary>Looks at a path without opening it.</summary>
public static partial class FileKinds
{
    // Linux's values, the same on every architecture (statx has one layout everywhere).
    private const int CurrentFolder = -100;
    private const int NoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// The kind of file at <paramref name="path"/>; with <paramref name="followLinks"/> a link tells what it points
    /// at (a dangling one is <see cref="FileKind.Missing"/>), without it a link is <see cref="FileKind.SymbolicLink"/>.
    /// </summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux()) return OfOnLinux(path, followLinks);
        // Elsewhere the runtime cannot tell pipes from files; they are rare there.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe FileKind OfOnLinux(string path, bool followLinks)
    {
        var buffer = stackalloc byte[256];
        var native = Encoding.UTF8.GetBytes(path + "\0");
        if (StatX(CurrentFolder, native, followLinks ? 0 : NoFollow, WantType, buffer) != 0) return FileKind.Missing;
        return (*(ushort*)(buffer + ModeOffset) & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 or 0xC000 => FileKind.Pipe,
            _ => FileKind.Device,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static unsafe partial int StatX(int folder, byte[] path, int flags, uint mask, byte* buffer);
}
