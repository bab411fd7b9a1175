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

namespace Squeaky.Desktop.Running;

/// <summary>
/// One run of the game: wires the services, loads the scene, runs the frames, and ends cleanly. Everything the
/// flags name is read or opened before the first frame, so a bad one stops the run before it changes anything.
/// </summary>
internal static class GameRun
{
    public static int Execute(RunOptions options)
    {
        var steps = options.InputScript is { } scriptPath ? InputScript.ReadFile(scriptPath) : null;

        if (options.ReportPath is { } reportPath && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(reportPath))))
            throw new UsageException($"--report '{reportPath}': its folder does not exist");

        CreateDataDirectory(options.DataDirectory);
        if (options.ResetProgress) StoredProgress.Delete(options.DataDirectory);

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var trace = options.TracePath is { } tracePath ? new TraceWriter(tracePath) : null;
        World? world = null;
        int CurrentFrame() => world?.Time.FrameCount ?? 0;
        if (trace is not null) log.AddSink(new TraceLogSink(trace, CurrentFrame));

        using var prefs = PreferenceStore.Open(options.DataDirectory, log);
        var analytics = new JsonLinesAnalytics(options.DataDirectory, log, Guid.NewGuid().ToString("N"), () => DateTime.UtcNow);
        var pointer = new ScriptedPointer();
        world = new World(new WorldOptions { Seed = options.Seed, ShuffleHooks = options.ShuffleHooks }, prefs, analytics, pointer, log);
        using var runTrace = trace is null ? null : new RunTrace(trace, world, prefs, analytics);
        using var report = options.ReportPath is null ? null : new BalanceReport(world, prefs);
        using var audioOut = options.AudioOutPath is { } audioPath ? new WavFileOutput(CreateOutput(audioPath, "--audio-out")) : null;
        if (audioOut is not null) world.Service<AudioSystem>().AddOutput(audioOut);
        using var frameTimes = options.FrameTimesPath is { } timesPath ? new FrameTimeFile(CreateOutput(timesPath, "--frame-times")) : null;

        var exit = 0;
        try
        {
            // Both shipped scenes are always there, so the game's debug panel can open the studio.
            world.Scenes.Add(GameScenes.Main());
            world.Scenes.Add(GameScenes.Studio());
            var sceneIndex = options.Scene switch
            {
                GameScenes.MainName => 0,
                GameScenes.StudioName => 1,
                var path => AddSceneFile(world, path),
            };
            world.LoadSceneNow(sceneIndex);

            var script = steps is null ? null : new ScriptRunner(steps, world, pointer, [typeof(GameEvents).Assembly]);
            var bot = options.Autoplay ? new AutoplayBot(world, pointer) : null;
            void BeforeFrame(int frame)
            {
                script?.BeforeFrame(frame);
                bot?.BeforeFrame(frame);
            }

            if (options.Headless)
            {
                var renderer = new Platform.Rendering.RecordingRenderer();
                for (var frame = 0; frame < options.Frames && trace?.Failure is null; frame++)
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
            prefs.WaitForWrites();
            runTrace?.WriteEnd(endState);
            if (options.ReportPath is { } reportFile) report!.Write(reportFile);
            if (bot is not null) Console.WriteLine(bot.Summary);
        }
        catch
        {
            // Whatever stopped the run half-way, what the player earned so far is kept.
            prefs.Flush();
            prefs.WaitForWrites();
            throw;
        }
        if (trace?.Failure is { } failure) throw new OutputFileException(failure);
        return exit;
    }

    private static int AddSceneFile(World world, string path)
    {
        if (!File.Exists(path)) throw new UsageException($"--scene '{path}': no such scene file");
        world.Scenes.Add(GameScenes.FromFile(path));
        return world.Scenes.Count - 1;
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

    private static void CreateDataDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--data-dir '{path}' cannot be made: {e.Message}");
        }
    }
}
