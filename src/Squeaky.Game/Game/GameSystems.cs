using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;

namespace Squeaky.Game;

/// <summary>Every system a world that runs the game steps: the engine's, then the game's own.</summary>
public static class GameSystems
{
    public static void AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        EngineSystems.AddTo(world);
        world.AddSystem(new AfterPaintingStep(world));
    }
}
