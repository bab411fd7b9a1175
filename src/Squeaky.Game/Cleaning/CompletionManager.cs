using System.Globalization;
using Brio;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

/// <summary>
/// Measures the dirt left on the model while an attempt runs, pays money each time it reaches a new low,
/// moves the completion gauge, and ends the attempt as won once enough of the model is clean.
/// </summary>
public sealed class CompletionManager : SingletonTarnel<CompletionManager>
{
    /// <summary>The cleaned fraction, 0 to 1, at which the attempt is won.</summary>
    [SceneField] private float minCompletionToWin = 0.5f;
#pragma warning disable CS0414 // Set by the scene; the channel counter's own settings decide what counts.
    [SceneField] private float minAlphaForCompletion = 1f;
    [SceneField] private int pixelSkipAmount = 5;
#pragma warning restore CS0414
    private float _previousCompletion;
    // Nothing measured yet counts as all dirt, so a loss before the first measurement never reports a clean model.
    private float _currentCompletion = 1f;
    private ChannelCounter? _objectCheaking;

    public float MinCompletionToWin => minCompletionToWin;

    /// <summary>The remaining-dirt ratio of the latest measurement: 1 all dirty, 0 clean; 1 after a win.</summary>
    public float CurrentCompletion => _currentCompletion;

    /// <summary>Runs when enabled: follows the start of each attempt.</summary>
    protected override void OnEnable() => GameEvents.OnStartCleaning += OnStartCleaning;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnStartCleaning -= OnStartCleaning;

    // The event's model is the player controller's own, so the counter is taken from there.
    private void OnStartCleaning(PaintableModel paintable)
    {
        World.Log.Info("On start cleaning");
        _previousCompletion = 1f;
        SliderCompletion.Instance?.UpdateSlider(0f);
        var model = LevelManager.Instance?.PlayerController?.Paintable;
        _objectCheaking = model.IsAlive() ? model.GetComponent<ChannelCounter>() : null;
    }

    /// <summary>Runs every frame: measures while an attempt runs; pays on each new low and wins at the threshold.</summary>
    protected override void Update()
    {
        if (GameManager.CurrentState != GameState.InGame) return;
        if (!_objectCheaking.IsAlive()) return;
        var current = _objectCheaking.AlphaRatio;
        _currentCompletion = current;
        // Written so that NaN stops here too.
        if (!(current < _previousCompletion)) return;
        Inventory.Instance?.MoneyPerCompletion(1f - current);
        SliderCompletion.Instance?.UpdateSlider(1f - current);
        _previousCompletion = current;
        if (!(current <= 1f - minCompletionToWin)) return;
        Win(cleaned: 1f - current);
    }

    private void Win(float cleaned)
    {
        // Read before the win's handlers advance the level index.
        var levelText = LevelManager.Instance?.LevelIndex.ToString(CultureInfo.InvariantCulture);
        _previousCompletion = 1f;
        _currentCompletion = 1f;
        GameEvents.PlayerReachedEndOfLevel();
        // The access point has logged a missing level manager; a report with a made-up level would mislead.
        if (levelText is null) return;
        World.Analytics.GameFinished(true, cleaned * 100f, levelText);
    }
}
