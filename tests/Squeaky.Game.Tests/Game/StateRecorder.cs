using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

/// <summary>Listens to every game state announcement like a menu would, noting what it heard and what it read.</summary>
public sealed class StateRecorder : Component
{
    public List<GameState> Announced { get; } = [];

    /// <summary>What <see cref="GameManager.CurrentState"/> read inside each announcement.</summary>
    public List<GameState> ReadDuringAnnouncement { get; } = [];

    protected override void OnEnable() => GameEvents.OnGameStateChanged += Record;

    protected override void OnDisable() => GameEvents.OnGameStateChanged -= Record;

    private void Record(GameState state)
    {
        Announced.Add(state);
        ReadDuringAnnouncement.Add(GameManager.CurrentState);
    }
}
