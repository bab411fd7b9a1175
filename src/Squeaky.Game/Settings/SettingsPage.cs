/*
 * Ties the controls to GameSettings in both directions. A moved control runs its stored delegate,
 * which calls a setter on the settings, and the settings' Changed event runs ShowValues, which
 * writes the values back silently so that the loop ends there. Open and Close run a fade on the
 * CanvasGroup through the Tweener, and the two callbacks finish the job: one lets the page take
 * input, the other switches the canvas off. IsOpen flips when a fade begins, not when it ends.
 * Awake must have found the group before either method does anything.
 */
using System.Globalization;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Settings;

/// <summary>
/// The settings page over Home: opened by the gear, closed by its back button. Its sliders and toggles show the
/// stored settings when it opens and change them as the player moves them; closing saves them. It is not one of
/// the game-state pages: it fades by itself and closes on its own when an attempt starts.
/// </summary>
public sealed class SettingsPage : Component
{
    /// <summary>
    /// Drag sensitivity is stored in multiples of this many percent, however finely the slider
    /// moves.
    /// </summary>
    private const int DragStepPercent = 5;

    [SceneField] private Button? openButton;
    [SceneField] private Button? backButton;
    [SceneField] private Slider? dragSensitivity;
    [SceneField] private TextLabel? dragSensitivityValue;
    [SceneField] private Slider? volume;
    [SceneField] private TextLabel? volumeValue;
    [SceneField] private Slider? musicVolume;
    [SceneField] private TextLabel? musicVolumeValue;
    [SceneField] private Toggle? reducedMotion;
    [SceneField] private Toggle? highContrastGrime;
    [SceneField] private Toggle? lastDirtHelp;
    [SceneField] private Toggle? fullScreen;
    [SceneField] private Toggle? highFrameRate;
    [SceneField] private float transitionTime = 0.2f;

    /// <summary>
    /// Kept in fields so that OnDisable passes RemoveListener the same delegates that OnEnable
    /// added; a lambda written out again there would be a different delegate and would not match.
    /// </summary>
    private readonly Action _open;
    private readonly Action _close;
    private readonly Action _opened;
    private readonly Action _closed;
    private readonly Action<float> _dragChanged;
    private readonly Action<float> _volumeChanged;
    private readonly Action<float> _musicVolumeChanged;
    private readonly Action<bool> _reducedMotionChanged;
    private readonly Action<bool> _highContrastChanged;
    private readonly Action<bool> _lastDirtHelpChanged;
    private readonly Action<bool> _fullScreenChanged;
    private readonly Action<bool> _highFrameRateChanged;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    /// <summary>
    /// Null until the first OnEnable, hence the null-conditional calls in the handlers and the
    /// early return in ShowValues.
    /// </summary>
    private GameSettings? _settings;

    public SettingsPage()
    {
        _open = Open;
        _close = Close;
        _opened = () => SetInteractive(true);
        // The canvas goes off only once the fade has ended; switching it off in Close would make
        // the page vanish at once.
        _closed = () =>
        {
            if (_canvas is not null) _canvas.Enabled = false;
        };
        // Snaps to the nearest step: 113 / 5 = 22.6 rounds to 23 and stores 115. MathF.Round sends
        // exact halves to the even number, so 112.5 gives 22 steps, or 110.
        _dragChanged = v => _settings?.SetDragSensitivityPercent((int)MathF.Round(v / DragStepPercent) * DragStepPercent);
        _volumeChanged = v => _settings?.SetVolumePercent((int)MathF.Round(v));
        _musicVolumeChanged = v => _settings?.SetMusicVolumePercent((int)MathF.Round(v));
        _reducedMotionChanged = on => _settings?.SetReducedMotion(on);
        _highContrastChanged = on => _settings?.SetHighContrastGrime(on);
        _lastDirtHelpChanged = on => _settings?.SetLastDirtHelp(on);
        _fullScreenChanged = on => _settings?.SetFullScreen(on);
        _highFrameRateChanged = on => _settings?.SetFrameRate(on ? GameSettings.HighFrameRate : GameSettings.DefaultFrameRate);
    }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _group = GetComponent<CanvasGroup>();
        Hide();
    }

    protected override void OnEnable()
    {
        // Fetched before the subscription below, and kept so that OnDisable unsubscribes from the
        // same object.
        _settings = World.Service<GameSettings>();
        _settings.Changed += ShowValues;
        openButton?.AddListener(_open);
        backButton?.AddListener(_close);
        dragSensitivity?.onValueChanged.AddListener(_dragChanged);
        volume?.onValueChanged.AddListener(_volumeChanged);
        musicVolume?.onValueChanged.AddListener(_musicVolumeChanged);
        reducedMotion?.onValueChanged.AddListener(_reducedMotionChanged);
        highContrastGrime?.onValueChanged.AddListener(_highContrastChanged);
        lastDirtHelp?.onValueChanged.AddListener(_lastDirtHelpChanged);
        fullScreen?.onValueChanged.AddListener(_fullScreenChanged);
        highFrameRate?.onValueChanged.AddListener(_highFrameRateChanged);
        GameEvents.OnGameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= ShowValues;
        openButton?.RemoveListener(_open);
        backButton?.RemoveListener(_close);
        dragSensitivity?.onValueChanged.RemoveListener(_dragChanged);
        volume?.onValueChanged.RemoveListener(_volumeChanged);
        musicVolume?.onValueChanged.RemoveListener(_musicVolumeChanged);
        reducedMotion?.onValueChanged.RemoveListener(_reducedMotionChanged);
        highContrastGrime?.onValueChanged.RemoveListener(_highContrastChanged);
        lastDirtHelp?.onValueChanged.RemoveListener(_lastDirtHelpChanged);
        fullScreen?.onValueChanged.RemoveListener(_fullScreenChanged);
        highFrameRate?.onValueChanged.RemoveListener(_highFrameRateChanged);
        // The event belongs to GameEvents, not to this page, so a handler left on it would go on
        // being called while the page is disabled.
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
    }

    /// <summary>
    /// The values are set before the canvas is enabled, so the page never appears with old ones.
    /// Input stays off until the fade ends and _opened runs. A second call while open or opening
    /// does nothing.
    /// </summary>
    public void Open()
    {
        if (IsOpen || _group is null) return;
        IsOpen = true;
        ShowValues();
        if (_canvas is not null) _canvas.Enabled = true;
        SetInteractive(false);
        World.Service<Tweener>().Fade(_group, 1f, transitionTime, _opened);
    }

    /// <summary>Fades the page out and saves what the player changed.</summary>
    public void Close()
    {
        if (!IsOpen || _group is null) return;
        IsOpen = false;
        // Input stops as the fade starts, so a control can't be changed after the save below.
        SetInteractive(false);
        World.Service<Tweener>().Fade(_group, 0f, transitionTime, _closed);
        World.Prefs.Flush();
    }

    /// <summary>Puts the stored values on the controls without sending them back.</summary>
    private void ShowValues()
    {
        if (_settings is null) return;
        // Each slider gets its range together with its value. A notifying write would run the
        // change handlers, and merely showing a stored 112 would then round it to 110.
        dragSensitivity?.SetWithoutNotify(GameSettings.MinDragSensitivityPercent, GameSettings.MaxDragSensitivityPercent, _settings.DragSensitivityPercent);
        volume?.SetWithoutNotify(0, 100, _settings.VolumePercent);
        musicVolume?.SetWithoutNotify(0, 100, _settings.MusicVolumePercent);
        reducedMotion?.SetIsOnWithoutNotify(_settings.ReducedMotion);
        highContrastGrime?.SetIsOnWithoutNotify(_settings.HighContrastGrime);
        lastDirtHelp?.SetIsOnWithoutNotify(_settings.LastDirtHelp);
        fullScreen?.SetIsOnWithoutNotify(_settings.FullScreen);
        // Any rate other than the high one shows as off.
        highFrameRate?.SetIsOnWithoutNotify(_settings.FrameRate == GameSettings.HighFrameRate);
        // At least one decimal and at most two, with the player's own separator: 1 reads "1.0x",
        // and 1.25 reads "1.25x" or "1,25x".
        if (dragSensitivityValue is not null)
            dragSensitivityValue.Text = _settings.DragSensitivity.ToString("0.0#", CultureInfo.CurrentCulture) + "x";
        if (volumeValue is not null)
            volumeValue.Text = Percent(_settings.VolumePercent);
        if (musicVolumeValue is not null) musicVolumeValue.Text = Percent(_settings.MusicVolumePercent);
    }

    private static string Percent(int percent) =>
        percent == 0 ? "Muted" : percent.ToString(CultureInfo.CurrentCulture) + "%";

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Home && IsOpen) Close();
    }

    private void Hide()
    {
        if (_group is not null)
        {
            _group.Alpha = 0f;
            _group.Interactable = false;
            _group.BlocksPointer = false;
        }
        // Only the canvas is switched off. Disabling this component instead would run OnDisable
        // and take the listener off openButton, so the button could no longer open the page.
        if (_canvas is not null) _canvas.Enabled = false;
    }

    private void SetInteractive(bool on)
    {
        if (_group is null) return;
        _group.Interactable = on;
        _group.BlocksPointer = on;
    }
}
