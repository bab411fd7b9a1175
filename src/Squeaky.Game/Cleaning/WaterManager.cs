using System.Globalization;
using Brio;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The water tank: the attempt's spray time, set by the water-volume upgrade and the level's tank scale. It drains the water gauge while
/// an attempt runs, colours the gauge's background as the water runs out, and ends the attempt as lost when
/// the tank is empty.
/// </summary>
public sealed class WaterManager : SingletonTarnel<WaterManager>
{
    [SceneField] private ParticleEmitter? _particle;
    [SceneField] private Slider? _slider;
    private Curve _curve = DrainCurve(1f);
    [SceneField] private Gradient _colorAlert = new();
    private Image? _sliderBackgroundImage;
    private float _maxTimeWater = 15f;
    private float _maxPossibleTimeWater = 60f;
    private float _elapsedTime;
    // The tank this attempt started with: a win's handlers resize the tank for the next level, in whatever order
    // they run, and the share left must not follow them.
    private float _attemptTankTime = 15f;
    private bool _startGame;

    public float MaxTimeWater
    {
        get => _maxTimeWater;
        set => _maxTimeWater = _attemptTankTime = value;
    }

    /// <summary>The share of this attempt's tank still in it, 0 to 1; it holds still once the attempt ends.</summary>
    public float WaterLeft => _attemptTankTime > 0f ? Math.Clamp(1f - _elapsedTime / _attemptTankTime, 0f, 1f) : 0f;

    /// <summary>Runs when enabled: follows the game state and the continue button.</summary>
    protected override void OnEnable()
    {
        GameEvents.OnGameStateChanged += OnGameStateChanged;
        GameEvents.OnClickedEndGameContinueButton += ResetSliderColor;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
        GameEvents.OnClickedEndGameContinueButton -= ResetSliderColor;
    }

    /// <summary>Runs before the first frame: sizes the tank and finds the gauge's background.</summary>
    protected override void Start()
    {
        if (UpgradeManager.Instance?.GetUpgradeController(UpgradeType.WaterVolume) is null) return;
        UpdateValue();
        _sliderBackgroundImage = FindBackgroundImage();
    }

    /// <summary>
    /// Rereads the tank time and its maximum from the water-volume upgrade and resets the gauge to them. Works
    /// from designer-set references only, so the upgrade manager may call it before this tank's first frame.
    /// </summary>
    public void UpdateValue()
    {
        var upgrades = UpgradeManager.Instance?.Upgrades;
        if (upgrades is null || !upgrades.TryGetValue(UpgradeType.WaterVolume, out var controller) || !controller.IsAlive()) return;
        if (controller.PowerCurve is not { Length: > 0 } powerCurve) return;
        // The level's tank scale shrinks or grows every tank size alike, so the gauge keeps its proportions.
        var scale = LevelManager.InstanceOrNone?.CurrentLevel?.tankScale ?? 1f;
        var maxPossible = powerCurve[powerCurve.Length - 1].Value * scale;
        _maxPossibleTimeWater = maxPossible;
        _maxTimeWater = controller.GetCurrentPower() * scale;
        if (_slider is not null) _slider.MaxValue = maxPossible;
        _curve = DrainCurve(maxPossible);
        if (_slider is not null) _slider.Value = _maxTimeWater;
    }

    /// <summary>Starts the attempt's tank: a full tank, its emitter on and the background white.</summary>
    public void StartGame()
    {
        _elapsedTime = 0f;
        _startGame = true;
        _particle?.Play(withChildren: true);
        UpdateValue();
        _attemptTankTime = _maxTimeWater;
        _sliderBackgroundImage = FindBackgroundImage();
        if (_sliderBackgroundImage is not null) _sliderBackgroundImage.Color = Color.White;
    }

    public void PlayParticle() => _particle?.Play(withChildren: true);

    public void StopParticle() => _particle?.Stop(withChildren: true, StopBehavior.StopEmitting);

    /// <summary>
    /// Runs every frame, after every frame hook: drains the tank while an attempt runs and ends it once the
    /// tank is empty. Running late means the completion tracker has always measured this frame before the tank
    /// can end the attempt, so payments and the loss score do not depend on which of the two runs first.
    /// </summary>
    protected override void LateUpdate()
    {
        if (GameManager.CurrentState != GameState.InGame) return;
        if (_elapsedTime >= _maxTimeWater)
        {
            RunDry();
            return;
        }
        if (!_startGame) return;
        _elapsedTime += World.Time.DeltaTime;
        // Shifted so that a smaller tank starts part-way down the full-scale drain line.
        var shifted = _elapsedTime + (_maxPossibleTimeWater - _maxTimeWater);
        if (_slider is not null) _slider.Value = _curve.Evaluate(shifted);
        if (_sliderBackgroundImage is not null) _sliderBackgroundImage.Color = _colorAlert.Evaluate(shifted / _maxPossibleTimeWater);
    }

    /// <summary>
    /// Ends the attempt as lost, as an empty tank does: stops the tank, raises the game over (the state goes to
    /// EndLose and the progress is flushed) and reports the loss. Also how a player quits an attempt from the pause.
    /// </summary>
    public void RunDry()
    {
        if (GameManager.CurrentState != GameState.InGame) return;
        _particle?.Stop(withChildren: true, StopBehavior.StopEmitting);
        _startGame = false;
        GameEvents.PlayerGameOver();
        var completion = CompletionManager.Instance;
        var level = LevelManager.Instance;
        // The access points have logged a missing instance; a report with made-up numbers would mislead.
        if (completion is null || level is null) return;
        var score = (1f - completion.CurrentCompletion) * 100f;
        World.Analytics.GameFinished(false, score, level.LevelIndex.ToString(CultureInfo.InvariantCulture));
    }

    private void OnGameStateChanged(GameState gameState)
    {
        switch (gameState)
        {
            case GameState.Home:
                _elapsedTime = 0f;
                UpdateValue();
                break;
            case GameState.InGame:
                StartGame();
                break;
        }
    }

    private void ResetSliderColor()
    {
        if (_sliderBackgroundImage is not null) _sliderBackgroundImage.Color = _colorAlert.Evaluate(0f);
    }

    private Image? FindBackgroundImage() => _slider?.GetComponentInChildren<Image>();

    /// <summary>Gauge value by shifted elapsed time: a straight line from full (M at 0) to empty (0 at M).</summary>
    private static Curve DrainCurve(float maxPossibleTime) => Curve.Linear(0f, maxPossibleTime, maxPossibleTime, 0f);
}
