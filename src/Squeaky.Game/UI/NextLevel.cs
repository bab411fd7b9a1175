using Squeaky.Platform.Scene;

/// <summary>The tester's shortcut that ends the running attempt as won.</summary>
public sealed class NextLevel : Component
{
    public void ButtonNextLevel()
    {
        if (GameManager.CurrentState == GameState.InGame) GameEvents.PlayerReachedEndOfLevel();
    }
}
