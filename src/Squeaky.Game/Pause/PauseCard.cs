using Squeaky.Game.Settings;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Pause;

/// <summary>
/// The pause during an attempt: freezes the game (the tank, the spray and the spin stop where they are, the state
/// stays InGame) under a card with Resume, Settings and Quit to Home. Quitting ends the attempt as lost the way an
/// empty tank does and then goes home as the end page's continue does, so the usual events, report and save run.
/// </summary>
public sealed class PauseCard : OverlayCard
{
    [SceneField] private Button? resumeButton;
    [SceneField] private Button? settingsButton;
    [SceneField] private Button? quitButton;
    [SceneField] private SettingsPage? settingsPage;

    private readonly Action _resume;
    private readonly Action _openSettings;
    private readonly Action _quit;
    private bool _goingHome;

    public PauseCard()
    {
        _resume = Resume;
        _openSettings = () => settingsPage?.Open();
        _quit = QuitToHome;
    }

    protected override void OnEnable()
    {
        resumeButton?.AddListener(_resume);
        settingsButton?.AddListener(_openSettings);
        quitButton?.AddListener(_quit);
        GameEvents.OnGameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        resumeButton?.RemoveListener(_resume);
        settingsButton?.RemoveListener(_openSettings);
        quitButton?.RemoveListener(_quit);
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
        if (IsOpen) World.Time.Paused = false;
    }

    /// <summary>Pauses a running attempt; does nothing at any other time.</summary>
    public void Pause()
    {
        if (IsOpen || GameManager.CurrentState != GameState.InGame) return;
        World.Time.Paused = true;
        Show();
    }

    /// <summary>Closes the card (and the settings over it) and lets the attempt run on.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        if (settingsPage is { IsOpen: true }) settingsPage.Close();
        World.Time.Paused = false;
        Hide();
    }

    /// <summary>Ends the paused attempt as a loss and goes home.</summary>
    public void QuitToHome()
    {
        if (!IsOpen) return;
        Resume();
        _goingHome = true;
        WaterManager.Instance?.RunDry();
        GoHomeWhenLost();
    }

    /// <summary>Runs every frame: goes home once the loss has reached its end page.</summary>
    protected override void Update() => GoHomeWhenLost();

    private void GoHomeWhenLost()
    {
        if (!_goingHome) return;
        var state = GameManager.CurrentState;
        if (state == GameState.InGame) return;
        _goingHome = false;
        if (state == GameState.EndLose) EndGameContinueButton.OnButtonClick();
    }

    private void OnGameStateChanged(GameState state)
    {
        // An attempt that ends while paused (a tester's win button) leaves nothing frozen behind.
        if (state != GameState.InGame && IsOpen) Resume();
    }
}
