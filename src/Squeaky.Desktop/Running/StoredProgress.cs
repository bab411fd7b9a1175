namespace Squeaky.Desktop.Running;

/// <summary>The files that hold a player's progress, for `--reset-progress`.</summary>
internal static class StoredProgress
{
    public static void Delete(string dataDirectory)
    {
        foreach (var name in new[] { "prefs.json", "prefs.json.tmp" })
        {
            var path = Path.Combine(dataDirectory, name);
            if (File.Exists(path)) File.Delete(path);
        }
    }
}
