using Squeaky.Desktop.Automation;
using Squeaky.Desktop.Cli;
using Squeaky.Desktop.Window;
using Squeaky.Game;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;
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
    /// <param name="recentLog">Keeps the last log lines for a crash report.</param>
    public static int Execute(RunOptions options, RecentLogSink recentLog)
    {
        var steps = options.InputScript is { } scriptPath ? InputScript.ReadFile(scriptPath) : null;
        var sceneFile = options.Scene is GameScenes.MainName or GameScenes.StudioName ? null : CheckedScene(GameScenes.FromFile(options.Scene));
        var onlyLevel = options.LevelFile is { } levelFile ? ImportedModels.Level("--level", levelFile) : null;
        var studioModel = options.ModelFile is { } modelFile ? ImportedModels.Level("--model", modelFile) : null;

        // Every flag was checked before this point; the first change to any file comes now, and the stored
        // progress goes last, once every output is open.
        CreateDataDirectory(options.DataDirectory);
        using var trace = options.TracePath is { } tracePath ? new TraceWriter(tracePath) : null;
        using var audioOut = options.AudioOutPath is { } audioPath ? new WavFileOutput(OutputFileStream.Create("--audio-out", audioPath)) : null;
        using var frameTimes = options.FrameTimesPath is { } timesPath ? new FrameTimeFile(OutputFileStream.Create("--frame-times", timesPath)) : null;
        if (options.ResetProgress) StoredProgress.Delete(options.DataDirectory);
        using var quit = new QuitSignals();

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(recentLog);
        World? world = null;
        int CurrentFrame() => world?.Time.FrameCount ?? 0;
        if (trace is not null) log.AddSink(new TraceLogSink(trace, CurrentFrame));

        if (!options.Headless) WindowHost.PrepareAhead();
        using var prefs = PreferenceStore.Open(options.DataDirectory, log);
        var analytics = new JsonLinesAnalytics(options.DataDirectory, log, Guid.NewGuid().ToString("N"), () => DateTime.UtcNow);
        var host = new HeadlessHost(new WorldOptions { Seed = options.Seed, ShuffleHooks = options.ShuffleHooks }, prefs, analytics,
            options.DeltaTime, log, GameSystems.AddTo);
        world = host.World;
        var imports = world.Service<LevelImportSource>();
        imports.OnlyLevel = onlyLevel;
        imports.LevelsFolder = onlyLevel is null ? Path.Combine(options.DataDirectory, LevelFolder.Name) : null;
        // Without a window the screen is whatever size was asked for, so a headless run lays out as that window would.
        if (options.WindowSize is { } screen) (world.Screen.Width, world.Screen.Height) = screen;
        using var runTrace = trace is null ? null : new RunTrace(trace, world, prefs, analytics);
        using var report = options.ReportPath is null ? null : new BalanceReport(world, prefs);
        if (audioOut is not null) world.Service<AudioSystem>().AddOutput(audioOut);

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
                _ => AddScene(world, sceneFile!),
            };
            for (var i = 0; i < world.Scenes.Count; i++) world.Scenes[i] = SceneSwitches.Wrap(world.Scenes[i], options);
            if (studioModel is not null) world.Scenes[1] = ImportedModels.InStudio(world.Scenes[1], studioModel.Model);
            // The first frame waits for what the load has building on worker threads; the window opens meanwhile.
            world.LoadSceneNow(sceneIndex, waitForPreparations: false);

            var script = steps is null ? null : new ScriptRunner(steps, world, host.Pointer, [typeof(GameEvents).Assembly], trace);
            var bot = options.Autoplay is { } profile ? new AutoplayBot(world, host.Pointer, profile) : null;
            if (script is not null) host.BeforeFrame += script.BeforeFrame;
            if (bot is not null) host.BeforeFrame += bot.BeforeFrame;
            if (report is not null) host.AfterFrame += _ => report.AfterFrame();

            if (options.Headless)
            {
                var quitRequest = world.Service<QuitRequest>();
                for (var frame = 0; frame < options.Frames && trace?.Failure is null && !quit.QuitAsked && !quitRequest.Asked; frame++)
                    host.RunFrame();
            }
            else
            {
                exit = WindowHost.Run(host, new WindowRunOptions(options.Frames, options.Screenshots,
                    UseScriptedPointer: script is not null || bot is not null, StatusText: () => GameStatus.Describe(world),
                    FrameTime: frameTimes is null ? null : frameTimes.Add)
                {
                    Size = options.WindowSize,
                    QuitAsked = () => quit.QuitAsked,
                });
            }
            var endState = GameStatus.State(world);
            host.Dispose();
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

    /// <summary>
    /// Builds a scene file once into a world that never runs, so a broken file is refused before the run resets
    /// or writes anything. The creation scope is left open: nothing in that world wakes, and it is dropped.
    /// </summary>
    private static SceneSource CheckedScene(SceneSource scene)
    {
        var scratch = EngineSystems.NewWorld();
        using var current = scratch.MakeCurrent();
        _ = scratch.BeginCreation();
        scene.Build(scratch);
        return scene;
    }

    private static int AddScene(World world, SceneSource scene)
    {
        world.Scenes.Add(scene);
        return world.Scenes.Count - 1;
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
