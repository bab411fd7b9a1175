using Squeaky.Desktop.Automation;
using Squeaky.Desktop.Cli;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Scene.Loading;

namespace Squeaky.Desktop.Running;

/// <summary>One run of the game: wires the services, loads the scene, runs the frames, and ends cleanly.</summary>
internal static class GameRun
{
    public static int Execute(RunOptions options)
    {
        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is SceneLoadException or InputScriptException)
        {
            Console.Error.WriteLine($"squeaky: {e.Message}");
            return CommandLine.BadInput;
        }
        catch (Exception e) when (e.InnerException is InputScriptException script)
        {
            Console.Error.WriteLine($"squeaky: {script.Message}");
            return CommandLine.BadInput;
        }
    }

    private static int Run(RunOptions options)
    {
        if (options.Headless && options.Frames is null)
            throw new UsageException("--headless needs --frames N (there is no window to close)");
        var steps = options.InputScript is { } scriptPath ? ReadScript(scriptPath) : null;
        if (options.ReportPath is { } reportPath && !Directory.Exists(Path.GetDirectoryName(reportPath)))
            throw new UsageException($"--report '{reportPath}': its folder does not exist");

        Directory.CreateDirectory(options.DataDirectory);
        if (options.ResetProgress) StoredProgress.Delete(options.DataDirectory);

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var trace = options.TracePath is { } tracePath ? new TraceWriter(Path.GetFullPath(tracePath)) : null;
        World? world = null;
        int CurrentFrame() => world?.Time.FrameCount ?? 0;
        if (trace is not null) log.AddSink(new TraceLogSink(trace, CurrentFrame));

        var prefs = PreferenceStore.Open(options.DataDirectory, log);
        var analytics = new JsonLinesAnalytics(options.DataDirectory, log, Guid.NewGuid().ToString("N"), () => DateTime.UtcNow);
        var pointer = new ScriptedPointer();
        world = new World(new WorldOptions { Seed = options.Seed, ShuffleHooks = options.ShuffleHooks }, prefs, analytics, pointer, log);
        using var runTrace = trace is null ? null : new RunTrace(trace, world, prefs, analytics);
        using var report = options.ReportPath is null ? null : new BalanceReport(world, prefs);
        using var audioOut = options.AudioOutPath is { } audioPath ? new WavFileOutput(CreateOutput(audioPath, "--audio-out")) : null;
        if (audioOut is not null) world.Service<AudioSystem>().AddOutput(audioOut);
        using var frameTimes = options.FrameTimesPath is { } timesPath ? new FrameTimeFile(CreateOutput(timesPath, "--frame-times")) : null;

        world.Scenes.Add(SceneSwitches.Game(options));
        world.LoadSceneNow(0);

        var script = steps is null ? null : new ScriptRunner(steps, world, pointer, [typeof(GameEvents).Assembly]);
        var bot = options.Autoplay ? new AutoplayBot(world, pointer) : null;
        void BeforeFrame(int frame)
        {
            script?.BeforeFrame(frame);
            bot?.BeforeFrame(frame);
        }

        var exit = 0;
        if (options.Headless)
        {
            var renderer = new Platform.Rendering.RecordingRenderer();
            for (var frame = 0; frame < options.Frames; frame++)
            {
                BeforeFrame(frame);
                world.RunFrame(options.DeltaTime);
                report?.AfterFrame();
                renderer.Render(world);
            }
        }
        else
        {
            WindowHost.StatusText = () => GameStatus.Describe(world);
            exit = WindowHost.Run(world, new WindowRunOptions(options.Frames, options.Screenshots, UseScriptedPointer: script is not null || bot is not null,
                    FrameTime: frameTimes is null ? null : frameTimes.Add),
                BeforeFrame, _ =>
                {
                    report?.AfterFrame();
                    KeyboardShortcuts.AfterFrame(world);
                });
        }

        var endState = GameStatus.State(world);
        world.Shutdown();
        prefs.Flush();
        runTrace?.WriteEnd(endState);
        if (options.ReportPath is { } reportFile) report!.Write(reportFile);
        if (bot is not null) Console.WriteLine(bot.Summary);
        return exit;
    }

    /// <summary>A file the run writes from its start; one that cannot be made is a usage error, not a crash.</summary>
    private static FileStream CreateOutput(string path, string flag)
    {
        try
        {
            return new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{flag} cannot write '{path}': {e.Message}");
        }
    }

    private static IReadOnlyList<ScriptStep> ReadScript(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the input script '{path}': {e.Message}");
        }
        return InputScript.Parse(json, Path.GetFileName(path));
    }
}
