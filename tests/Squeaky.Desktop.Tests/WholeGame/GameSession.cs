using Squeaky.Desktop.Automation;
using Squeaky.Game;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Tests.WholeGame;

/// <summary>
/// The shipped scene on the real headless engine, with prefs in a temp folder: what the game does from start,
/// as a player (or the bot) plays it. Records every state change and keeps the analytics reports.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly World.CurrentWorldScope _current;

    /// <param name="fillDataDirectory">Puts files in the data folder before the game starts, such as players' models.</param>
    public GameSession(ulong seed = 1, bool shuffleHooks = false, Action<PreferenceStore>? seedPrefs = null,
        Action<string>? fillDataDirectory = null)
    {
        DataDirectory = Directory.CreateTempSubdirectory("squeaky-game-").FullName;
        fillDataDirectory?.Invoke(DataDirectory);
        var log = new Log();
        log.AddSink(Log);
        Prefs = PreferenceStore.Open(DataDirectory, log);
        seedPrefs?.Invoke(Prefs);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, ShuffleHooks = shuffleHooks }, Prefs, Analytics, log: log, addSystems: GameSystems.AddTo);
        GameEvents.OnGameStateChanged += Record;
        _current = World.MakeCurrent();
        World.Service<LevelImportSource>().LevelsFolder = Path.Combine(DataDirectory, LevelFolder.Name);
        World.Scenes.Add(GameScenes.Main());
        World.LoadSceneNow(0);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDirectory { get; }
    public PreferenceStore Prefs { get; }
    public CaptureLogSink Log { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();
    public List<GameState> States { get; } = [];

    /// <summary>Every state change with the frame it happened in.</summary>
    public List<(int Frame, GameState State)> TimedStates { get; } = [];

    public GameState State => GameManager.CurrentState;

    public PaintableModel Model => World.FindAll<PaintableModel>().Single();

    public float DirtRatio => Model.GetComponent<ChannelCounter>()!.AlphaRatio;

    public AutoplayBot StartBot(BotProfile? profile = null)
    {
        var bot = new AutoplayBot(World, Host.Pointer, profile ?? BotProfile.Steady);
        Host.BeforeFrame += bot.BeforeFrame;
        return bot;
    }

    /// <summary>Taps the home page's start button with the pointer once it can be pressed.</summary>
    public void PressStart() => Tap("Menus/Home/Start");

    /// <summary>Taps the continue button of the end page that is up, once it can be pressed.</summary>
    public void PressContinue() => Tap($"Menus/{State}/Continue");

    private void Tap(string path)
    {
        var taps = new PointerTaps(World, Host.Pointer);
        Assert.True(RunUntil(() => taps.CanTap(path), 30), $"{path} never became pressable");
        Assert.True(taps.Tap(path));
        Host.RunFrame();
        taps.BeforeFrame();
        Host.RunFrame();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>The stored progress as the next start of the game would read it from disk.</summary>
    public IReadOnlyDictionary<string, int> StoredOnDisk()
    {
        Prefs.Flush();
        Prefs.WaitForWrites();
        return PreferenceStore.Open(DataDirectory, new Log()).Snapshot();
    }

    private void Record(GameState state)
    {
        States.Add(state);
        TimedStates.Add((Host.Frame, state));
    }

    public void Dispose()
    {
        GameEvents.OnGameStateChanged -= Record;
        Host.Dispose();
        Prefs.Dispose();
        _current.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }
}
