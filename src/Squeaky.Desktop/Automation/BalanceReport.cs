using System.Text.Json;
using System.Text.Json.Serialization;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Automation;

/// <summary>
/// Collects, level by level, how a run went: attempts and wins, how long the attempts lasted in game time, the
/// money earned and the upgrades bought, the level's dirt, its losses and the stars its win earned (by the game's
/// star rule, from the water left and the parts cleaned). It learns of attempts from the game's state changes and
/// of money and purchases from the stored progress after each frame, so it judges the game as a player's wallet
/// sees it.
/// </summary>
internal sealed class BalanceReport : IDisposable
{
    private static readonly UpgradeType[] Upgrades = Enum.GetValues<UpgradeType>();

    private readonly World _world;
    private readonly PreferenceStore _prefs;
    private readonly SortedDictionary<int, LevelTally> _levels = [];
    private readonly int[] _upgradeLevels = new int[Upgrades.Length];
    private int _money;
    private LevelTally? _attempt;
    private double _attemptStart;
    private float _attemptTank;
    private LevelTally? _awaitingStars;
    private WinRecord? _lastWin;

    public BalanceReport(World world, PreferenceStore prefs)
    {
        _world = world;
        _prefs = prefs;
        _money = prefs.GetInt("Money", 0);
        for (var u = 0; u < Upgrades.Length; u++) _upgradeLevels[u] = UpgradeLevel(u);
        GameEvents.OnGameStateChanged += OnGameStateChanged;
        PartCleanTracker.PartCleaned += OnPartCleaned;
    }

    /// <summary>After each frame: money that came in and levels that went up count for the current level.</summary>
    public void AfterFrame()
    {
        // The game books a win's stars on the first frame of the win page; the report takes them from there.
        if (_awaitingStars is not null && _world.FindFirst<LastingProgress>()?.LastWin is { } win && !ReferenceEquals(win, _lastWin))
        {
            _awaitingStars.Stars = Math.Max(_awaitingStars.Stars, win.Stars);
            _awaitingStars = null;
            _lastWin = win;
        }
        var money = _prefs.GetInt("Money", 0);
        if (money > _money) (_attempt ?? Current).MoneyEarned += money - _money;
        _money = money;
        for (var u = 0; u < Upgrades.Length; u++)
        {
            var level = UpgradeLevel(u);
            // A win puts the levels back to 0; only a rise is a purchase.
            if (level > _upgradeLevels[u]) Current.Bought(Upgrades[u], level - _upgradeLevels[u]);
            _upgradeLevels[u] = level;
        }
    }

    /// <summary>The report as JSON: one entry per level played, in level order.</summary>
    public string ToJson() => JsonSerializer.Serialize(
        new Report(_world.Time.FrameCount, _world.Time.Time, [.. _levels.Select(pair => pair.Value.Summary(pair.Key))]),
        ReportJson.Default.Report);

    public void Write(string path)
    {
        try
        {
            File.WriteAllText(path, ToJson() + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Cli.UsageException($"cannot write the balancing report '{path}': {e.Message}");
        }
    }

    public void Dispose()
    {
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
        PartCleanTracker.PartCleaned -= OnPartCleaned;
    }

    private void OnPartCleaned(CleanPart part)
    {
        if (_attempt is not null) _attempt.PartsCleaned++;
    }

    private LevelTally Current
    {
        get
        {
            var index = _prefs.GetInt("LevelIndex", 0);
            if (!_levels.TryGetValue(index, out var tally)) _levels[index] = tally = new LevelTally();
            return tally;
        }
    }

    private int UpgradeLevel(int upgrade) => _prefs.GetInt($"Upgrade_{Upgrades[upgrade]}_Value", 0);

    private void OnGameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.InGame:
                _attempt = Current;
                _attempt.Model ??= LevelManager.Instance?.PlayerController?.Paintable?.SceneObject.Name;
                if (LevelManager.Instance?.CurrentLevel is { } level) _attempt.Dirt ??= DirtName(level);
                _attemptStart = _world.Time.Time;
                _attemptTank = WaterManager.InstanceOrNone?.MaxTimeWater ?? 0f;
                break;
            case GameState.EndWin or GameState.EndLose when _attempt is not null:
                // A win moves the level index on in the same moment; the attempt belongs to the level it started on.
                var seconds = _world.Time.Time - _attemptStart;
                var won = state == GameState.EndWin;
                _attempt.Finish(seconds, won);
                if (won && _world.FindFirst<LastingProgress>() is null) _attempt.Stars = Math.Max(_attempt.Stars, StarsFor(seconds));
                else if (won) _awaitingStars = _attempt;
                _attempt = null;
                break;
        }
    }

    // Without the game's own booking (a scene without it), the stars of a win by the game's rule: the share of the
    // tank left and the parts that came clean.
    private int StarsFor(double seconds)
    {
        var waterLeft = _attemptTank > 0 ? (float)Math.Clamp(1 - seconds / _attemptTank, 0, 1) : 0f;
        // The tracker has counted up to the frame of the win, before the win wipes the model.
        var parts = _world.FindFirst<PartCleanTracker>();
        return StarRule.Stars(waterLeft, parts?.CleanedCount ?? 0, parts?.PartCount ?? 0);
    }

    // "Mud" for a level of one dirt, "Mud+Rust" for one with a second in spots.
    private static string DirtName(LevelDefinition level) =>
        level.coverage > 0 && level.spots != level.dirt ? $"{level.dirt}+{level.spots}" : level.dirt.ToString();

    private sealed class LevelTally
    {
        private readonly List<double> _seconds = [];
        private readonly SortedDictionary<string, int> _upgrades = new(StringComparer.Ordinal);

        public string? Model { get; set; }
        public string? Dirt { get; set; }
        public int Stars { get; set; }
        public int Wins { get; private set; }
        public int MoneyEarned { get; set; }
        public int PartsCleaned { get; set; }

        public void Finish(double seconds, bool won)
        {
            _seconds.Add(seconds);
            if (won) Wins++;
        }

        public void Bought(UpgradeType upgrade, int levels) =>
            _upgrades[upgrade.ToString()] = _upgrades.GetValueOrDefault(upgrade.ToString()) + levels;

        public LevelSummary Summary(int level) => new(level, Model, Dirt, _seconds.Count, Wins, _seconds.Count - Wins,
            _seconds.Count == 0 ? 0 : Math.Round(_seconds.Average(), 2),
            _seconds.Count == 0 ? 0 : Math.Round(_seconds.Max(), 2),
            [.. _seconds.Select(s => Math.Round(s, 2))],
            MoneyEarned, _upgrades.Values.Sum(), new SortedDictionary<string, int>(_upgrades, StringComparer.Ordinal),
            PartsCleaned, Stars);
    }
}

internal sealed record Report(int Frames, double GameSeconds, IReadOnlyList<LevelSummary> Levels);

internal sealed record LevelSummary(
    int Level,
    string? Model,
    string? Dirt,
    int Attempts,
    int Wins,
    int Losses,
    double MeanAttemptSeconds,
    double LongestAttemptSeconds,
    IReadOnlyList<double> AttemptSeconds,
    int MoneyEarned,
    int UpgradesBought,
    IReadOnlyDictionary<string, int> Upgrades,
    int PartsCleaned,
    int Stars);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(Report))]
internal sealed partial class ReportJson : JsonSerializerContext;
