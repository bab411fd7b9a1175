/*
 * Builds a repeatable particle scene whose results can be compared between runs that differ in
 * seed, hook order or collision thread count. The constructor sets up the world, a floor, a ball
 * and two swaying emitters, and both emitters append their collisions to one shared list.
 * Recording then advances the world frame by frame and copies the raw particle data, while the
 * collision list fills as a side effect. Read the collision values after recording, since they
 * cover only the frames run so far.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Particles;

/// <summary>
/// A swaying hose spraying a few thousand colliding particles with random start values at a floor and a ball,
/// with a bystander component so hook order matters if anything relies on it. Records every frame.
/// </summary>
internal sealed class SprayScene
{
    private sealed class Sway : Component
    {
        public float phase;

        protected internal override void Update()
        {
            phase += World.Time.DeltaTime;
            // The yaw swings between -0.4 and 0.4 radians while the pitch stays at 0.5. The phase
            // grows with frame time, so the pose depends on the frames already run.
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f * MathF.Sin(phase * 3f), 0.5f, 0f);
        }
    }

    public readonly World World;
    public readonly ParticleEmitter Hose;
    public readonly ParticleEmitter Drops;
    public readonly List<ParticleCollision> Reports = [];

    public SprayScene(ulong seed = 1, bool shuffleHooks = false, int collisionThreads = 1)
    {
        World = EngineSystems.NewWorld(new WorldOptions { Seed = seed, ShuffleHooks = shuffleHooks });
        // Set before any emitter exists, so the whole run uses the same thread count.
        World.Service<ParticleSimulation>().CollisionThreads = collisionThreads;
        using (World.BeginCreation())
        {
            var floor = World.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -2f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
            var ball = World.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 0f, 6f);
            // A mesh collider beside the floor's box makes particles meet two kinds of collision
            // shape.
            ball.AddComponent<MeshCollider>().mesh = MeshBuilder.Sphere(2f, 32, 16);

            var hoseObject = World.CreateObject("Hose");
            hoseObject.AddComponent<Sway>();
            Hose = hoseObject.AddComponent<ParticleEmitter>();
            Configure(Hose);
            Hose.emission.rateOverTime = 2500f;
            Hose.emission.SetBursts([new Burst(0.1f, new MinMaxValue(20f, 60f), cycleCount: 0, repeatInterval: 0.05f, probability: 0.7f)]);
            Hose.ParticleCollided += (in ParticleCollision c) => Reports.Add(c);

            // The nozzle is a child of the hose and sways too, so its world rotation combines both
            // swings and depends on the parent's pose.
            var nozzle = World.CreateObject("Nozzle", hoseObject.Transform);
            nozzle.AddComponent<Sway>();
            Drops = nozzle.AddComponent<ParticleEmitter>();
            Configure(Drops);
            Drops.main.simulationSpace = SimulationSpace.World;
            Drops.shape.shapeType = EmitterShape.Sphere;
            Drops.emission.rateOverTime = 400f;
            Drops.ParticleCollided += (in ParticleCollision c) => Reports.Add(c);
        }
    }

    private static void Configure(ParticleEmitter e)
    {
        e.main.startLifetime = new MinMaxValue(0.8f, 1.6f);
        e.main.startSpeed = new MinMaxValue(6f, 12f);
        e.main.startSize = new MinMaxValue(0.05f, 0.1f);
        e.main.startColor = new MinMaxColor(Color.White, new Color(0.3f, 0.6f, 1f));
        e.main.gravityModifier = 1f;
        // Leaves room for the hose: 2500 per second living up to 1.6 s is 4000, and a full burst
        // of 60 every 0.05 s would add 1920, about 5920 in all.
        e.main.maxParticles = 6000;
        e.shape.angle = 15f;
        e.shape.radius = 0.1f;
        e.collision.enabled = true;
        e.collision.bounce = new MinMaxValue(0.2f, 0.6f);
        e.collision.dampen = 0.1f;
        e.collision.lifetimeLoss = 0.2f;
        e.collision.sendCollisionMessages = true;
    }

    /// <summary>The bytes of every particle of both emitters after each of <paramref name="frames"/> frames.</summary>
    public List<byte[]> Record(int frames)
    {
        var frameBytes = new List<byte[]>();
        for (var i = 0; i < frames; i++)
        {
            World.RunFrame(1f / 30f);
            // The spread copies both spans into a new array, hose first, so later frames cannot
            // change a recorded one.
            frameBytes.Add([.. MemoryMarshal.AsBytes(Hose.Particles), .. MemoryMarshal.AsBytes(Drops.Particles)]);
        }
        return frameBytes;
    }

    /// <summary>The reports as comparable values: who, where, which way, what, how fast.</summary>
    public List<(string, Vector3, Vector3, string, Vector3)> ReportValues() =>
        Reports.Select(r => (r.Emitter.Name, r.Point, r.Normal, r.Collider.Name, r.Velocity)).ToList();
}
