using System.Text.Json;
using System.Text.Json.Serialization;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Automation;

/// <summary>
/// Collects, level by level, how a run went: attempts and wins, how long the attempts lasted in game time, the
/// money earned and the upgrades bought. It learns of attempts from the game's state changes and of money and
/// purchases from the stored progress after each frame, so it judges the game as a player's wallet sees it.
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
                _attemptStart = _world.Time.Time;
                break;
            case GameState.EndWin or GameState.EndLose when _attempt is not null:
                // A win moves the level index on in the same moment; the attempt belongs to the level it started on.
                _attempt.Finish(_world.Time.Time - _attemptStart, state == GameState.EndWin);
                _attempt = null;
                break;
        }
    }

    private sealed class LevelTally
    {
        private readonly List<double> _seconds = [];
        private readonly SortedDictionary<string, int> _upgrades = new(StringComparer.Ordinal);

        public string? Model { get; set; }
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

        public LevelSummary Summary(int level) => new(level, Model, _seconds.Count, Wins,
            _seconds.Count == 0 ? 0 : Math.Round(_seconds.Average(), 2),
            _seconds.Count == 0 ? 0 : Math.Round(_seconds.Max(), 2),
            [.. _seconds.Select(s => Math.Round(s, 2))],
            MoneyEarned, _upgrades.Values.Sum(), new SortedDictionary<string, int>(_upgrades, StringComparer.Ordinal),
            PartsCleaned);
    }
}

internal sealed record Report(int Frames, double GameSeconds, IReadOnlyList<LevelSummary> Levels);

internal sealed record LevelSummary(
    int Level,
    string? Model,
    int Attempts,
    int Wins,
    double MeanAttemptSeconds,
    double LongestAttemptSeconds,
    IReadOnlyList<double> AttemptSeconds,
    int MoneyEarned,
    int UpgradesBought,
    IReadOnlyDictionary<string, int> Upgrades,
    int PartsCleaned);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(Report))]
internal sealed partial class ReportJson : JsonSerializerContext;
