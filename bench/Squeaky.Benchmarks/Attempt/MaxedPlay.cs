using System.Numerics;
using System.Text.Json;
using Squeaky.Game;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Benchmarks.Attempt;

/// <summary>
/// The shipped game, headless, played attempt after attempt with every spray upgrade at its highest level,
/// the model kept turning by a slow circular drag, with the prefs on disk in a temporary folder. Every call of
/// <see cref="RunFrame"/> is one whole frame, the steps between attempts (win, continue, the next model) included.
/// </summary>
internal sealed class MaxedPlay : IDisposable
{
    private const int FramesAtHome = 10;
    private const int FramesAtEnd = 5;
    private const float DragRadiusPixels = 120f;
    private const float DragTurnsPerSecond = 0.25f;

    private static readonly (string Name, UpgradeType Type)[] MaxedUpgrades =
        [("WaterVolume", UpgradeType.WaterVolume), ("SprayPower", UpgradeType.SprayPower), ("SprayRadius", UpgradeType.SprayRadius)];

    // Read once: the shop's steps between attempts are the game's work, parsing the scene file is not.
    private readonly Dictionary<string, int> _highestLevels = MaxedUpgrades.ToDictionary(u => u.Name, u => HighestLevel(u.Name));
    private readonly HeadlessHost _host;
    private readonly PreferenceStore _prefs;
    private readonly string _dataDirectory;
    private readonly Vector2 _dragCentre;
    private int _dragFrame;
    private GameState _lastState = GameState.None;
    private int _framesInState;

    /// <param name="fillDataDirectory">Puts files into the data folder before the game starts (players' models).</param>
    /// <param name="levelIndex">The stored number of levels won to start from.</param>
    public MaxedPlay(Action<string>? fillDataDirectory = null, int levelIndex = 0)
    {
        // The store on disk, as the game keeps it: every payment flushes it.
        _dataDirectory = Directory.CreateTempSubdirectory("squeaky-bench-").FullName;
        fillDataDirectory?.Invoke(_dataDirectory);
        _prefs = PreferenceStore.Open(_dataDirectory, new Log());
        foreach (var (name, _) in MaxedUpgrades) _prefs.SetInt(PreferenceKey(name), _highestLevels[name]);
        if (levelIndex > 0) _prefs.SetInt("LevelIndex", levelIndex);
        _host = new HeadlessHost(new WorldOptions { Seed = 1 }, _prefs, addSystems: GameSystems.AddTo);
        _host.World.Service<LevelImportSource>().LevelsFolder = Path.Combine(_dataDirectory, LevelFolder.Name);
        _host.World.Scenes.Add(GameScenes.Main());
        _host.World.LoadSceneNow(0);
        _dragCentre = _host.ViewportToPixels(new Vector2(0.5f, 0.5f));
    }

    public float DeltaTime => _host.DeltaTime;

    public bool InGame => State == GameState.InGame;

    /// <summary>Attempts started so far.</summary>
    public int Attempts { get; private set; }

    private GameState State
    {
        get
        {
            using (_host.World.MakeCurrent()) return GameManager.CurrentState;
        }
    }

    /// <summary>
    /// One whole frame as a player plays it: inside an attempt the drag moves a step along its circle; after an
    /// attempt's end the player waits a few frames and presses continue; at home a few frames later the player
    /// buys back what a win took and starts again. The press of a control is part of the frame it lands in.
    /// </summary>
    public void RunFrame()
    {
        var state = State;
        if (state != _lastState)
        {
            _lastState = state;
            _framesInState = 0;
            if (state != GameState.InGame) _host.Pointer.Release();
        }
        _framesInState++;
        if (state is GameState.EndWin or GameState.EndLose && _framesInState == FramesAtEnd)
        {
            using (_host.World.MakeCurrent()) GameEvents.ClickedEndGameContinueButton();
        }
        else if (state == GameState.Home && _framesInState == FramesAtHome)
        {
            BuyBackUpgrades();
            Start();
        }
        _dragFrame++;
        _host.Pointer.Move(DragPoint());
        _host.RunFrame();
    }

    /// <summary>Levels won so far, as stored.</summary>
    public int LevelIndex => _prefs.GetInt("LevelIndex", 0);

    /// <summary>Runs code against the world, as its own thread would.</summary>
    public T Inspect<T>(Func<Squeaky.Platform.Scene.World, T> read)
    {
        using (_host.World.MakeCurrent()) return read(_host.World);
    }

    /// <summary>The preference files written so far.</summary>
    public long PrefsFilesWritten => _prefs.FilesWritten;

    public void Dispose()
    {
        _host.Dispose();
        _prefs.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    private void Start()
    {
        using (_host.World.MakeCurrent())
        {
            if (GameManager.CurrentState != GameState.Home)
                throw new InvalidOperationException($"The game is in {GameManager.CurrentState}, not at Home, before a start.");
            _host.World.FindAll<PlayerController>()[0].StartGame();
        }
        if (!InGame) throw new InvalidOperationException($"The start control left the game in {State}.");
        _host.Pointer.Press(DragPoint());
        Attempts++;
    }

    /// <summary>A win resets the upgrades; buying them back goes through the same calls as the shop.</summary>
    private void BuyBackUpgrades()
    {
        using var current = _host.World.MakeCurrent();
        var manager = UpgradeManager.Instance ?? throw new InvalidOperationException("The scene has no upgrade manager.");
        foreach (var (name, type) in MaxedUpgrades)
        {
            var controller = manager.Upgrades[type];
            while (controller.CurrentValue < controller.MaxLevelPossible)
            {
                switch (type)
                {
                    case UpgradeType.WaterVolume: manager.UpgradeWaterVolume(); break;
                    case UpgradeType.SprayPower: manager.UpgradeSprayPower(); break;
                    default: manager.UpgradeSpraySize(); break;
                }
            }
            if (controller.CurrentValue != _highestLevels[name])
                throw new InvalidOperationException($"{name} is at level {controller.CurrentValue}, not its highest.");
        }
    }

    private Vector2 DragPoint()
    {
        var angle = 2f * MathF.PI * DragTurnsPerSecond * _dragFrame * HeadlessHost.DefaultDeltaTime;
        return _dragCentre + DragRadiusPixels * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static string PreferenceKey(string upgrade) => $"Upgrade_{upgrade}_Value";

    /// <summary>An upgrade's highest level: the time of its power curve's last key in the shipped scene file.</summary>
    private static int HighestLevel(string upgrade)
    {
        using var scene = JsonDocument.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName));
        var keys = ByName(ByName(scene.RootElement.GetProperty("objects"), "Upgrades").GetProperty("children"), upgrade)
            .GetProperty("components").EnumerateArray()
            .Single(c => c.TryGetProperty("powerCurve", out _))
            .GetProperty("powerCurve");
        return (int)keys[keys.GetArrayLength() - 1][0].GetSingle();
    }

    private static JsonElement ByName(JsonElement objects, string name) =>
        objects.EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);
}
