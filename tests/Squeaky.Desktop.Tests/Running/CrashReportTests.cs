using System.Text.Json;
using System.Text.RegularExpressions;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Running;

/// <summary>
/// A crash is never silent: a real game method that fails on bad state (a paintable with no renderer, called by
/// an input script) ends the run with exit code 1, one line on standard error, a crash report in the data folder
/// and the stored progress intact.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_crash_leaves_a_report_with_the_build_the_stack_and_the_log_says_one_line_and_exits_1()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"LevelIndex":2,"Money":75}""");
        // The shop finds no water tank and logs it; the paintable has no renderer to give its mask to.
        var scene = Write("broken.scene.json", """
            {"objects":[{"name":"Shop","components":[{"component":"UpgradeManager"}]},
                        {"name":"Thing","components":[{"component":"Paintable"}]}]}
            """);
        var script = Write("crash.json", """
            [{"frame":1,"invoke":"Shop/UpgradeManager.UpgradeSprayPower"},{"frame":2,"invoke":"Thing/Paintable.Initialize"}]
            """);

        var run = GameProcess.Run(["--headless", "--frames", "10", "--scene", scene, "--input", script, "--data-dir", data]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("squeaky:", StringComparison.Ordinal));
        var named = Regex.Match(line, @"^squeaky: crashed: NullReferenceException: .+; the crash report is (.+crash-\d{4}-\d\d-\d\dT\d\d-\d\d-\d\dZ\.log)$");
        Assert.True(named.Success, line);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.log"));
        Assert.Equal(report, named.Groups[1].Value);

        var text = File.ReadAllText(report);
        Assert.Matches(@"(?m)^version: \S+$", text);
        Assert.Matches(@"(?m)^commit: \S+$", text);
        Assert.Matches(@"(?m)^os: .+$", text);
        Assert.Contains("System.NullReferenceException", text);
        Assert.Matches(@"at Paintable\.Initialize\(\)", text);
        Assert.Contains("[error] Instance of type WaterManager is null.", text);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("LevelIndex").GetInt32());
        Assert.Equal(75, prefs.RootElement.GetProperty("Money").GetInt32());
    }

    [Fact]
    public void Refused_input_is_an_error_and_not_a_crash()
    {
        var data = Path.Combine(_folder, "data");
        var script = Write("bad.json", """[{"frame":1,"invoke":"Nobody.Anything"}]""");

        var run = GameProcess.Run(["--headless", "--frames", "5", "--input", script, "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        Assert.Empty(Directory.Exists(data) ? Directory.GetFiles(data, "crash-*.log") : []);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
