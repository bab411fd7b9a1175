using Squeaky.Game.Settings;
using Brio;
using Squeaky.Platform.Scene;

/// <summary>
/// Owns the current game state: follows the events that begin and end a phase of play, announces every change
/// and flushes the stored progress when an attempt ends.
/// </summary>
public sealed class GameManager : SingletonTarnel<GameManager>
{
    private const string HighScoreKey = "HighScore";

    private GameState _currentState = GameState.None;
    private int _highScore;

    /// <summary>The state of the registered game manager; None when there is none (its access point has logged that).</summary>
    public static GameState CurrentState => Instance?._currentState ?? GameState.None;

    public int HighScore
    {
        get => World.Prefs.GetInt(HighScoreKey, _highScore);
        set => World.Prefs.SetInt(HighScoreKey, value);
    }

    protected override void OnEnable()
    {
        GameEvents.OnFirstInput += OnFirstInput;
        GameEvents.OnPlayerReachedEndOfLevel += OnPlayerReachedEndOfLevel;
        GameEvents.OnPlayerGameOver += OnPlayerGameOver;
        GameEvents.OnClickedEndGameContinueButton += OnClickedEndGameContinueButton;
    }

    protected override void OnDisable()
    {
        GameEvents.OnFirstInput -= OnFirstInput;
        GameEvents.OnPlayerReachedEndOfLevel -= OnPlayerReachedEndOfLevel;
        GameEvents.OnPlayerGameOver -= OnPlayerGameOver;
        GameEvents.OnClickedEndGameContinueButton -= OnClickedEndGameContinueButton;
    }

    protected override void Start()
    {
        World.Time.TargetFrameRate = World.Service<GameSettings>().FrameRate;
        SetGameState(GameState.Home);
    }

    private void SetGameState(GameState gameState)
    {
        if (gameState == _currentState)
        {
            World.Log.Warning($"Cannot set GameState to '{gameState}', it is already the current GameState.");
            return;
        }
        _currentState = gameState;
        GameEvents.GameStateChanged(gameState);
    }

    public void OnFirstInput() => SetGameState(GameState.InGame);

    public void OnPlayerReachedEndOfLevel()
    {
        SetGameState(GameState.EndWin);
        // A won level is on disk before the end page shows, so even a kill cannot take it back.
        World.Prefs.FlushBeforeNextFrame();
    }

    public void OnPlayerGameOver()
    {
        SetGameState(GameState.EndLose);
        World.Prefs.FlushBeforeNextFrame();
    }

    public void OnClickedEndGameContinueButton() => SetGameState(GameState.Home);
}
