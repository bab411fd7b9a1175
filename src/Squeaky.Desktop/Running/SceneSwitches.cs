using Squeaky.Desktop.Cli;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>
/// Switches on the parts of a game scene that only some runs show: the tester's buttons with --debug and the
/// pointer hand with --show-hand. Applied on every load of the scene, so a restart keeps them; a scene without
/// them (the paint studio) is left alone.
/// </summary>
internal static class SceneSwitches
{
    public const string DebugPanel = "Menus/Debug";
    public const string PointerHand = "PointerHand";

    public static SceneSource Wrap(SceneSource scene, RunOptions options) => scene with
    {
        Build = world =>
        {
            scene.Build(world);
            world.FindByPath(DebugPanel)?.SetActive(options.Debug);
            world.FindByPath(PointerHand)?.SetActive(options.ShowHand);
        },
    };
}
