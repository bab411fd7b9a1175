using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>
/// Enter starts an attempt on the home screen and continues after its end: the window's stand-in for the
/// start and continue buttons until the menus exist.
/// </summary>
internal static class KeyboardShortcuts
{
    public static void AfterFrame(World world)
    {
        if (!world.Input.KeyPressed(KeySet.Enter)) return;
        using var current = world.MakeCurrent();
        switch (GameStatus.State(world))
        {
            case GameState.Home:
                PlayerControls.PressStart(world);
                break;
            case GameState.EndWin or GameState.EndLose:
                PlayerControls.PressContinue();
                break;
        }
    }
}
