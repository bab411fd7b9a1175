using Squeaky.Desktop.Automation;
using Squeaky.Desktop.Cli;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Analytics;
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
        var host = new HeadlessHost(new WorldOptions { Seed = options.Seed, ShuffleHooks = options.ShuffleHooks }, prefs, analytics,
            options.DeltaTime, log);
        world = host.World;
        using var runTrace = trace is null ? null : new RunTrace(trace, world, prefs, analytics);

        world.Scenes.Add(SceneSwitches.Game(options));
        world.LoadSceneNow(0);

        var script = steps is null ? null : new ScriptRunner(steps, world, host.Pointer, [typeof(GameEvents).Assembly], trace);
        var bot = options.Autoplay ? new AutoplayBot(world, host.Pointer) : null;
        if (script is not null) host.BeforeFrame += script.BeforeFrame;
        if (bot is not null) host.BeforeFrame += bot.BeforeFrame;

        var exit = 0;
        if (options.Headless)
        {
            host.RunFrames(options.Frames!.Value);
        }
        else
        {
            host.AfterFrame += _ => KeyboardShortcuts.AfterFrame(world);
            exit = WindowHost.Run(host, new WindowRunOptions(options.Frames, options.Screenshots,
                UseScriptedPointer: script is not null || bot is not null, StatusText: () => GameStatus.Describe(world))
            {
                Size = options.WindowSize,
            });
        }

        var endState = GameStatus.State(world);
        host.Dispose();
        runTrace?.WriteEnd(endState);
        if (bot is not null) Console.WriteLine(bot.Summary);
        return exit;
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
