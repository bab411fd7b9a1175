using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>
/// Enter and Space press the open page's main button (start on the home page, continue at an end) through the same
/// click route as the pointer, so they do nothing where a click would do nothing.
/// </summary>
internal static class KeyboardShortcuts
{
    /// <summary>The main buttons, the first that can fire is pressed.</summary>
    public static readonly string[] MainButtons = [MenuPaths.Start, MenuPaths.WinContinue, MenuPaths.LoseContinue];

    public static void AfterFrame(World world)
    {
        if (!world.Input.KeyPressed(KeySet.Enter) && !world.Input.KeyPressed(KeySet.Space)) return;
        foreach (var path in MainButtons)
            if (UiClicks.Click(world, path)) return;
    }
}
