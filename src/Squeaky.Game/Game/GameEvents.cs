using Squeaky.Platform.Painting;

/// <summary>
/// The hub through which the parts of the game announce and learn of the moments of an attempt. A component
/// subscribes when it is enabled and unsubscribes when it is disabled; whoever causes a moment raises it.
/// </summary>
public static class GameEvents
{
    private static Action<GameState>[] _gameStateChanged = [];
    private static Action[] _clickedEndGameContinueButton = [];
    private static Action[] _playerReachedEndOfLevel = [];
    private static Action[] _playerGameOver = [];
    private static Action[] _firstInput = [];
    private static Action<PaintableModel>[] _startCleaning = [];

    public static event Action<GameState> OnGameStateChanged
    {
        add => HandlerList.Add(ref _gameStateChanged, value);
        remove => HandlerList.Remove(ref _gameStateChanged, value);
    }

    public static event Action OnClickedEndGameContinueButton
    {
        add => HandlerList.Add(ref _clickedEndGameContinueButton, value);
        remove => HandlerList.Remove(ref _clickedEndGameContinueButton, value);
    }

    public static event Action OnPlayerReachedEndOfLevel
    {
        add => HandlerList.Add(ref _playerReachedEndOfLevel, value);
        remove => HandlerList.Remove(ref _playerReachedEndOfLevel, value);
    }

    public static event Action OnPlayerGameOver
    {
        add => HandlerList.Add(ref _playerGameOver, value);
        remove => HandlerList.Remove(ref _playerGameOver, value);
    }

    public static event Action OnFirstInput
    {
        add => HandlerList.Add(ref _firstInput, value);
        remove => HandlerList.Remove(ref _firstInput, value);
    }

    /// <summary>Handlers receive the paintable model that is about to be cleaned.</summary>
    public static event Action<PaintableModel> OnStartCleaning
    {
        add => HandlerList.Add(ref _startCleaning, value);
        remove => HandlerList.Remove(ref _startCleaning, value);
    }

    public static void GameStateChanged(GameState newGameState)
    {
        foreach (var handler in Volatile.Read(ref _gameStateChanged)) handler(newGameState);
    }

    public static void ClickedEndGameContinueButton() => Raise(_clickedEndGameContinueButton);

    public static void PlayerReachedEndOfLevel() => Raise(_playerReachedEndOfLevel);

    public static void PlayerGameOver() => Raise(_playerGameOver);

    public static void FirstInput() => Raise(_firstInput);

    public static void StartedCleaning(PaintableModel paintable)
    {
        foreach (var handler in Volatile.Read(ref _startCleaning)) handler(paintable);
    }

    /// <summary>How many handlers each event holds, for the check that a torn-down world left none behind.</summary>
    internal static int HandlerCount =>
        _gameStateChanged.Length + _clickedEndGameContinueButton.Length + _playerReachedEndOfLevel.Length +
        _playerGameOver.Length + _firstInput.Length + _startCleaning.Length;

    private static void Raise(Action[] handlers)
    {
        foreach (var handler in handlers) handler();
    }
}
