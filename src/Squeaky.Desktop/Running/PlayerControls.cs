using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>
/// The two controls a player presses between attempts, as the menu buttons will: start on the home screen and
/// continue after an end. The Enter key and the autoplay bot both press them here.
/// </summary>
internal static class PlayerControls
{
    /// <summary>Presses start; false when the scene has no single player controller to start.</summary>
    public static bool PressStart(World world)
    {
        var players = world.FindAll<PlayerController>();
        if (players.Count != 1) return false;
        players[0].StartGame();
        return true;
    }

    public static void PressContinue() => GameEvents.ClickedEndGameContinueButton();
}
