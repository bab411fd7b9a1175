/*
 * Launches Squeaky.dll from the test's own output folder with dotnet, waits for it to exit and
 * hands back its exit code with both output streams. ReadTrace is meant for after Run has
 * returned, when the trace file is complete.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>Runs the real program as a separate process, as a tool or a player would start it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 240)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Squeaky.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        // Both streams are read at the same time. Reading one to its end first could leave the
        // program blocked on a full pipe for the other, and neither side would go on.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole process tree is ended, so a hung run leaves no child process behind it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The trace file's lines, each parsed.</summary>
    public static List<JsonElement> ReadTrace(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
}
