using System.CommandLine;
using System.Globalization;
using Squeaky.Desktop.Running;

namespace Squeaky.Desktop.Cli;

/// <summary>The program's flags. A flag that is wrong gives one line on standard error and exit code 2.</summary>
internal static class CommandLine
{
    public const int BadInput = 2;
    public const int UnexpectedFailure = 1;

    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (also in a window)." };
        var dt = new Option<float?>("--dt") { Description = "Seconds per frame when headless (default 1/30)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for prefs and every other file the game writes." };
        var seed = new Option<ulong?>("--seed") { Description = "Seeds every random source and the hook-order shuffle." };
        var shuffle = new Option<bool>("--shuffle-hooks") { Description = "Run the hooks of different components in a seeded random order." };
        var screenshot = new Option<string[]>("--screenshot") { Description = "F:PATH saves frame F's picture as PNG (window mode); repeatable.", AllowMultipleArgumentsPerToken = false };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete the stored progress before starting." };
        var input = new Option<string?>("--input") { Description = "A JSON script of pointer and invoke steps." };
        var trace = new Option<string?>("--trace") { Description = "Write a JSON Lines trace of the run to FILE." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play like a steady player." };
        var report = new Option<string?>("--report") { Description = "Write a JSON balancing report of the run (attempts, times, money, upgrades per level) to FILE." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the run's mixed sound to FILE.wav (44.1 kHz, 16-bit, game clock)." };
        var frameTimes = new Option<string?>("--frame-times") { Description = "Write each window frame's CPU time in ms to FILE, one a line." };
        var debug = new Option<bool>("--debug") { Description = "Show the tester's win-level and restart buttons during an attempt." };
        var showHand = new Option<bool>("--show-hand") { Description = "Draw a hand under the pointer (for recording videos)." };

        var root = new RootCommand("Squeaky: spin the dirty model, spray it clean before the tank runs dry.")
        {
            headless, frames, dt, dataDir, seed, shuffle, screenshot, reset, input, trace, autoplay, report, audioOut, frameTimes, debug, showHand,
        };
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine($"squeaky: {parse.Errors[0].Message} (see --help)");
            return BadInput;
        }
        if (parse.Action is not null && parse.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
            return parse.Invoke();

        try
        {
            var options = new RunOptions
            {
                Headless = parse.GetValue(headless),
                Frames = Positive(parse.GetValue(frames), "--frames"),
                DeltaTime = parse.GetValue(dt) is { } d ? d > 0 && float.IsFinite(d) ? d : throw new UsageException("--dt must be a positive number of seconds") : 1f / 30f,
                DataDirectory = parse.GetValue(dataDir) is { Length: > 0 } dir ? Path.GetFullPath(dir) : DefaultDataDirectory(),
                Seed = parse.GetValue(seed) ?? 1,
                ShuffleHooks = parse.GetValue(shuffle),
                Screenshots = ParseScreenshots(parse.GetValue(screenshot) ?? []),
                ResetProgress = parse.GetValue(reset),
                InputScript = parse.GetValue(input),
                TracePath = parse.GetValue(trace),
                Autoplay = parse.GetValue(autoplay),
                ReportPath = parse.GetValue(report) is { Length: > 0 } reportPath ? Path.GetFullPath(reportPath) : null,
                AudioOutPath = parse.GetValue(audioOut),
                FrameTimesPath = parse.GetValue(frameTimes),
                Debug = parse.GetValue(debug),
                ShowHand = parse.GetValue(showHand),
            };
            if (options.Headless && options.Screenshots.Count > 0)
                throw new UsageException("--screenshot needs a window; drop --headless");
            if (options.Autoplay && options.InputScript is not null)
                throw new UsageException("--autoplay and --input both drive the pointer; pick one");
            if (options.Headless && options.FrameTimesPath is not null)
                throw new UsageException("--frame-times measures window frames; drop --headless");
            return GameRun.Execute(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"squeaky: {e.Message}");
            return BadInput;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"squeaky: unexpected failure: {e}");
            return UnexpectedFailure;
        }
    }

    /// <summary>$XDG_DATA_HOME/squeaky, else ~/.local/share/squeaky.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "squeaky");
    }

    private static int? Positive(int? value, string flag) =>
        value is null or > 0 ? value : throw new UsageException($"{flag} must be at least 1");

    private static Dictionary<int, string> ParseScreenshots(string[] values)
    {
        var result = new Dictionary<int, string>();
        foreach (var value in values)
        {
            var colon = value.IndexOf(':');
            if (colon <= 0 || colon == value.Length - 1 ||
                !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new UsageException($"--screenshot '{value}' is not F:PATH (a frame number, a colon, a PNG path)");
            result[frame] = Path.GetFullPath(value[(colon + 1)..]);
        }
        return result;
    }
}

internal sealed class UsageException(string message) : Exception(message);
