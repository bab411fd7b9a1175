using System.Numerics;
using Brio;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

/// <summary>
/// Chooses the level the player cleans from the persisted number of levels won, cycling through the level
/// list; replaces the model after a won level and paints the dirt back after a lost one.
/// </summary>
public sealed class LevelManager : SingletonTarnel<LevelManager>, ISceneFieldCheck
{
    private const string LevelIndexKey = "LevelIndex";

    [SceneField] private List<LevelDefinition> levels = [];
    [SceneField] private SceneObject? levelContainer;
    [SceneField] private PlayerController? playerController;

    private LevelDefinition? _currentLevel;
    private bool _currentLevelChanged;
    // The first level's dirt, worked out while the scene loads and the window opens.
    private DirtLayout.Ahead? _firstDirt;
    private bool _othersPrepared;
    private int _startFrame;

    public PlayerController? PlayerController => playerController;

    /// <summary>The ladder in play order; it starts again from the first once the last is won.</summary>
    public IReadOnlyList<LevelDefinition> Levels => levels;

    /// <summary>
    /// The level the stored index selects: the one being played, and from the moment of a win the next one.
    /// Read from the index, so it is right before this manager's first frame too. None when the list is empty.
    /// </summary>
    public LevelDefinition? CurrentLevel => levels.Count == 0 ? null : LevelFor(LevelIndex);

    /// <summary>The number a player reads for the current level: the first level is "Level 1".</summary>
    public int LevelNumber => LevelIndex < int.MaxValue ? LevelIndex + 1 : int.MaxValue;

    /// <summary>Levels won so far; only grows, never wrapped to the list length. A stored value below zero reads as 0.</summary>
    public int LevelIndex
    {
        get => Math.Max(0, World.Prefs.GetInt(LevelIndexKey, 0));
        set => World.Prefs.SetInt(LevelIndexKey, value);
    }

    protected override void OnEnable()
    {
        GameEvents.OnClickedEndGameContinueButton += OnClickedEndGameContinueButton;
        GameEvents.OnPlayerReachedEndOfLevel += PlayerWin;
    }

    protected override void OnDisable()
    {
        GameEvents.OnClickedEndGameContinueButton -= OnClickedEndGameContinueButton;
        GameEvents.OnPlayerReachedEndOfLevel -= PlayerWin;
    }

    /// <summary>
    /// Runs on creation, while the scene loads: has the engine build what the level about to be played needs
    /// (texel map, ray-cast hierarchy) on worker threads, and the load waits only for that one; its dirt is
    /// worked out behind it. The other levels' models are prepared from the next frame on, behind the game, so a
    /// switch after a win finds them built.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (levels.Count == 0 || LevelFor(LevelIndex) is not { model: { } first } level) return;
        World.PrepareAhead(first);
        if (first.GetComponentInChildren<PaintableModel>() is { } model && model.FindBadField() is null)
            _firstDirt = DirtLayout.PlanAhead(model, level, levels.IndexOf(level));
    }

    /// <summary>
    /// Appends a level whose template was built while the game runs (an imported model); it plays once the
    /// ladder reaches it. Refuses an entry that could not be played, with the reason.
    /// </summary>
    public void AddLevel(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.FindBadField() is { } bad) throw new ArgumentException($"Level '{level}': {bad.Field}: {bad.Problem}", nameof(level));
        World.PrepareAhead(level.model!);
        levels.Add(level);
    }

    /// <summary>
    /// Makes one level the whole ladder (a model a player asked to play on its own). Called while the scene
    /// loads, before the first frame chooses the level.
    /// </summary>
    public void PlayOnly(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.FindBadField() is { } bad) throw new ArgumentException($"Level '{level}': {bad.Field}: {bad.Problem}", nameof(level));
        World.PrepareAhead(level.model!);
        levels.Clear();
        levels.Add(level);
    }

    public (string Field, string Problem)? FindBadField()
    {
        for (var i = 0; i < levels.Count; i++)
            if (levels[i].FindBadField() is { } bad) return ($"{nameof(levels)}[{i}].{bad.Field}", bad.Problem);
        return null;
    }

    protected override void Start()
    {
        _startFrame = World.Time.FrameCount;
        // An edited or damaged file: play from the first level rather than from a count no game can reach.
        if (World.Prefs.GetInt(LevelIndexKey, 0) is var stored and < 0)
        {
            World.Log.Warning($"{LevelIndexKey} {stored} is below zero; the levels start again from the first");
            LevelIndex = 0;
        }
        _currentLevel = LevelFor(LevelIndex);
        if (_currentLevel?.model is not { } template) return;
        World.Log.Info(Describe(template));
        World.Log.Info(playerController?.ToString() ?? "Null");
        Show(_currentLevel);
    }

    /// <summary>
    /// Runs every frame; in the first after the one that showed the level it has the other levels' models
    /// prepared. During a frame that only starts the work, so the game goes on while they are built.
    /// </summary>
    protected override void Update()
    {
        if (_othersPrepared || World.Time.FrameCount == _startFrame) return;
        _othersPrepared = true;
        foreach (var level in levels)
            if (level.model is not null) World.PrepareAhead(level.model);
    }

    public void PlayerWin()
    {
        // At the top of the count it stays there instead of wrapping round to a negative index.
        if (LevelIndex == int.MaxValue) World.Log.Warning($"{LevelIndexKey} is at its largest, {int.MaxValue}; it stays there");
        else LevelIndex++;
        _currentLevelChanged = true;
    }

    public void OnClickedEndGameContinueButton()
    {
        if (levelContainer is null || levelContainer.IsDestroyed || playerController is null) return;
        playerController.Transform.Rotation = Quaternion.Identity;
        if (!_currentLevelChanged)
        {
            playerController.Paintable?.ClearAll(Color.White);
            return;
        }
        foreach (var child in levelContainer.Transform.Children.ToArray()) World.Destroy(child.SceneObject);
        _currentLevel = LevelFor(LevelIndex);
        if (_currentLevel is not null) Show(_currentLevel);
        _currentLevelChanged = false;
    }

    /// <summary>Creates the level's model under the player and lays the level's dirt on it.</summary>
    private void Show(LevelDefinition level)
    {
        if (playerController is null || level.model is null) return;
        playerController.Initialize(level.model);
        // The entry's place in the list seeds its pattern, so a model met again wears new blotches.
        if (playerController.Paintable is not { } model) return;
        var seed = levels.IndexOf(level);
        var planned = _firstDirt;
        _firstDirt = null;
        if (planned is not null) planned.ApplyTo(model, level, seed);
        else DirtLayout.Apply(model, level, seed);
    }

    /// <summary>The level for a level index, cycling through the list; none when the list is empty.</summary>
    private LevelDefinition? LevelFor(int levelIndex)
    {
        if (levels.Count == 0)
        {
            World.Log.Error($"{this} has no levels.");
            return null;
        }
        return levels[levelIndex % levels.Count];
    }

    /// <summary>A template as an engine log shows it: through its paintable model, else by its name.</summary>
    private static string Describe(SceneObject template) =>
        template.GetComponentInChildren<PaintableModel>()?.ToString() ?? template.Name;
}
