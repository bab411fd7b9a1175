using System.Runtime.InteropServices;
using System.Text;
using Squeaky.Platform.Files;

namespace Squeaky.Platform.Prefs;

/// <summary>
/// Makes a file afresh, writes it whole and syncs it to disk. The file is always created by this call (never opened
/// through a link someone planted there, never a file someone else is writing), so nothing outside the data folder
/// can be overwritten through it. On Linux it goes straight to the system calls with a path encoded once, so the
/// writer thread allocates nothing per save; elsewhere it uses a file handle from the runtime.
/// </summary>
internal sealed partial class SyncedFile(string path)
{
    // Linux's values, the same on x64 and arm64.
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int CloseOnExec = 0x80000;
    private const int ReadWriteForOwner = 0x1A4; // 0644
    private const int Interrupted = 4;
    private const int AlreadyExists = 17;

    private readonly byte[] _nativePath = Encoding.UTF8.GetBytes(path + "\0");

    public string Path { get; } = path;

    /// <summary>
    /// Creates the file with the bytes and syncs them. Whatever sits at the path (a file a crash left, a link) is
    /// removed first, except a folder: then nothing is written and the answer is false. Throws
    /// <see cref="IOException"/> on any other failure.
    /// </summary>
    public bool WriteNew(ReadOnlySpan<byte> bytes)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (TryWriteExclusive(bytes)) return true;
            // Not followed: a link is removed itself, never what it points at.
            if (FileKinds.Of(Path, followLinks: false) == FileKind.Directory) return false;
            if (attempt > 0) throw new IOException($"cannot create {Path}: something else keeps making it");
            File.Delete(Path);
        }
    }

    /// <summary>False when something already sits at the path.</summary>
    private bool TryWriteExclusive(ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (File.Exists(Path) || Directory.Exists(Path) || new FileInfo(Path).LinkTarget is not null) return false;
            // Shared, not exclusive: .NET's exclusive open takes an advisory lock that makes a reader's open fail.
            using (var file = File.OpenHandle(Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
            {
                try
                {
                    RandomAccess.Write(file, bytes, 0);
                    RandomAccess.FlushToDisk(file);
                    return true;
                }
                catch
                {
                    file.Dispose();
                    DeleteQuietly();
                    throw;
                }
            }
        }
        // Exclusive creation fails on any existing name, a link included, dangling or not.
        var fd = Open(_nativePath, WriteOnly | Create | Exclusive | CloseOnExec, ReadWriteForOwner);
        if (fd < 0)
        {
            if (Marshal.GetLastPInvokeError() == AlreadyExists) return false;
            throw Failure("open");
        }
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
            CloseFile(fd);
            return true;
        }
        catch
        {
            // Ours, made just now and incomplete: it goes.
            CloseFile(fd);
            DeleteQuietly();
            throw;
        }
    }

    private void DeleteQuietly()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
