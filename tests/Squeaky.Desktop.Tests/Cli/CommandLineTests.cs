using System.Diagnostics;
using Squeaky.Desktop.Cli;
using Squeaky.Desktop.Tests.Automation;
using Squeaky.Platform.Files;

namespace Squeaky.Desktop.Tests.Cli;

/// <summary>
/// Flags the program refuses: each gives exit code 2 and one line naming the problem, before anything is written.
/// The refusals run the program's entry in-process (no game starts); the cases that need a run spawn the program.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The full-disk test expects these same two values back, as LevelIndex 2 and Money 75; change
    /// them in both places.
    /// </summary>
    private const string Progress = """{"LevelIndex":2,"Money":75}""";

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-flags-").FullName;
    private readonly Lazy<string> _readOnly;

    public CommandLineTests()
    {
        _readOnly = new Lazy<string>(() => OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : ReadOnlyFolder(_folder));
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        Directory.CreateDirectory(Path.Combine(_folder, "data.png"));
        File.WriteAllText(Path.Combine(_folder, "data", "prefs.json"), Progress);
        File.WriteAllText(Path.Combine(_folder, "a-file"), "not a folder");
        File.WriteAllText(Path.Combine(_folder, "script.json"), "[]");
        File.WriteAllBytes(Path.Combine(_folder, "latin1.json"), [(byte)'{', 0xE9, (byte)'}']);
        File.WriteAllText(Path.Combine(_folder, "kept.jsonl"), "an earlier run's trace");
        MakePipe(Path.Combine(_folder, "pipe"));
        File.WriteAllText(Path.Combine(_folder, "broken.scene.json"),
            """{ "objects": [ { "name": "Duck", "components": [ { "component": "PaintableModel", "maskWidth": 0 } ] } ] }""");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A named pipe: opening it waits for the other end, so anything that opens it unasked hangs.</summary>
    internal static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// A folder where this user cannot make a file: a read-only one, or for root (who may write anywhere it can)
    /// /sys, whose files only the kernel makes.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static string ReadOnlyFolder(string parent)
    {
        var folder = Directory.CreateDirectory(Path.Combine(parent, "read-only")).FullName;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }
        File.Delete(Path.Combine(folder, "probe"));
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder);
        return "/sys";
    }

    // {dir} is the test's folder, {file} a plain file in it, {empty} an empty argument, {space} one blank; every case
    // also asks to reset the stored progress, which must not happen either.
    [Theory]
    // --dt: numbers read the same under every locale, positive and finite.
    [InlineData("--headless --frames 3 --dt 0", "--dt must be a positive number of seconds, not 0")]
    [InlineData("--headless --frames 3 --dt -1", "--dt must be a positive number of seconds, not -1")]
    [InlineData("--headless --frames 3 --dt NaN", "--dt 'NaN' is not a number of seconds")]
    [InlineData("--headless --frames 3 --dt Infinity", "--dt 'Infinity' is not a number of seconds")]
    [InlineData("--headless --frames 3 --dt 1e39", "--dt '1e39' is not a number of seconds")]
    [InlineData("--headless --frames 3 --dt 0,5", "--dt '0,5' is not a number of seconds")]
    [InlineData("--headless --frames 3 --dt 1_000", "--dt '1_000' is not a number of seconds")]
    [InlineData("--headless --frames 3 --dt half", "--dt 'half' is not a number of seconds")]
    // --frames and --seed: whole numbers in range.
    [InlineData("--headless --frames -5", "--frames must be at least 1, not -5")]
    [InlineData("--headless --frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--headless --frames 1.5", "--frames '1.5' is not a whole number of frames")]
    [InlineData("--headless --frames 1e3", "--frames '1e3' is not a whole number of frames")]
    [InlineData("--headless --frames 1,000", "--frames '1,000' is not a whole number of frames")]
    [InlineData("--headless --frames 99999999999", "--frames '99999999999' is not a whole number of frames")]
    [InlineData("--headless --frames 3 --frames 4", "--frames")]
    [InlineData("--headless --frames 3 --seed -1", "--seed '-1' is not a whole number")]
    [InlineData("--headless --frames 3 --seed 1.5", "--seed '1.5' is not a whole number")]
    // --screenshot: F:PATH, inside the run, a PNG in a folder that exists, each frame once, with a window.
    [InlineData("--frames 3 --screenshot 2", "--screenshot '2' is not F:PATH")]
    [InlineData("--frames 3 --screenshot :{dir}/s.png", "is not F:PATH")]
    [InlineData("--frames 3 --screenshot -1:{dir}/s.png", "is not F:PATH")]
    [InlineData("--frames 3 --screenshot 3:{dir}/s.png", "frame 3 is past the last frame of --frames 3")]
    [InlineData("--frames 3 --screenshot 1:{dir}/s.jpg", "the picture is saved as PNG")]
    [InlineData("--frames 3 --screenshot 1:{dir}", "the picture is saved as PNG")]
    [InlineData("--frames 3 --screenshot 1:{dir}/sub.png/", "the picture is saved as PNG")]
    [InlineData("--frames 3 --screenshot 1:{dir}/data.png", "is a folder; name a file")]
    [InlineData("--frames 3 --screenshot 1:{dir}/missing/s.png", "the folder '{dir}/missing' does not exist")]
    [InlineData("--frames 3 --screenshot 1:{file}/s.png", "the folder '{file}' does not exist")]
    [InlineData("--frames 3 --screenshot 1:{dir}/a.png --screenshot 1:{dir}/b.png", "frame 1 is asked for twice")]
    [InlineData("--headless --frames 3 --screenshot 1:{dir}/s.png", "--screenshot needs a window")]
    // --trace: a file in a folder that exists.
    [InlineData("--headless --frames 3 --trace", "Required argument missing for option: '--trace'")]
    [InlineData("--headless --frames 3 --trace {empty}", "--trace needs a path, not an empty one")]
    [InlineData("--headless --frames 3 --trace {space}", "--trace needs a path, not an empty one")]
    [InlineData("--headless --frames 3 --trace {dir}", "--trace '{dir}' is a folder; name a file")]
    [InlineData("--headless --frames 3 --trace {dir}/missing/t.jsonl", "the folder '{dir}/missing' does not exist")]
    [InlineData("--headless --frames 3 --trace {file}/t.jsonl", "the folder '{file}' does not exist")]
    // --input: a readable file of a sane size.
    [InlineData("--headless --frames 3 --input {empty}", "--input needs a path, not an empty one")]
    [InlineData("--headless --frames 3 --input {dir}", "--input '{dir}' is a folder; name a file")]
    [InlineData("--headless --frames 3 --input {dir}/missing.json", "--input '{dir}/missing.json' does not exist")]
    [InlineData("--headless --frames 3 --input /dev/zero", "cannot read the input script '/dev/zero': it is larger than 16 MB")]
    // --data-dir: a folder, or one that can be made.
    [InlineData("--headless --frames 3 --data-dir {empty}", "--data-dir needs a path, not an empty one")]
    [InlineData("--headless --frames 3 --data-dir {file}", "--data-dir '{file}' is a file, not a folder")]
    [InlineData("--headless --frames 3 --data-dir {file}/deeper", "'{file}' is a file, not a folder")]
    // The other files a run writes or reads: the same rules.
    [InlineData("--headless --frames 3 --report {dir}", "--report '{dir}' is a folder; name a file")]
    [InlineData("--headless --frames 3 --report {empty}", "--report needs a path, not an empty one")]
    [InlineData("--headless --frames 3 --audio-out {dir}/missing/a.wav", "--audio-out '{dir}/missing/a.wav': the folder '{dir}/missing' does not exist")]
    [InlineData("--frames 3 --frame-times {file}/times.txt", "--frame-times '{file}/times.txt': the folder '{file}' does not exist")]
    [InlineData("--headless --frames 3 --scene {dir}/missing.json", "--scene '{dir}/missing.json' does not exist")]
    [InlineData("--headless --frames 3 --scene {dir}", "--scene '{dir}' is a folder; name a file")]
    [InlineData("--headless --frames 3 --scene /dev/zero", "/dev/zero: cannot read the scene file: it is larger than 64 MB")]
    [InlineData("--headless --frames 3 --scene {dir}/latin1.json", "cannot read the scene file: it is not UTF-8 text")]
    [InlineData("--headless --frames 3 --scene garden", "--scene 'garden' is neither")]
    [InlineData("--headless --frames 3 --scene {dir}/broken.scene.json", "broken.scene.json: Duck: PaintableModel.maskWidth: 0 texels is not a mask size")]
    // Pipes would block the run forever: never opened, whether read or written.
    [InlineData("--headless --frames 3 --input {dir}/pipe", "cannot read the input script '{dir}/pipe': it is a pipe, not a file")]
    [InlineData("--headless --frames 3 --scene {dir}/pipe", "cannot read the scene file: it is a pipe, not a file")]
    [InlineData("--headless --frames 3 --trace {dir}/pipe", "--trace '{dir}/pipe' is a pipe; name a file")]
    [InlineData("--headless --frames 3 --report {dir}/pipe", "--report '{dir}/pipe' is a pipe; name a file")]
    [InlineData("--headless --frames 3 --audio-out {dir}/pipe", "--audio-out '{dir}/pipe' is a pipe; name a file")]
    // An output that cannot be made is refused before the trace is emptied or the progress reset.
    [InlineData("--headless --frames 30 --trace {dir}/kept.jsonl --audio-out {ro}/a.wav", "--audio-out '{ro}/a.wav': cannot write it")]
    [InlineData("--headless --frames 30 --audio-out {dir}/a.wav --report {ro}/r.json", "--report '{ro}/r.json': cannot write it")]
    [InlineData("--headless --frames 30 --trace {ro}/t.jsonl", "--trace '{ro}/t.jsonl': cannot write it")]
    // Flags that do not go together, or are not flags.
    [InlineData("--headless --frames 3 --data-dir {dir}/data --data-dir", "--data-dir needs a value each time it is given")]
    [InlineData("--headless --frames 3 --trace {dir}/t.jsonl --trace", "--trace")]
    [InlineData("--help --foo", "'--foo'")]
    [InlineData("--headless --frames 3 --help stray", "'stray'")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 3 --autoplay --input {dir}/script.json", "--autoplay and --input both drive the pointer")]
    [InlineData("--headless --frames 3 --autoplay casual --input {dir}/script.json", "--autoplay and --input both drive the pointer")]
    [InlineData("--headless --frames 3 --autoplay wild", "--autoplay plays steady or casual, not 'wild'")]
    [InlineData("--headless --frames 3 --bogus", "--bogus")]
    [InlineData("--headless --frames 3 stray", "stray")]
    public void A_refused_flag_is_one_line_and_exit_code_2_and_nothing_is_touched(string commandLine, string mention)
    {
        string[] args = ["--reset-progress", .. Expand(commandLine)];
        // The usual data directory is added only when the case brings none, since giving the flag
        // twice could be refused for that reason alone. It goes in front because one case ends in
        // a bare --trace: anything added after it could be taken as its value or change the error.
        if (!args.Contains("--data-dir")) args = ["--data-dir", Path.Combine(_folder, "data"), .. args];
        // The snapshot holds the path and text of each file, so a file added, removed or rewritten
        // makes the lists differ. A new empty folder would not show.
        var before = Snapshot();
        var error = new StringWriter();

        // The writer passed in collects the error text, so the message can be checked without
        // starting a process.
        var exit = CommandLine.Run(args, error);

        Assert.Equal(2, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("squeaky: ", line);
        // The expected text goes through Fill as well, because the temporary folder has a
        // different name in every case.
        Assert.Contains(Fill(mention), line);
        // Refused before anything ran: the stored progress is still there and no file appeared.
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The values reach far to both sides of a normal frame. 1e38 still fits a float, whose largest
    /// value is about 3.4e38, but 60 frames of it come to 6e39, which does not. At the other end,
    /// 1e-30 is lost when added to a float of ordinary size.
    /// </summary>
    [Theory]
    [InlineData("600000")]
    [InlineData("1e38")]
    [InlineData("0.5")]
    [InlineData("1e-30")]
    public void Any_positive_finite_delta_is_a_clean_run(string seconds)
    {
        // A huge delta could keep a loop that catches up on time busy for very long, so the limit
        // is 60 s here instead of the usual 240.
        var run = GameProcess.Run(["--headless", "--autoplay", "--frames", "60", "--dt", seconds, "--data-dir", Path.Combine(_folder, "data")], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.StandardError);
        // The summary as the last line of output shows that the run got through to its end.
        Assert.StartsWith("autoplay: ", run.StandardOutput.Trim().Split('\n')[^1]);
    }

    /// <summary>
    /// On Linux, /dev/full can be opened but every write to it fails for lack of space. The checks
    /// on the path therefore pass, and the failure comes only when the output is written. The
    /// expected texts stop at the colon, before the reason for the failure.
    /// </summary>
    [Theory]
    [InlineData("--trace", "squeaky: cannot write the trace '/dev/full': ")]
    [InlineData("--audio-out", "squeaky: --audio-out '/dev/full': cannot write it: ")]
    [InlineData("--report", "squeaky: cannot write the balancing report '/dev/full': ")]
    public void An_output_on_a_full_disk_stops_the_run_with_one_line_and_the_progress_is_kept(string flag, string line)
    {
        var data = Path.Combine(_folder, "data");

        var run = GameProcess.Run(["--headless", "--frames", "30", flag, "/dev/full", "--data-dir", data], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        // Only the last line is compared, so log lines may come before it; the refusal must be the
        // final thing the program says.
        Assert.StartsWith(line, run.StandardError.Trim().Split('\n')[^1]);
        // Lines of a .NET stack trace begin with this text, so finding it would mean that an
        // exception was printed raw.
        Assert.DoesNotContain("   at ", run.StandardError);
        // The pairs stand in ordinal key order because StoredPrefs sorts them that way.
        Assert.Equal([("LevelIndex", 2), ("Money", 75)], AutomationInterfaceTests.StoredPrefs(data));
    }

    private string Fill(string text) =>
        text.Replace("{dir}", _folder, StringComparison.Ordinal).Replace("{file}", Path.Combine(_folder, "a-file"), StringComparison.Ordinal)
            .Replace("{ro}", _readOnly.Value, StringComparison.Ordinal);

    /// <summary>
    /// The paths are filled in before the split, so the temporary folder's path must contain no
    /// blank or it would fall into two arguments. {empty} and {space} are replaced after it, since
    /// a real blank would be taken as a separator: "--trace {space}" becomes the two arguments
    /// "--trace" and " ".
    /// </summary>
    private string[] Expand(string commandLine) =>
        [.. Fill(commandLine).Split(' ').Select(a => a switch { "{empty}" => "", "{space}" => " ", _ => a })];

    /// <summary>Every file under the test folder with its text (a pipe by its name alone: reading it would wait).</summary>
    private List<(string, string)> Snapshot() =>
        [.. Directory.GetFiles(_folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (f, FileKinds.Of(f) == FileKind.Pipe ? "(pipe)" : File.ReadAllText(f)))];
}
