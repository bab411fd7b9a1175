using Squeaky.Platform.Audio;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Hosting;

/// <summary>The engine's systems, registered on a world in one place before its scene loads.</summary>
public static class EngineSystems
{
    /// <summary>A world with the engine's systems, for code that runs one without a host.</summary>
    public static World NewWorld(WorldOptions? options = null)
    {
        var world = new World(options);
        AddTo(world);
        return world;
    }

    public static void AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Input: routes this frame's pointer to the UI before any hook reads it.
        world.AddSystem(new UiLayout(world));
        world.AddSystem(new PointerRouter(world));
        // Fixed step: the physics simulation, after the physics hooks of each step.
        world.AddSystem(new PhysicsWorld(world));
        // Frame systems, stepped by their FrameOrder after the frame hooks.
        world.AddSystem(new Tweener(world));
        world.AddSystem(new Animators(world));
        world.AddSystem(new ParticleSimulation(world));
        world.AddSystem(new AudioSystem(world));
        world.AddSystem(new Graphics(world));
    }
}
