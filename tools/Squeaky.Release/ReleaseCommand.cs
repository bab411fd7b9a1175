/*
 * Turns the command line into a list of targets and takes each one through publish, notices and
 * packing. The icons are written once, before the loop, because every publish takes the icon path
 * as a build property. Within a target the order matters: the notices are made from the publish's
 * folder and assets file, and the packer takes the notices' path. A ReleaseException in any step
 * ends the run with code 1, so later targets are not built.
 */
using System.Diagnostics;
using Squeaky.Platform.Hosting;

namespace Squeaky.Release;

/// <summary>
/// Builds the release archives: for each platform a self-contained, ReadyToRun, single-file publish of the game,
/// laid out the way that platform installs programs, with the licence, the third-party notices and a player's
/// README, packed as Squeaky-VERSION-RID.tar.gz (.zip for Windows).
/// </summary>
internal static class ReleaseCommand
{
    private const string Usage = "usage: dotnet run --project tools/Squeaky.Release -- [--rid RID]... [--out FOLDER]";

    public static int Run(string[] args)
    {
        var rids = new List<string>();
        var repo = RepoRoot();
        var output = Path.Combine(repo, "out", "release");
        for (var i = 0; i < args.Length; i++)
        {
            // An option given last without its value fails its guard, falls to the default case
            // and is refused as an unknown argument.
            switch (args[i])
            {
                case "--rid" when i + 1 < args.Length:
                    var rid = args[++i];
                    if (!ReleaseTarget.All.Any(t => t.Rid == rid))
                        return Refuse($"--rid '{rid}' is not one of {string.Join(", ", ReleaseTarget.All.Select(t => t.Rid))}");
                    rids.Add(rid);
                    break;
                case "--out" when i + 1 < args.Length:
                    // Made absolute against the caller's current folder here, because dotnet
                    // publish later runs with the repository as its working folder and would
                    // resolve a relative path there.
                    output = Path.GetFullPath(args[++i]);
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Refuse($"unknown argument '{args[i]}'");
            }
        }
        // Filtering All keeps its order and drops repeats: win-x64, linux-x64, win-x64 builds
        // linux-x64, then win-x64, once each.
        var targets = rids.Count == 0 ? ReleaseTarget.All : ReleaseTarget.All.Where(t => rids.Contains(t.Rid)).ToList();

        try
        {
            var work = Path.Combine(output, "build");
            var icons = IconSet.Write(Path.Combine(work, "icons"));
            foreach (var target in targets)
            {
                var clock = Stopwatch.StartNew();
                var published = Publisher.Publish(repo, target, work, icons);
                if (!Packager.HasNativeRaylib(published.Folder))
                    Console.Error.WriteLine($"release: warning: no native raylib for {target.Rid}; its README tells the player to install raylib 5.5");
                var notices = ThirdPartyNotices.Write(repo, target, published);
                var archive = Packager.Pack(repo, target, published, notices, icons, output, BuildInfo.Version);
                Console.WriteLine($"{Path.GetFileName(archive)}  {new FileInfo(archive).Length / (1024.0 * 1024.0):0.0} MB  ({clock.Elapsed.TotalSeconds:0} s)");
            }
            return 0;
        }
        catch (ReleaseException e)
        {
            Console.Error.WriteLine($"release: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Returns 2 for a bad command line, which a calling script can tell from the 1 of a failed
    /// build.
    /// </summary>
    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"release: {problem}\n{Usage}");
        return 2;
    }

    /// <summary>The clone this tool belongs to: the folder above it that holds the solution.</summary>
    private static string RepoRoot()
    {
        // Climbs from the tool's own binaries, not the current folder, so the tool can be started
        // from anywhere.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Squeaky.slnx"))) return folder.FullName;
        throw new ReleaseException("cannot find Squeaky.slnx above the tool; run it from a clone");
    }
}

internal sealed class ReleaseException(string message) : Exception(message);
