namespace Squeaky.Platform.Import;

/// <summary>
/// The folder a model file sits in, and the only place its buffers, pictures and material files are read from:
/// a name that climbs out (".."), starts at a root, names a scheme ("http:", "file:", "C:") or passes through a
/// link is refused, as is anything but a plain file of at most the size limit.
/// </summary>
public sealed class ModelFolder
{
    private readonly string _root;

    public ModelFolder(string folder) => _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    /// <summary>The bytes of a model's own file: a plain file (no link, pipe or device) of at most the limit.</summary>
    public static byte[] ReadModelFile(string path, long maxBytes = ImportLimits.MaxFileBytes)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is not null) throw new IOException("it is a link; links are not followed");
        return ReadPlainFile(file, maxBytes);
    }

    /// <summary>The bytes of a file the model names, relative to its folder.</summary>
    /// <exception cref="IOException">The name or the file is refused; the message says why.</exception>
    public byte[] Read(string name, long maxBytes = ImportLimits.MaxFileBytes)
    {
        var path = Resolve(name);
        // Every folder between the model's own and the file must be real, so a link cannot lead elsewhere.
        for (var at = Path.GetDirectoryName(path); at is not null && at.Length > _root.Length; at = Path.GetDirectoryName(at))
            if (new DirectoryInfo(at).LinkTarget is not null) throw new IOException($"'{name}' passes through a link; links are not followed");
        var file = new FileInfo(path);
        if (file.LinkTarget is not null) throw new IOException($"'{name}' is a link; links are not followed");
        try
        {
            return ReadPlainFile(file, maxBytes);
        }
        catch (IOException e)
        {
            throw new IOException($"'{name}': {e.Message}", e);
        }
    }

    private string Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new IOException("a file name is empty");
        if (name.Contains(':')) throw new IOException($"'{name}' is not a file beside the model (no URLs, schemes or drives)");
        if (name.Contains('\0')) throw new IOException("a file name holds a NUL character");
        if (name.StartsWith('/') || name.StartsWith('\\')) throw new IOException($"'{name}' is an absolute path; only files beside the model are read");
        foreach (var segment in name.Split('/', '\\'))
            if (segment == "..") throw new IOException($"'{name}' climbs out of the model's folder");
        var full = Path.GetFullPath(Path.Combine(_root, name));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new IOException($"'{name}' is outside the model's folder");
        return full;
    }

    private static byte[] ReadPlainFile(FileInfo file, long maxBytes)
    {
        if (Directory.Exists(file.FullName)) throw new IOException("it is a folder, not a file");
        if (!file.Exists) throw new IOException("there is no such file");
        // Pipes, sockets and devices report no length; a model file that is empty is no model either. Checked
        // before opening, since opening a pipe waits for a writer.
        if (file.Length == 0) throw new IOException("it is empty or not a plain file");
        if (file.Length > maxBytes) throw new IOException($"it is larger than {maxBytes / (1024 * 1024)} MB");
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (!stream.CanSeek) throw new IOException("it is not a plain file");
        var length = stream.Length;
        if (length > maxBytes) throw new IOException($"it is larger than {maxBytes / (1024 * 1024)} MB");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
