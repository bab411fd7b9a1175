using Squeaky.Desktop.Cli;
using Squeaky.Platform.Prefs;

namespace Squeaky.Desktop.Running;

/// <summary>The files that hold a player's progress, for `--reset-progress`.</summary>
internal static class StoredProgress
{
    public static void Delete(string dataDirectory)
    {
        // The file itself last: a delete that fails half-way leaves the progress rather than a stray temporary file.
        foreach (var path in PreferenceStore.FilesIn(dataDirectory).Reverse())
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"--reset-progress cannot delete '{path}': {e.Message}");
            }
        }
    }
}
