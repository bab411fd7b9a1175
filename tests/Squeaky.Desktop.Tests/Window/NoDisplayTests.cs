/*
 * Starts the program with display settings that cannot work and checks its exit code and its whole
 * error output. It needs no display itself, so it stands outside the display collection and uses a
 * plain Theory.
 */
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The program started where no window can open: one line on stderr and exit 1, never a crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":9999", "no X display answers at DISPLAY=:9999")]
    public void Without_a_display_that_answers_the_program_says_so_in_one_line_and_exits_1(string display, string reason)
    {
        var run = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(_folder, "data")],
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });

        Assert.Equal(1, run.ExitCode);
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Comparing the whole list makes any extra line, such as a stack trace, a failure.
        Assert.Equal([$"Squeaky: could not open a window: {reason}."], lines);
    }
}
