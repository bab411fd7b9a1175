/*
 * Runs the program with --version and compares its single output line with two values found
 * independently: the version in Directory.Build.props and the short commit hash reported by git.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Cli;

/// <summary>--version names the build: the version set once for the whole build and the commit it came from.</summary>
public sealed class VersionTests
{
    [Fact]
    public void The_version_flag_prints_the_builds_version_and_commit_and_nothing_else()
    {
        var run = GameProcess.Run(["--version"]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Equal("", run.StandardError);
        var line = Assert.Single(run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // For a line such as "Squeaky 1.2.3 (abc1234)", group 1 is 1.2.3 and group 2 is abc1234;
        // the anchors reject extra text.
        var match = Regex.Match(line, @"^Squeaky (\S+) \((\S+)\)$");
        Assert.True(match.Success, line);
        Assert.Equal(VersionInBuildSettings(), match.Groups[1].Value);
        Assert.Equal(HeadCommit() ?? "unknown", match.Groups[2].Value);
    }

    private static string VersionInBuildSettings()
    {
        // Climbs from the test's output folder to the one holding Squeaky.slnx, so the tests must
        // run from somewhere beneath it.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Squeaky.slnx"))) folder = folder.Parent!;
        // Single throws unless the file has exactly one Version element.
        return XDocument.Load(Path.Combine(folder.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
    }

    /// <summary>The commit this test was built from, as git names it; null where git cannot say.</summary>
    private static string? HeadCommit()
    {
        try
        {
            var start = new ProcessStartInfo("git", ["rev-parse", "--short", "HEAD"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
            };
            using var git = Process.Start(start)!;
            // Output is read to its end before waiting, since git could block on a full pipe.
            var output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when git cannot be started; the test then expects
            // "unknown".
            return null;
        }
    }
}
