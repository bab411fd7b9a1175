using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using Squeaky.Benchmarks.Painter;

namespace Squeaky.Benchmarks.Startup;

/// <summary>
/// How fast the game starts as a player gets it, beside the plain build: the linux-x64 release archive is built
/// with the release command and unpacked, and the program in it is started against the framework-dependent
/// Squeaky.dll of this build, the same flags on both sides, alternating, several times each (medians).
/// start_to_first_frame: process start to its exit after one headless frame, so an upper bound of the time to
/// the first frame. first_window_frame: the first window frame's own time, as --frame-times records it.
/// start_to_first_shown_frame: process start to the exit after one window frame under the display. Both sides
/// must exit 0 and log the same lines. published_archive_mb: the compressed archive's size.
/// </summary>
public sealed class StartupFigures : IQuickFigure
{
    private const int Runs = 7;

    public IReadOnlyList<string>? Names { get; } =
    [
        "start_to_first_frame_ms", "published_start_to_first_frame_ms", "first_window_frame_ms", "published_first_window_frame_ms",
        "start_to_first_shown_frame_ms", "published_start_to_first_shown_frame_ms", "published_archive_mb",
    ];

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var scratch = Directory.CreateTempSubdirectory("squeaky-startup-").FullName;
        try
        {
            var archive = BuildArchive(scratch);
            var published = Unpack(archive, Path.Combine(scratch, "unpacked"));
            var plain = new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Squeaky.dll") };
            string[] publishedCommand = [published];

            var headless = Compare(plain, publishedCommand, scratch, ["--headless", "--frames", "1"], window: false);
            using var display = new GlWindow();
            var window = Compare(plain, publishedCommand, scratch, ["--frames", "1"], window: true);
            return
            [
                ("start_to_first_frame_ms", headless.Plain.Wall),
                ("published_start_to_first_frame_ms", headless.Published.Wall),
                ("first_window_frame_ms", window.Plain.FirstFrame),
                ("published_first_window_frame_ms", window.Published.FirstFrame),
                ("start_to_first_shown_frame_ms", window.Plain.Wall),
                ("published_start_to_first_shown_frame_ms", window.Published.Wall),
                ("published_archive_mb", new FileInfo(archive).Length / (1024.0 * 1024.0)),
            ];
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private readonly record struct Timing(double Wall, double FirstFrame);

    private static (Timing Plain, Timing Published) Compare(string[] plain, string[] published, string scratch, string[] args, bool window)
    {
        var plainRuns = new List<Timing>();
        var publishedRuns = new List<Timing>();
        string? plainLog = null, publishedLog = null;
        // One unmeasured start each fills the disk cache.
        for (var run = -1; run < Runs; run++)
        {
            var (p, pl) = Start(plain, scratch, args, window);
            var (q, ql) = Start(published, scratch, args, window);
            if (run < 0) continue;
            plainRuns.Add(p);
            publishedRuns.Add(q);
            plainLog ??= pl;
            publishedLog ??= ql;
        }
        if (plainLog != publishedLog)
            throw new InvalidOperationException($"The published program logged otherwise than the plain build:\n{publishedLog}\n---\n{plainLog}");
        return (Median(plainRuns), Median(publishedRuns));
    }

    private static Timing Median(List<Timing> runs) =>
        new(runs.Select(r => r.Wall).Order().ElementAt(runs.Count / 2), runs.Select(r => r.FirstFrame).Order().ElementAt(runs.Count / 2));

    private static (Timing Timing, string Log) Start(string[] command, string scratch, string[] args, bool window)
    {
        var data = Directory.CreateDirectory(Path.Combine(scratch, $"data-{Guid.NewGuid():N}")).FullName;
        var frameTimes = Path.Combine(data, "frames.txt");
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in command.Skip(1).Concat(args).Concat(["--data-dir", data])) start.ArgumentList.Add(arg);
        if (window) start.ArgumentList.Add("--frame-times");
        if (window) start.ArgumentList.Add(frameTimes);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var wall = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', start.ArgumentList)} exited with {process.ExitCode}: {error.Result}");
        var firstFrame = window ? double.Parse(File.ReadLines(frameTimes).First(), CultureInfo.InvariantCulture) : 0;
        return (new Timing(wall, firstFrame), error.Result);
    }

    private static string BuildArchive(string scratch)
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Squeaky.slnx"))) repo = repo.Parent ?? throw new InvalidOperationException("No clone above the benchmarks.");
        var output = Path.Combine(scratch, "archives");
        var build = Process.Start(new ProcessStartInfo("dotnet",
            ["run", "--project", Path.Combine(repo.FullName, "tools", "Squeaky.Release"), "--", "--rid", "linux-x64", "--out", output])
        {
            RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("The release command failed.");
        return Directory.GetFiles(output, "Squeaky-*-linux-x64.tar.gz").Single();
    }

    private static string Unpack(string archive, string folder)
    {
        Directory.CreateDirectory(folder);
        using (var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, folder, overwriteFiles: false);
        return Path.Combine(Directory.GetDirectories(folder).Single(), "Squeaky");
    }
}
