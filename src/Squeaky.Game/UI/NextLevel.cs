using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The tester's shortcut that ends the running attempt as won.</summary>
public sealed class NextLevel : Component
{
    /// <summary>Runs on creation: a button on the same object calls this shortcut when clicked.</summary>
    protected override void Awake() => GetComponent<Button>()?.AddListener(ButtonNextLevel);

    public void ButtonNextLevel()
    {
        if (GameManager.CurrentState == GameState.InGame) GameEvents.PlayerReachedEndOfLevel();
    }
}
