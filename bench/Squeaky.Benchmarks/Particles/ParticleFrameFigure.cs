/*
 * Builds a small world with a bumpy mesh and a particle emitter above it, runs it until the
 * emitter is full, then times the particle simulation's step by itself. The checks inside and
 * after the timed loop throw rather than let a figure through from a run with too few particles,
 * too few collisions or any allocation. The hit count is a local that the collision handler
 * raises, so the handler's work is part of the timed step.
 */
using System.Diagnostics;
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;

namespace Squeaky.Benchmarks.Particles;

/// <summary>
/// How many particle frame steps fit into one 30 fps frame: 33.3 ms over the median step of 5,000 live particles
/// raining on a 20,000-triangle mesh, after checking they really collide and the step allocates nothing.
/// </summary>
public sealed class ParticleFrameFigure : IQuickFigure
{
    private const int LiveParticles = 5000;
    private const float FrameSeconds = 1f / 30f;
    private const int MeasuredFrames = 300;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        // A median step of 2 ms, for example, gives 33.3 / 2 = 16.65, so higher is better.
        yield return ("particle_frame_headroom", 33.3 / MedianStepMilliseconds());
    }

    private static double MedianStepMilliseconds()
    {
        var world = EngineSystems.NewWorld(new WorldOptions { Seed = 1 });
        var hits = 0;
        using (world.BeginCreation())
        {
            var ball = world.CreateObject("Ball");
            var collider = ball.AddComponent<MeshCollider>();
            collider.mesh = BumpySphere.Build(3f, 144, 70);
            if (collider.mesh.TriangleCount is < 19_000 or > 21_000)
                throw new InvalidOperationException($"The mesh has {collider.mesh.TriangleCount} triangles, not about 20,000.");

            var rain = world.CreateObject("Rain");
            rain.Transform.Position = new Vector3(0f, 6f, 0f);
            // A quarter turn about X takes local +Z to world −Y, which is down.
            rain.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var emitter = rain.AddComponent<ParticleEmitter>();
            emitter.main.maxParticles = LiveParticles;
            emitter.main.startLifetime = 2f;
            emitter.main.startSpeed = new MinMaxValue(2f, 6f);
            emitter.main.gravityModifier = 1f;
            emitter.shape.angle = 20f;
            emitter.shape.radius = 2.5f;
            // More than the slots free up, so every frame runs with all 5,000 alive.
            emitter.emission.rateOverTime = 6000f;
            emitter.collision.enabled = true;
            emitter.collision.bounce = new MinMaxValue(0.3f, 0.7f);
            emitter.collision.dampen = 0.1f;
            emitter.collision.sendCollisionMessages = true;
            emitter.ParticleCollided += (in ParticleCollision _) => hits++;
        }
        var simulation = world.Service<ParticleSimulation>();
        var spray = world.FindByPath("Rain")!.GetComponent<ParticleEmitter>()!;
        // At 6000 a second a frame emits 200, so 5,000 slots take about 25 frames to fill; 120
        // frames are 4 s, two lifetimes, so replacement of dead particles is under way before
        // timing.
        for (var frame = 0; frame < 120; frame++) world.RunFrame(FrameSeconds);

        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        // Leaves out the hits of the warm-up frames.
        var hitsBefore = hits;
        // Read after the array and stopwatch exist, so neither counts; the total covers all
        // threads of the process.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            clock.Restart();
            simulation.FrameStep(FrameSeconds);
            // The clock is read before the count check, which keeps the check out of the time.
            times[frame] = clock.Elapsed.TotalMilliseconds;
            if (spray.ParticleCount != LiveParticles)
                throw new InvalidOperationException($"Frame {frame} had {spray.ParticleCount} live particles, not {LiveParticles}.");
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var hitsPerFrame = (hits - hitsBefore) / (double)MeasuredFrames;
        if (hitsPerFrame < 50)
            throw new InvalidOperationException($"Only {hitsPerFrame:0.#} hits a frame: the particles hardly meet the mesh.");
        if (allocated > 0)
            throw new InvalidOperationException($"{MeasuredFrames} frame steps allocated {allocated} bytes.");
        Array.Sort(times);
        // With 300 sorted times this is index 150, the upper of the two middle values.
        return times[times.Length / 2];
    }
}
