/*
 * Checks how emitted particles collide with box and mesh colliders in a running world. Most tests
 * put a wall in front of an emitter at the origin, start one particle along +Z, subscribe to
 * ParticleCollided and run frames until a report arrives or a fixed number have passed. They then
 * compare the particle's state and the report with values computed from speed, angle and collision
 * settings. Listen has to be called before the frames run, because reports reach only handlers
 * already subscribed.
 */
using System.Numerics;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class CollisionTests
{
    private const float WallFace = 4.7f;
    private const float Speed = 10f;
    /// <summary>
    /// At Speed 10 a particle covers 0.5 per frame, so 40 frames allow 20 units, well past the wall
    /// even at a 50 degree yaw.
    /// </summary>
    private const float DeltaTime = 0.05f;

    /// <summary>A wall whose near face is the plane z = 4.7, facing the emitter at the origin.</summary>
    private static BoxCollider Wall(World world, int layer = 0)
    {
        var wall = world.CreateObject("Wall");
        wall.Layer = layer;
        // The box is 1 deep, so its centre sits half a unit behind the face, at z = 5.2.
        wall.Transform.Position = new Vector3(0f, 0f, WallFace + 0.5f);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 40f, 1f);
        return box;
    }

    private static ParticleEmitter Shooter(World world, Action<ParticleEmitter>? configure = null) =>
        Emitter(world, "Nozzle", e =>
        {
            e.main.startSpeed = Speed;
            e.emission.SetBursts([new Burst(0f, 1f)]);
            e.collision.enabled = true;
            e.collision.sendCollisionMessages = true;
            // Runs last, so a test can override any of the settings above, as the box-shaped and
            // slower emitters do.
            configure?.Invoke(e);
        });

    private static List<ParticleCollision> Listen(ParticleEmitter emitter)
    {
        var reports = new List<ParticleCollision>();
        emitter.ParticleCollided += (in ParticleCollision c) => reports.Add(c);
        return reports;
    }

    /// <summary>Runs until the first report, or fails after a couple of seconds.</summary>
    private static void RunUntilHit(World world, List<ParticleCollision> reports)
    {
        // Stops right after the frame of the first hit, so callers see the particle as the
        // collision left it, before it flies on.
        for (var frame = 0; frame < 40 && reports.Count == 0; frame++) world.RunFrame(DeltaTime);
        Assert.NotEmpty(reports);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(30f, 1f, 0f)]
    [InlineData(-50f, 0.5f, 0.25f)]
    public void A_particle_shot_at_a_wall_comes_back_with_its_speed_into_the_wall_scaled_by_bounce(float yawDegrees,
        float bounce, float dampen)
    {
        var world = NewWorld();
        var box = Wall(world);
        var emitter = Shooter(world, e =>
        {
            e.collision.bounce = bounce;
            e.collision.dampen = dampen;
            e.collision.radius = 0.05f;
        });
        emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(yawDegrees));
        var reports = Listen(emitter);

        RunUntilHit(world, reports);

        // Yaw splits the speed into a part along the wall and a part into it. Bounce scales and
        // reverses only the second, then dampen shrinks both: yaw -50, bounce 0.5 and dampen 0.25
        // turn (-7.66, 0, 6.43) into (-5.75, 0, -2.41).
        var along = MathF.Sin(float.DegreesToRadians(yawDegrees)) * Speed;
        var into = MathF.Cos(float.DegreesToRadians(yawDegrees)) * Speed;
        var particle = emitter.Particles[0];
        AssertClose(new Vector3(along, 0f, -into * bounce) * (1f - dampen), particle.Velocity);
        var report = Assert.Single(reports);
        Assert.Same(emitter, report.Emitter);
        Assert.Same(box, report.Collider);
        Assert.Same(box, report.Hit.Collider);
        AssertClose(-Vector3.UnitZ, report.Normal);
        Assert.Equal(WallFace, report.Point.Z, 1e-4f);
        // The particle flies straight from the origin, so x / z at the contact point is the
        // tangent of the yaw.
        Assert.Equal(report.Point.X / report.Point.Z, MathF.Tan(float.DegreesToRadians(yawDegrees)), 1e-3f);
        // The report carries the velocity from before the bounce, while the particle already has
        // the one after it.
        AssertClose(new Vector3(along, 0f, into), report.Velocity);
        // The particle stops its radius short of the contact point, measured along the normal.
        AssertClose(report.Point - Vector3.UnitZ * 0.05f, particle.Position);
    }

    [Fact]
    public void A_bounced_particle_flies_back_off_the_wall()
    {
        var world = NewWorld();
        Wall(world);
        var emitter = Shooter(world);
        var reports = Listen(emitter);

        RunUntilHit(world, reports);
        Run(world, DeltaTime, 10);

        Assert.Single(reports);
        // The hit frame ends at the contact, 0.01 off the wall; ten more frames carry it back 5
        // units, to z = -0.31.
        Assert.Equal(WallFace - 0.01f - Speed * DeltaTime * 10, emitter.Particles[0].Position.Z, 1e-3f);
    }

    [Theory]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(5, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, ~(1 << 5), false)]
    public void Only_colliders_on_the_layers_of_the_mask_are_hit(int layer, int layerMask, bool hits)
    {
        var world = NewWorld();
        Wall(world, layer);
        var emitter = Shooter(world, e => e.collision.layerMask = layerMask);
        var reports = Listen(emitter);

        // Twenty frames cover 10 units, so a particle that ignores the wall ends beyond it, while
        // one that hits has turned back.
        Run(world, DeltaTime, 20);

        Assert.Equal(hits, reports.Count == 1);
        Assert.Equal(hits, emitter.Particles[0].Position.Z < WallFace);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0f, 1)]
    public void Each_hit_takes_a_share_of_the_start_lifetime(float lifetimeLoss, int survivors)
    {
        var world = NewWorld();
        Wall(world);
        var emitter = Shooter(world, e =>
        {
            e.main.startLifetime = 8f;
            e.collision.lifetimeLoss = lifetimeLoss;
        });
        var reports = Listen(emitter);

        // A report is required even in the row where the hit uses up the whole lifetime and the
        // particle is gone afterwards.
        RunUntilHit(world, reports);

        Assert.Equal(survivors, emitter.ParticleCount);
        if (survivors == 0) return;
        var lived = DeltaTime * world.Time.FrameCount;
        // The loss is a share of the start lifetime, not of what remains: 0.25 takes 8 * 0.25 = 2
        // seconds on top of the time lived.
        Assert.Equal(8f - lived - 8f * lifetimeLoss, emitter.Particles[0].RemainingLifetime, 1e-4f);
    }

    [Fact]
    public void Without_collision_messages_particles_still_bounce_but_nobody_is_told()
    {
        var world = NewWorld();
        Wall(world);
        var emitter = Shooter(world, e => e.collision.sendCollisionMessages = false);
        var reports = Listen(emitter);

        Run(world, DeltaTime, 20);

        Assert.Empty(reports);
        Assert.True(emitter.Particles[0].Velocity.Z < 0f);
    }

    [Fact]
    public void Reports_come_in_particle_order_after_every_particle_has_moved()
    {
        var world = NewWorld();
        Wall(world);
        var emitter = Shooter(world, e =>
        {
            e.shape.shapeType = EmitterShape.Box;
            // Zero depth starts all 40 particles on one plane, so they reach the wall in the same
            // frame and RunUntilHit collects every report at once.
            e.shape.size = new Vector3(6f, 6f, 0f);
            e.emission.SetBursts([new Burst(0f, 40f)]);
        });
        var positionsWhenTold = new List<Vector3[]>();
        var reports = new List<ParticleCollision>();
        emitter.ParticleCollided += (in ParticleCollision c) =>
        {
            reports.Add(c);
            // Copies the positions at the moment of each call. If handlers ran while particles
            // were still moving, early snapshots would differ from the final state compared below.
            positionsWhenTold.Add(c.Emitter.Particles.ToArray().Select(p => p.Position).ToArray());
        };

        RunUntilHit(world, reports);

        Assert.Equal(40, reports.Count);
        var particles = emitter.Particles.ToArray();
        for (var i = 0; i < particles.Length; i++)
        {
            // Each particle starts at its own x and y, so matching report i with particle i proves
            // the order.
            AssertClose(reports[i].Point - Vector3.UnitZ * 0.01f, particles[i].Position);
            Assert.Equal(particles.Select(p => p.Position), positionsWhenTold[i]);
        }
    }

    [Fact]
    public void A_particle_bounces_off_a_mesh_collider_along_the_face_normal()
    {
        var world = NewWorld();
        MeshCollider collider;
        using (world.BeginCreation())
        {
            var ball = world.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 0f, 6f);
            collider = ball.AddComponent<MeshCollider>();
            collider.mesh = MeshBuilder.Sphere(1.5f, 48, 24);
        }
        var emitter = Shooter(world, e => e.main.startSpeed = 5f);
        var reports = Listen(emitter);

        RunUntilHit(world, reports);

        var report = Assert.Single(reports);
        Assert.Same(collider, report.Collider);
        Assert.InRange(report.Hit.TriangleIndex, 0, collider.mesh.TriangleCount - 1);
        // The ball's nearest point is 6 - 1.5 = 4.5. Flat facets lie slightly inside the true
        // sphere, hence the wide tolerance here and on the normal and speed.
        Assert.Equal(4.5f, report.Point.Z, 0.02f);
        Assert.True(Vector3.Dot(report.Normal, -Vector3.UnitZ) > 0.99f, $"normal {report.Normal}");
        Assert.True(emitter.Particles[0].Velocity.Z < -4.9f, $"velocity {emitter.Particles[0].Velocity}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
