using System.Diagnostics;

namespace Squeaky.Release;

/// <summary>What one publish produced: its folder and the restore's record of the packages it used.</summary>
internal sealed record Published(string Folder, string AssetsFile);

/// <summary>Runs dotnet publish for one platform, in a build folder of its own so a developer's bin and obj stay untouched.</summary>
internal static class Publisher
{
    public static Published Publish(string repo, ReleaseTarget target, string work, IconSet icons)
    {
        var artifacts = Path.Combine(work, "artifacts-" + target.Rid);
        var folder = Path.Combine(work, "publish-" + target.Rid);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        string[] args =
        [
            "publish", Path.Combine(repo, "src", "Squeaky.Desktop", "Squeaky.Desktop.csproj"),
            "-c", "Release", "-r", target.Rid, "--self-contained",
            "-p:PublishSingleFile=true", "-p:PublishReadyToRun=true",
            // The native raylib library stays beside the program: extracting it at every start would cost time.
            "-p:IncludeNativeLibrariesForSelfExtract=false",
            "-p:DebugType=embedded",
            $"-p:ApplicationIcon={icons.Ico}",
            "--artifacts-path", artifacts, "-o", folder, "-nologo", "-v:q",
        ];
        Run("dotnet", args, repo);
        var program = Path.Combine(folder, target.ExecutableName);
        if (!File.Exists(program)) throw new ReleaseException($"the {target.Rid} publish made no {target.ExecutableName}");
        var assets = Path.Combine(artifacts, "obj", "Squeaky.Desktop", "project.assets.json");
        if (!File.Exists(assets)) throw new ReleaseException($"the {target.Rid} publish left no {assets}");
        return new Published(folder, assets);
    }

    private static void Run(string program, string[] args, string folder)
    {
        var start = new ProcessStartInfo(program, args) { WorkingDirectory = folder, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new ReleaseException($"cannot start {program}");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new ReleaseException($"{program} {string.Join(' ', args)} failed with exit code {process.ExitCode}");
    }
}
