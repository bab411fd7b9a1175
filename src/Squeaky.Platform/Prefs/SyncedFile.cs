using System.Runtime.InteropServices;
using System.Text;

namespace Squeaky.Platform.Prefs;

/// <summary>
/// Writes a whole file and syncs it to disk. On Linux it goes straight to the system calls with a path encoded
/// once, so the writer thread allocates nothing per save; elsewhere it uses a file handle from the runtime.
/// </summary>
internal sealed partial class SyncedFile(string path)
{
    // Linux's values, the same on x64 and arm64.
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int CloseOnExec = 0x80000;
    private const int ReadWriteForOwner = 0x1A4; // 0644
    private const int Interrupted = 4;

    private readonly byte[] _nativePath = Encoding.UTF8.GetBytes(path + "\0");

    public string Path { get; } = path;

    /// <summary>Replaces the file's contents with the bytes and syncs them; throws <see cref="IOException"/> on failure.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Shared, not exclusive: .NET's exclusive open takes an advisory lock that makes a reader's open fail.
            using var file = File.OpenHandle(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            RandomAccess.Write(file, bytes, 0);
            RandomAccess.FlushToDisk(file);
            return;
        }
        var fd = Open(_nativePath, WriteOnly | Create | Truncate | CloseOnExec, ReadWriteForOwner);
        if (fd < 0) throw Failure("open");
        try
        {
            while (!bytes.IsEmpty)
            {
                var written = WriteSome(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (written < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                if (written <= 0) throw Failure("write");
                bytes = bytes[(int)written..];
            }
            if (FileSync(fd) != 0) throw Failure("sync");
        }
        finally
        {
            CloseFile(fd);
        }
    }

    private IOException Failure(string step) =>
        new($"cannot {step} {Path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte[] path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteSome(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFile(int fd);
}
