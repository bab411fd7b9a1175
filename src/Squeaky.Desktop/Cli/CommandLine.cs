/*
 * Turns the command-line arguments into a RunOptions and hands it to GameRun.Execute, whose result
 * becomes the exit code. Run first lets the parser convert the numbers and then makes its own
 * checks for missing values and stray words, so help and version are answered only for a
 * well-formed line. After that it resolves paths and names through PathFlags and the Parse
 * helpers, and only then compares flags with each other. Parser errors are printed on the spot,
 * while later mistakes travel as UsageException to one catch. Other exceptions, on this thread or
 * another, end in Crashed.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Squeaky.Desktop.Running;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Desktop.Cli;

/// <summary>The program's flags. A flag that is wrong gives one line on standard error and exit code 2.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Also returned for failures met after the run has begun: GameRun throws OutputFileException
    /// at the end when the trace could not be written, and Run maps it to this code.
    /// </summary>
    public const int BadInput = 2;
    public const int UnexpectedFailure = 1;

    // "--autoplay" alone is the steady bot.
    private static Automation.BotProfile BotProfileFlag(string? name) =>
        name is null ? Automation.BotProfile.Steady
            : Automation.BotProfile.Named(name) ?? throw new UsageException(
                $"--autoplay plays {string.Join(" or ", Automation.BotProfile.All.Select(p => p.Name))}, not '{name}'");

    /// <summary>Parses the flags and runs the game; problems go to <paramref name="error"/> (standard error by default).</summary>
    public static int Run(string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        // The number options are nullable so that an absent flag reads as null: no frame limit
        // here, the default step for --dt, and 1 for --seed.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames (also in a window).", CustomParser = r => ParseFrames(r, "--frames") };
        var dt = new Option<float?>("--dt") { Description = "Seconds per frame when headless (default 1/30).", CustomParser = r => ParseSeconds(r, "--dt") };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for prefs and every other file the game writes." };
        var seed = new Option<ulong?>("--seed") { Description = "Seeds every random source and the hook-order shuffle.", CustomParser = r => ParseSeed(r, "--seed") };
        var shuffle = new Option<bool>("--shuffle-hooks") { Description = "Run the hooks of different components in a seeded random order." };
        var screenshot = new Option<string[]>("--screenshot") { Description = "F:PATH saves frame F's picture as PNG (window mode); repeatable.", AllowMultipleArgumentsPerToken = false };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete the stored progress before starting." };
        var input = new Option<string?>("--input") { Description = "A JSON script of pointer and invoke steps." };
        var trace = new Option<string?>("--trace") { Description = "Write a JSON Lines trace of the run to FILE." };
        // Three cases have to stay apart: no flag, the bare flag, and the flag with a name. That
        // is why the value is optional and why Run later asks for the result as well as the value.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the bot play: steady (the default) or casual, like a new player.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var debug = new Option<bool>("--debug") { Description = "Show the tester's win-level and restart buttons during an attempt." };
        var showHand = new Option<bool>("--show-hand") { Description = "Draw a hand under the pointer (for recording videos)." };
        var windowSize = new Option<string?>("--window-size") { Description = "WxH opens the window at that size in pixels (default 540x960)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON balancing report of the run (attempts, times, money, upgrades per level) to FILE." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the run's mixed sound to FILE.wav (44.1 kHz, 16-bit, game clock)." };
        var frameTimes = new Option<string?>("--frame-times") { Description = "Write each window frame's CPU time in ms to FILE, one a line." };
        var scene = new Option<string?>("--scene") { Description = "The scene to open: main (the game, default), studio (the paint studio) or the path of a scene file." };
        var level = new Option<string?>("--level") { Description = "Play one model file (.glb, .gltf, .obj) as the only level." };
        var model = new Option<string?>("--model") { Description = "With --scene studio: paint this model file (.glb, .gltf, .obj)." };
        var exportModel = new Option<string[]>("--export-model") { Description = "NAME PATH writes the built-in model NAME to PATH (.glb, .gltf or .obj) and exits.", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };

        var root = new RootCommand("Squeaky: spin the dirty model, spray it clean before the tank runs dry.")
        {
            headless, frames, dt, dataDir, seed, shuffle, screenshot, reset, input, trace, autoplay, report, audioOut, frameTimes, scene, debug, showHand, windowSize,
            level, model, exportModel,
        };
        // Swaps the action of the built-in --version option for PrintVersion. This has to come
        // before Parse, which picks the action to run.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
        var parse = root.Parse(args);
        // Refuse adds its errors here too. Only the first one is shown, which keeps the output to
        // one line.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"squeaky: {OneLine(parse.Errors[0].Message)} (see --help)");
            return BadInput;
        }
        // The parser lets a repeated flag go without its value, and help go with words it does not know. A flag
        // whose value may be left out (--autoplay) is fine without one.
        foreach (var option in root.Options)
        {
            // Skips options that may stand without a value, the on/off switches, and options that
            // were not given at all.
            if (option.Arity.MinimumNumberOfValues == 0 || option.ValueType == typeof(bool) || parse.GetResult(option) is not { } given) continue;
            // Compares how often the flag's name was typed with how many values it got. "--seed 5
            // --seed" has two names and one value and is refused; "--export-model NAME PATH" has
            // one name and two values and passes.
            if (given.IdentifierTokenCount > given.Tokens.Count)
            {
                error.WriteLine($"squeaky: {given.IdentifierToken?.Value ?? option.Name} needs a value each time it is given (see --help)");
                return BadInput;
            }
        }
        // The root command takes no arguments of its own, so a leftover word is a mistake.
        // Checking before the help action means "--help foo" gives exit code 2, not the help text.
        if (parse.UnmatchedTokens.Count > 0)
        {
            error.WriteLine($"squeaky: unrecognized command or argument '{OneLine(parse.UnmatchedTokens[0])}' (see --help)");
            return BadInput;
        }
        // Runs help or version before any path is probed or a crash handler is attached, and
        // passes on the action's own exit code.
        if (parse.Action is not null && parse.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
            return parse.Invoke();

        // Created here and not inside GameRun so that the last log lines are still at hand after
        // Execute has thrown.
        var recentLog = new RecentLogSink(CrashReport.LogLines);
        // The handler below captures this variable, not its value, so it sees the folder once it
        // is assigned. While it is null, Crashed falls back to the default folder.
        string? dataDirectory = null;
        // A crash on another thread ends the process too; it leaves the same report and exit code.
        UnhandledExceptionEventHandler elsewhere = (_, crash) =>
            Environment.Exit(Crashed((Exception)crash.ExceptionObject, dataDirectory, recentLog, error));
        // Paired with the removal in the finally block; without that, each further call of Run in
        // the same process would leave one more handler attached.
        AppDomain.CurrentDomain.UnhandledException += elsewhere;
        try
        {
            // Stands inside the try so that a bad path is reported like other usage errors. It
            // returns before the options are built, so the paths and combinations of the other
            // flags are not looked at.
            if (parse.GetValue(exportModel) is { Length: 2 } export) return ModelExport.Run(export[0], PathFlags.OutputFile("--export-model", export[1]));
            var frameCount = parse.GetValue(frames);
            // The initializers run from top to bottom, so the first bad value is the one reported.
            // Autoplay asks GetResult first because GetValue is null both for an absent flag and
            // for a bare one: absent means no bot, bare means the steady bot, and "--autoplay
            // casual" looks up the name.
            var options = new RunOptions
            {
                Headless = parse.GetValue(headless),
                Frames = frameCount,
                DeltaTime = parse.GetValue(dt) ?? HeadlessHost.DefaultDeltaTime,
                DataDirectory = parse.GetValue(dataDir) is { } dir ? PathFlags.Folder("--data-dir", dir) : DataFolder.Default(),
                Seed = parse.GetValue(seed) ?? 1,
                ShuffleHooks = parse.GetValue(shuffle),
                Screenshots = ParseScreenshots(parse.GetValue(screenshot) ?? [], frameCount),
                ResetProgress = parse.GetValue(reset),
                InputScript = parse.GetValue(input) is { } script ? PathFlags.InputFile("--input", script) : null,
                TracePath = parse.GetValue(trace) is { } tracePath ? PathFlags.OutputFile("--trace", tracePath) : null,
                Autoplay = parse.GetResult(autoplay) is null ? null : BotProfileFlag(parse.GetValue(autoplay)),
                ReportPath = parse.GetValue(report) is { } reportPath ? PathFlags.OutputFile("--report", reportPath) : null,
                AudioOutPath = parse.GetValue(audioOut) is { } audioPath ? PathFlags.OutputFile("--audio-out", audioPath) : null,
                FrameTimesPath = parse.GetValue(frameTimes) is { } timesPath ? PathFlags.OutputFile("--frame-times", timesPath) : null,
                Scene = parse.GetValue(scene) is { } chosen ? SceneChoice(chosen) : GameScenes.MainName,
                Debug = parse.GetValue(debug),
                ShowHand = parse.GetValue(showHand),
                WindowSize = parse.GetValue(windowSize) is { } size ? ParseWindowSize(size) : null,
                LevelFile = parse.GetValue(level) is { } levelFile ? PathFlags.InputFile("--level", levelFile) : null,
                ModelFile = parse.GetValue(model) is { } modelFile ? PathFlags.InputFile("--model", modelFile) : null,
            };
            // Scene is already the main scene when --scene was left out, so --model alone is
            // refused here as well.
            if (options.ModelFile is not null && options.Scene != GameScenes.StudioName)
                throw new UsageException("--model opens a model in the paint studio; add --scene studio (to play one, use --level)");
            if (options.LevelFile is not null && options.Scene != GameScenes.MainName)
                throw new UsageException("--level plays a model in the game; it does not go with --scene");
            // GameRun's headless loop tests frame < Frames, which is false for null, so such a run
            // would end without playing a single frame.
            if (options.Headless && options.Frames is null)
                throw new UsageException("--headless needs --frames N (there is no window to close)");
            // GameRun passes the screenshots only to the window host; a headless run would drop
            // them without a word.
            if (options.Headless && options.Screenshots.Count > 0)
                throw new UsageException("--screenshot needs a window; drop --headless");
            // GameRun hooks both onto BeforeFrame with the same pointer, so they would overwrite
            // each other's moves.
            if (options.Autoplay is not null && options.InputScript is not null)
                throw new UsageException("--autoplay and --input both drive the pointer; pick one");
            // Frames cannot be null here, thanks to the check above. Headless, the length is known
            // beforehand as frames times step: 900 frames at the default 1/30 make 30 s. Refusing
            // now saves a long run that could not fit its sound in the file.
            if (options.Headless && options.AudioOutPath is not null && options.Frames * (double)options.DeltaTime > WavFileOutput.MaxSeconds)
                throw new UsageException(
                    $"--audio-out holds at most {WavFileOutput.MaxSeconds.ToString("0", CultureInfo.InvariantCulture)} s of sound; " +
                    $"this run is {(options.Frames * (double)options.DeltaTime)?.ToString("0", CultureInfo.InvariantCulture)} s of game time");
            // Only the window host is given the callback that adds times, so a headless run would
            // leave an empty file.
            if (options.Headless && options.FrameTimesPath is not null)
                throw new UsageException("--frame-times measures window frames; drop --headless");
            // Set only after the checks have passed; from here on a crash report goes to the
            // folder the player chose.
            dataDirectory = options.DataDirectory;
            return GameRun.Execute(options, recentLog);
        }
        catch (Exception e) when (e is UsageException or SceneLoadException or InputScriptException or OutputFileException)
        {
            error.WriteLine($"squeaky: {OneLine(e.Message)}");
            return BadInput;
        }
        catch (Exception e)
        {
            return Crashed(e, dataDirectory, recentLog, error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= elsewhere;
        }
    }

    /// <summary>A crash: the report goes to a file (the run has already saved progress) and one line names it.</summary>
    private static int Crashed(Exception crash, string? dataDirectory, RecentLogSink recentLog, TextWriter error)
    {
        var report = CrashReport.Write(dataDirectory ?? DataFolder.Default(), crash, recentLog.Lines, DateTime.UtcNow);
        // Write gives null when neither the data folder nor the temporary folder took the report.
        // The whole exception with its stack then goes into the line, as it is kept nowhere else.
        error.WriteLine(report is null
            ? $"squeaky: crashed: {CrashReport.Summary(crash)}; no crash report could be written: {OneLine(crash.ToString())}"
            : $"squeaky: crashed: {CrashReport.Summary(crash)}; the crash report is {report}");
        return UnexpectedFailure;
    }

    // A message quotes what the user typed, which may hold line breaks; the error stays one line.
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    /// <summary>A scene name, or a scene file's full path; anything else is refused.</summary>
    private static string SceneChoice(string value)
    {
        // The match is case-sensitive: "Main" falls through and, with no .json ending or
        // separator, is refused below.
        if (value is GameScenes.MainName or GameScenes.StudioName) return value;
        // A separator marks a path even without the .json ending, so "./arena" is looked up as a
        // file while "arena" is refused as an unknown name. The slash is tested by itself because
        // Windows has a different main separator but accepts it too.
        if (value.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || value.Contains('/') || value.Contains(Path.DirectorySeparatorChar))
            return PathFlags.InputFile("--scene", value);
        throw new UsageException($"--scene '{value}' is neither {GameScenes.MainName}, {GameScenes.StudioName} nor the path of a .json scene file");
    }

    /// <summary>"WxH" with both sides from 64 to 8192 pixels.</summary>
    private static (int Width, int Height) ParseWindowSize(string value)
    {
        var parts = value.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces are refused. "1080x" leaves an
        // empty second part, which does not parse, and "1x2x3" fails on the count.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new UsageException($"--window-size wants WxH in pixels, 64 to 8192 each (such as 1080x1920), not '{value}'");
    }

    // Numbers are read the same way under every locale: "0,5" is not half a second anywhere.
    private static int? ParseFrames(ArgumentResult result, string flag)
    {
        var token = Token(result);
        // The sign is allowed so that "-5" reaches the clearer "at least 1" message below. A
        // number too large for an int, such as 3000000000, fails here.
        if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return Refuse<int?>(result, $"{flag} '{token}' is not a whole number of frames");
        return value >= 1 ? value : Refuse<int?>(result, $"{flag} must be at least 1, not {token}");
    }

    private static float? ParseSeconds(ArgumentResult result, string flag)
    {
        var token = Token(result);
        // Exponents are accepted, so "5e-2" is 0.05. The finite test is needed because "NaN"
        // parses, and "1e39" parses as infinity.
        if (!float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            return Refuse<float?>(result, $"{flag} '{token}' is not a number of seconds (a dot for decimals, as in 0.05)");
        // Zero is refused too, including a value so small that it rounds to zero as a float, such
        // as "1e-50".
        return value > 0 ? value : Refuse<float?>(result, $"{flag} must be a positive number of seconds, not {token}");
    }

    private static ulong? ParseSeed(ArgumentResult result, string flag)
    {
        var token = Token(result);
        // Digits only: "-1" is refused, not wrapped round to a huge seed. Zero is a valid seed.
        return ulong.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : Refuse<ulong?>(result, $"{flag} '{token}' is not a whole number from 0 to {ulong.MaxValue}");
    }

    /// <summary>
    /// An empty string stands for a missing value; it fails the number parsers, so the caller's
    /// normal refusal covers it.
    /// </summary>
    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";

    /// <summary>
    /// Records the problem on the parse result and does not throw, so it turns up in parse.Errors.
    /// The null it returns for the nullable numbers is never used as "not given", because Run stops
    /// at the errors before reading values.
    /// </summary>
    private static T? Refuse<T>(ArgumentResult result, string problem)
    {
        result.AddError(problem);
        return default;
    }

    /// <summary>F:PATH, each frame once and inside the run's frames, each path a PNG file that can be written.</summary>
    private static Dictionary<int, string> ParseScreenshots(string[] values, int? frames)
    {
        var result = new Dictionary<int, string>();
        foreach (var value in values)
        {
            // Splits at the first colon, so later ones stay in the path: "12:C:\shots\a.png" is
            // frame 12 and "C:\shots\a.png".
            var colon = value.IndexOf(':');
            // Catches a missing colon (index -1), an empty frame number (index 0) and an empty
            // path (colon at the end) before the number is read.
            if (colon <= 0 || colon == value.Length - 1 ||
                !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new UsageException($"--screenshot '{value}' is not F:PATH (a frame number, a colon, a PNG path)");
            // With --frames 10 the last frame is 9, so 10 is refused. Without --frames the
            // comparison with null is false and there is no upper limit.
            if (frame >= frames)
                throw new UsageException($"--screenshot '{value}': frame {frame} is past the last frame of --frames {frames} (frames count from 0)");
            var path = value[(colon + 1)..];
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot '{value}': the picture is saved as PNG; name the file .png");
            // The key is the parsed number, so "5:a.png" and "05:b.png" count as the same frame.
            if (!result.TryAdd(frame, PathFlags.OutputFile("--screenshot", path)))
                throw new UsageException($"--screenshot: frame {frame} is asked for twice");
        }
        return result;
    }
}

/// <summary>--version: "Squeaky 1.2.3 (abc1234)", the version and the commit it was built from.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        // Goes to standard output, unlike the error lines, so a script can capture it.
        Console.Out.WriteLine(BuildInfo.Describe);
        return 0;
    }
}

/// <summary>
/// Thrown by the flag helpers and by GameRun for mistakes the user can correct. The message is
/// printed after "squeaky: " with no stack, so it has to name the flag and make sense alone.
/// </summary>
internal sealed class UsageException(string message) : Exception(message);
