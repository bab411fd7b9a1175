using Squeaky.Platform.Import;

/// <summary>
/// The "levels" folder in the data folder, where players put models: each model file in it, or each folder in
/// it that holds one model file (with its pictures and buffers), is a level, in name order.
/// </summary>
public static class LevelFolder
{
    public const string Name = "levels";

    /// <summary>The model files in name order, with one line for each entry that cannot be a level.</summary>
    public static List<string> ModelFiles(string folder, Action<string> refuse)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder)) return found;
        IEnumerable<FileSystemInfo> entries;
        try
        {
            entries = [.. new DirectoryInfo(folder).EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).ThenBy(e => e.Name, StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refuse($"{Name}: the folder cannot be read: {e.Message}");
            return found;
        }
        foreach (var entry in entries)
        {
            if (entry is FileInfo file)
            {
                if (ModelImporter.IsModelFile(file.Name)) found.Add(file.FullName);
                continue;
            }
            if (entry.LinkTarget is not null)
            {
                refuse($"{entry.Name}: it is a link; links are not followed");
                continue;
            }
            string[] inside;
            try
            {
                inside = [.. Directory.EnumerateFiles(entry.FullName).Where(ModelImporter.IsModelFile).Order(StringComparer.Ordinal)];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refuse($"{entry.Name}: the folder cannot be read: {e.Message}");
                continue;
            }
            if (inside.Length == 1) found.Add(inside[0]);
            else if (inside.Length > 1) refuse($"{entry.Name}: the folder holds {inside.Length} model files; a level's folder holds one");
        }
        return found;
    }
}
