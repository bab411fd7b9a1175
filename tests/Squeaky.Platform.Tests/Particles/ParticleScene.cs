using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Particles;

/// <summary>Builds small headless scenes around emitters and runs them frame by frame.</summary>
internal static class ParticleScene
{
    public static World NewWorld(ulong seed = 1, bool shuffleHooks = false) =>
        EngineSystems.NewWorld(new WorldOptions { Seed = seed, ShuffleHooks = shuffleHooks });

    /// <summary>
    /// An emitter that emits nothing until <paramref name="configure"/> says so, of still particles that live long
    /// enough to be counted, shot straight along +Z from a point. It wakes after <paramref name="configure"/> ran.
    /// </summary>
    public static ParticleEmitter Emitter(World world, string name, Action<ParticleEmitter>? configure = null,
        Transform? parent = null)
    {
        using var creation = world.BeginCreation();
        var emitter = world.CreateObject(name, parent).AddComponent<ParticleEmitter>();
        emitter.main.startLifetime = 1000f;
        emitter.main.startSpeed = 0f;
        emitter.main.duration = 10f;
        emitter.main.maxParticles = 10_000;
        emitter.emission.rateOverTime = 0f;
        emitter.shape.angle = 0f;
        emitter.shape.radius = 0f;
        configure?.Invoke(emitter);
        return emitter;
    }

    public static void Run(World world, float deltaTime, int frames)
    {
        for (var i = 0; i < frames; i++) world.RunFrame(deltaTime);
    }
}
