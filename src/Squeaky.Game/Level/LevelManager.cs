using System.Numerics;
using Brio;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

/// <summary>
/// Chooses the model the player cleans from the persisted number of levels won, cycling through the level
/// list; replaces the model after a won level and paints the dirt back after a lost one.
/// </summary>
public sealed class LevelManager : SingletonTarnel<LevelManager>
{
    private const string LevelIndexKey = "LevelIndex";

    [SceneField] private List<SceneObject> paintables = [];
    [SceneField] private SceneObject? levelContainer;
    [SceneField] private PlayerController? playerController;

    private SceneObject? _currentLevel;
    private bool _currentLevelChanged;

    public PlayerController? PlayerController => playerController;

    /// <summary>Levels won so far; only grows, never wrapped to the list length.</summary>
    public int LevelIndex
    {
        get => World.Prefs.GetInt(LevelIndexKey, 0);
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
    /// Runs on creation, while the scene loads: has the engine build what every level's model needs (texel maps,
    /// ray-cast hierarchies) on worker threads before the first frame, so neither the first frame nor a switch
    /// after a win builds anything. The list is short and each model's data is a few megabytes.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        foreach (var template in paintables) World.PrepareAhead(template);
    }

    protected override void Start()
    {
        _currentLevel = TemplateFor(LevelIndex);
        if (_currentLevel is null) return;
        World.Log.Info(Describe(_currentLevel));
        World.Log.Info(playerController?.ToString() ?? "Null");
        playerController?.Initialize(_currentLevel);
    }

    public void PlayerWin()
    {
        LevelIndex++;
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
        _currentLevel = TemplateFor(LevelIndex);
        if (_currentLevel is not null) playerController.Initialize(_currentLevel);
        _currentLevelChanged = false;
    }

    /// <summary>The template for a level index, cycling through the list; none when the list is empty.</summary>
    private SceneObject? TemplateFor(int levelIndex)
    {
        if (paintables.Count == 0)
        {
            World.Log.Error($"{this} has no level templates.");
            return null;
        }
        // A stored index below zero never arises in play; wrap it like any other.
        var i = levelIndex % paintables.Count;
        return paintables[i < 0 ? i + paintables.Count : i];
    }

    /// <summary>A template as an engine log shows it: through its paintable model, else by its name.</summary>
    private static string Describe(SceneObject template) =>
        template.GetComponentInChildren<PaintableModel>()?.ToString() ?? template.Name;
}
