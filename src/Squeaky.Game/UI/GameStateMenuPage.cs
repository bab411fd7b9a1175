using Squeaky.Platform.Scene;

namespace Brio.UI;

/// <summary>The fading page that belongs to one game state.</summary>
public class GameStateMenuPage : MenuPageFade
{
    [SceneField] private GameState gameState = GameState.None;

    public GameState GameState => gameState;

    /// <summary>The fading page's set-up, then the check that the page names a real state.</summary>
    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        if (gameState != GameState.None) return true;
        World.Log.Error($"Error in {Name}, cannot assign 'None' to Game State value.");
        Initialized = false;
        return false;
    }
}
