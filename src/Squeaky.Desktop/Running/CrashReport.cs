using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Squeaky.Platform.Hosting;

namespace Squeaky.Desktop.Running;

/// <summary>
/// What a crash leaves behind: crash-&lt;UTC time&gt;.log in the data folder with the build, the system, the
/// exception with its stack and the last log lines, so a player can send one file that says what happened.
/// </summary>
internal static class CrashReport
{
    public const int LogLines = 200;

    /// <summary>
    /// Writes the report and returns its path. Where the data folder cannot be written (it may be what failed) the
    /// report goes to the temporary folder; null when neither can be written.
    /// </summary>
    public static string? Write(string? dataDirectory, Exception crash, IReadOnlyList<string> recentLog, DateTime utcNow)
    {
        var text = Describe(crash, recentLog, utcNow);
        var name = $"crash-{utcNow.ToString("yyyy-MM-dd'T'HH-mm-ss'Z'", CultureInfo.InvariantCulture)}";
        foreach (var folder in new[] { dataDirectory, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            try
            {
                Directory.CreateDirectory(folder);
                return WriteNew(folder, name, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next place.
            }
        }
        return null;
    }

    /// <summary>The crash as one line for standard error: the innermost useful exception's type and message.</summary>
    public static string Summary(Exception crash)
    {
        var inner = Unwrap(crash);
        return $"{inner.GetType().Name}: {inner.Message}".ReplaceLineEndings(" ");
    }

    private static Exception Unwrap(Exception crash) =>
        crash is TargetInvocationException { InnerException: { } inner } ? Unwrap(inner) : crash;

    private static string Describe(Exception crash, IReadOnlyList<string> recentLog, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Squeaky crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"commit: {BuildInfo.Commit}");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {utcNow.ToString("u", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier})");
        text.AppendLine(CultureInfo.InvariantCulture, $"runtime: {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(crash.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"last {recentLog.Count} log lines:");
        foreach (var line in recentLog) text.AppendLine(line);
        return text.ToString();
    }

    // Two crashes in one second (two games sharing a folder) each keep their own file.
    private static string WriteNew(string folder, string name, string text)
    {
        for (var attempt = 0; ; attempt++)
        {
            var path = Path.Combine(folder, attempt == 0 ? $"{name}.log" : $"{name}-{attempt}.log");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
                // Taken: try the next name.
            }
        }
    }
}
