using System.Numerics;
using System.Text.Json;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Benchmarks.Attempt;

/// <summary>
/// The shipped game, headless, played attempt after attempt with every spray upgrade at its highest level,
/// the model kept turning by a slow circular drag. <see cref="RunFrame"/> is one whole frame of an attempt;
/// <see cref="EnsureAttempt"/> gets from one attempt's end to the next one's start.
/// </summary>
internal sealed class MaxedPlay : IDisposable
{
    private const int FramesAtHome = 10;
    private const int FramesAtEnd = 5;
    private const float DragRadiusPixels = 120f;
    private const float DragTurnsPerSecond = 0.25f;

    private static readonly (string Name, UpgradeType Type)[] MaxedUpgrades =
        [("WaterVolume", UpgradeType.WaterVolume), ("SprayPower", UpgradeType.SprayPower), ("SprayRadius", UpgradeType.SprayRadius)];

    private readonly HeadlessHost _host;
    private readonly Vector2 _dragCentre;
    private int _dragFrame;

    public MaxedPlay()
    {
        var prefs = PreferenceStore.InMemory();
        foreach (var (name, _) in MaxedUpgrades) prefs.SetInt(PreferenceKey(name), HighestLevel(name));
        _host = new HeadlessHost(new WorldOptions { Seed = 1 }, prefs);
        _host.World.Scenes.Add(GameScenes.Main());
        _host.World.LoadSceneNow(0);
        _dragCentre = _host.ViewportToPixels(new Vector2(0.5f, 0.5f));
        _host.RunFrames(FramesAtHome);
        Start();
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

    /// <summary>Moves the drag a step along its circle, then runs a frame.</summary>
    public void RunFrame()
    {
        _dragFrame++;
        _host.Pointer.Move(DragPoint());
        _host.RunFrame();
    }

    /// <summary>After an attempt has ended: continues, buys the upgrades a win took back, and starts the next attempt.</summary>
    public void EnsureAttempt()
    {
        if (InGame) return;
        _host.Pointer.Release();
        _host.RunFrames(FramesAtEnd);
        using (_host.World.MakeCurrent()) GameEvents.ClickedEndGameContinueButton();
        _host.RunFrames(FramesAtHome);
        BuyBackUpgrades();
        Start();
    }

    public void Dispose() => _host.Dispose();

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
            if (controller.CurrentValue != HighestLevel(name))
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
