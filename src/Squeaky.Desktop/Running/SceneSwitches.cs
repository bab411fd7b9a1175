using Squeaky.Desktop.Cli;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>
/// The game's scene with the parts that only some runs show switched on: the tester's buttons with --debug and
/// the pointer hand with --show-hand. Applied on every load, so a restart keeps them.
/// </summary>
internal static class SceneSwitches
{
    public const string DebugPanel = "Menus/Debug";
    public const string PointerHand = "PointerHand";

    public static SceneSource Game(RunOptions options)
    {
        var main = GameScenes.Main();
        return main with
        {
            Build = world =>
            {
                main.Build(world);
                world.FindByPath(DebugPanel)?.SetActive(options.Debug);
                world.FindByPath(PointerHand)?.SetActive(options.ShowHand);
            },
        };
    }
}
