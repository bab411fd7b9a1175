using Squeaky.Platform.Files;

namespace Squeaky.Desktop.Cli;

/// <summary>
/// Checks the paths that flags name before the run touches anything, so a wrong one is refused with one line
/// instead of failing half-way. Nothing here changes a file; the run makes a missing data folder later.
/// </summary>
internal static class PathFlags
{
    /// <summary>
    /// A file the run will write: not a folder or a pipe, in a folder that exists (a typo makes no folders), and one
    /// that can be written now. The check leaves the file as it was: an existing one is opened without emptying it,
    /// a new one is made and taken away again.
    /// </summary>
    public static string OutputFile(string flag, string value)
    {
        var full = FullPath(flag, value);
        var kind = FileKinds.Of(full);
        if (kind == FileKind.Directory || EndsWithSeparator(value)) throw new UsageException($"{flag} '{value}' is a folder; name a file");
        if (kind == FileKind.Pipe) throw new UsageException($"{flag} '{value}' is a pipe; name a file");
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new UsageException($"{flag} '{value}': the folder '{folder}' does not exist");
        try
        {
            if (kind == FileKind.Missing)
            {
                using (File.OpenHandle(full, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(full);
            }
            else
            {
                using (File.OpenHandle(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{flag} '{value}': cannot write it: {e.Message}");
        }
        return full;
    }

    /// <summary>A file the run will read: it has to exist and be a file.</summary>
    public static string InputFile(string flag, string value)
    {
        var full = FullPath(flag, value);
        if (Directory.Exists(full)) throw new UsageException($"{flag} '{value}' is a folder; name a file");
        if (!File.Exists(full)) throw new UsageException($"{flag} '{value}' does not exist");
        return full;
    }

    /// <summary>A folder the run keeps its files in: an existing folder, or one that can be made (no file in the way).</summary>
    public static string Folder(string flag, string value)
    {
        var full = FullPath(flag, value);
        if (File.Exists(full)) throw new UsageException($"{flag} '{value}' is a file, not a folder");
        NoFileAbove(flag, value, Path.GetDirectoryName(full));
        return full;
    }

    private static string FullPath(string flag, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageException($"{flag} needs a path, not an empty one");
        if (value.Contains('\0')) throw new UsageException($"{flag}: a path cannot hold a NUL character");
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new UsageException($"{flag} '{value}' is not a usable path: {e.Message}");
        }
    }

    private static void NoFileAbove(string flag, string value, string? folder)
    {
        for (var f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
        {
            if (Directory.Exists(f)) return;
            if (File.Exists(f)) throw new UsageException($"{flag} '{value}': '{f}' is a file, not a folder");
        }
    }

    private static bool EndsWithSeparator(string value) =>
        value.EndsWith(Path.DirectorySeparatorChar) || value.EndsWith(Path.AltDirectorySeparatorChar);
}
