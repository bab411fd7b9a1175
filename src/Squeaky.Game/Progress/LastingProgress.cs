using Brio;
using Squeaky.Platform.Scene;

/// <summary>
/// The progress a win never resets: each level's best stars, the star total, the money banked from every wallet a
/// win emptied, and the levels won. It books a win once the win's handlers have all run (the wallet emptied, the
/// level index advanced), on the first frame of the win page, so it needs nothing of their order.
/// </summary>
public sealed class LastingProgress : Component
{
    public const string StarsTotalKey = "StarsTotal";
    public const string LifetimeMoneyKey = "LifetimeMoney";
    public const string LevelsWonKey = "LevelsWon";

    /// <summary>Counts the parts the attempt cleaned, for the stars.</summary>
    [SceneField] private PartCleanTracker? tracker;

    private int _attemptLevel = -1;
    private bool _booked;

    /// <summary>The key of a level's best stars, by its stored index (the first level is 0).</summary>
    public static string StarsKey(int level) => $"Stars_Level_{level}";

    /// <summary>The last win booked; null until one is.</summary>
    public WinRecord? LastWin { get; private set; }

    public int StarsTotal => World.Prefs.GetInt(StarsTotalKey, 0);

    /// <summary>Runs when enabled: notes the level each attempt plays.</summary>
    protected override void OnEnable() => GameEvents.OnStartCleaning += NoteLevel;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnStartCleaning -= NoteLevel;

    private void NoteLevel(Squeaky.Platform.Painting.PaintableModel _) =>
        _attemptLevel = LevelManager.Instance?.LevelIndex ?? -1;

    /// <summary>Runs every frame: books a win on the first frame of its page.</summary>
    protected override void Update() => BookWin();

    /// <summary>
    /// Books the win on show, once per stay on the win page, and gives it; null outside the win page. Labels call it
    /// too, so a label whose hook runs first in the frame still shows this win.
    /// </summary>
    public WinRecord? BookWin()
    {
        if (GameManager.CurrentState != GameState.EndWin)
        {
            _booked = false;
            return null;
        }
        if (_booked) return LastWin;
        _booked = true;
        var prefs = World.Prefs;
        // The index has already moved on to the next level; an attempt that never started (a test's bare win) takes it.
        var level = _attemptLevel >= 0 ? _attemptLevel : Math.Max(0, (LevelManager.Instance?.LevelIndex ?? 1) - 1);
        var water = SingletonTarnel<WaterManager>.Instance?.WaterLeft ?? 0f;
        var stars = tracker.IsAlive()
            ? StarRule.Stars(water, tracker.CleanedCount, tracker.PartCount)
            : StarRule.Stars(water, 0, 0);
        var before = Math.Clamp(prefs.GetInt(StarsKey(level), 0), 0, StarRule.MaxStars);
        var best = Math.Max(before, stars);
        prefs.SetInt(StarsKey(level), best);
        var total = Add(StarsTotalKey, best - before);
        var banked = Math.Max(0, SingletonTarnel<Inventory>.Instance?.EmptiedOnWin ?? 0);
        var lifetime = Add(LifetimeMoneyKey, banked);
        Add(LevelsWonKey, 1);
        prefs.Flush();
        _attemptLevel = -1;
        LastWin = new WinRecord(level, stars, best, total, banked, lifetime);
        return LastWin;
    }

    /// <summary>Adds to a stored count, held within int range rather than wrapping round.</summary>
    private int Add(string key, long amount)
    {
        var value = (int)Math.Clamp(World.Prefs.GetInt(key, 0) + amount, 0, int.MaxValue);
        World.Prefs.SetInt(key, value);
        return value;
    }
}

/// <summary>One booked win: the level's stored index, its stars now and at best, the star total, the money banked and the lifetime total.</summary>
public sealed record WinRecord(int Level, int Stars, int BestStars, int StarsTotal, int Banked, int LifetimeMoney);
