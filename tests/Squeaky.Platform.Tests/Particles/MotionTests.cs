/*
 * Checks where particles start, which way they fly and how they change with age, by reading
 * positions, velocities, sizes and colours back from an emitter. The shape and start value tests
 * run a single frame of 1e-6 seconds, so particles are read practically where they were born. The
 * other tests use frames of 0.125 or 0.25 seconds, whose sums are exact, so the expected values
 * can be worked out by hand. Positions and velocities are compared in world space, even for
 * emitters that simulate in local space.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Particles;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class MotionTests
{
    [Theory]
    [InlineData(SimulationSpace.Local, 3f, 0f)]
    [InlineData(SimulationSpace.World, 3f, 0f)]
    [InlineData(SimulationSpace.Local, 0f, 90f)]
    [InlineData(SimulationSpace.World, 0f, 90f)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_put(SimulationSpace space, float moveX,
        float turnDegrees)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Hose", e =>
        {
            e.main.simulationSpace = space;
            e.shape.shapeType = EmitterShape.Box;
            e.shape.size = new Vector3(0f, 0f, 2f);
            e.emission.SetBursts([new Burst(0f, 6f)]);
        });
        world.RunFrame(0.125f);
        var before = emitter.Particles.ToArray();

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(turnDegrees));
        emitter.Transform.Position = new Vector3(moveX, 0f, 0f);
        emitter.Transform.Rotation = turn;
        world.RunFrame(0.125f);

        var after = emitter.Particles.ToArray();
        Assert.Equal(before.Length, after.Length);
        for (var i = 0; i < before.Length; i++)
        {
            // The emitter stood unturned at the origin in the first frame, so the old world
            // positions are also its local ones and can be turned and then shifted. Comparing by
            // index relies on the particles keeping their order while none are born or die.
            var expected = space == SimulationSpace.Local
                ? Vector3.Transform(before[i].Position, turn) + new Vector3(moveX, 0f, 0f)
                : before[i].Position;
            Assert.True(Vector3.Distance(expected, after[i].Position) < 1e-4f, $"expected {expected}, got {after[i].Position}");
        }
    }

    [Fact]
    public void Local_particles_turn_their_velocity_with_the_emitter()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Hose", e =>
        {
            e.main.startSpeed = 4f;
            e.emission.SetBursts([new Burst(0f, 1f)]);
        });
        world.RunFrame(0.125f);

        // The simulation space is left unset, so this also relies on local being the default. The
        // turn takes +Z to +X, and with it a velocity of (0, 0, 4) to (4, 0, 0).
        emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.RunFrame(0.125f);

        var velocity = emitter.Particles[0].Velocity;
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), velocity) < 1e-4f, $"velocity {velocity}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Particles_fall_with_a_share_of_the_physics_gravity(float gravityModifier)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Drip", e =>
        {
            e.main.gravityModifier = gravityModifier;
            e.emission.SetBursts([new Burst(0f, 1f)]);
        });

        // Eight frames make exactly 1 second, and the burst at time 0 gives the particle all of
        // it. At full gravity it ends at speed -9.81 and height -4.905. The tolerance demands the
        // exact parabola: moving by the velocity at the end of each frame would give about -5.52,
        // by that at its start about -4.29.
        Run(world, 0.125f, 8);

        var particle = emitter.Particles[0];
        Assert.Equal(-9.81f * gravityModifier, particle.Velocity.Y, 1e-4f);
        Assert.Equal(-0.5f * 9.81f * gravityModifier, particle.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 1f)]
    public void Cone_directions_spread_up_to_the_angle_from_a_disc_of_the_radius(float angle, float radius)
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Spray", e =>
        {
            e.shape.angle = angle;
            e.shape.radius = radius;
            e.main.startSpeed = 1f;
            e.emission.SetBursts([new Burst(0f, 500f)]);
        });
        // Tips the emitter's forward axis from +Z to +Y, so the test also covers turning the shape
        // into world space. It happens before the first frame, and so before any particle is born.
        emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        world.RunFrame(1e-6f);

        var up = Vector3.UnitY;
        // The start speed is 1, so the dot product with up is the cosine of the tilt. Rounding can
        // push it slightly past 1, where Acos returns NaN, hence the clamp. Acos is also steep
        // near 1, which is why the angle gets a slack of 0.05 degrees.
        var tilts = emitter.Particles.ToArray().Select(p => float.RadiansToDegrees(MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity, up), -1f, 1f)))).ToArray();
        Assert.All(tilts, t => Assert.InRange(t, 0f, angle + 0.05f));
        // The largest tilt, and below it the largest offset, must come within a tenth of the
        // limit, or a cone that is too narrow would pass.
        Assert.InRange(tilts.Max(), angle * 0.9f, angle + 0.05f);
        var offsets = emitter.Particles.ToArray().Select(p => new Vector2(p.Position.X, p.Position.Z).Length()).ToArray();
        Assert.All(offsets, r => Assert.InRange(r, 0f, radius + 1e-4f));
        Assert.InRange(offsets.Max(), radius * 0.9f, radius + 1e-4f);
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(0f, p.Position.Y, 1e-4f));
    }

    [Fact]
    public void A_cone_spreads_evenly_over_its_solid_angle()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Spray", e =>
        {
            e.shape.angle = 60f;
            e.main.startSpeed = 1f;
            e.emission.SetBursts([new Burst(0f, 4000f)]);
        });

        world.RunFrame(1e-6f);

        // The cap up to 60° splits into equal solid angles at cos = 0.75: half the directions lie each side.
        var inner = emitter.Particles.ToArray().Count(p => p.Velocity.Z > 0.75f);
        // An even spread puts 2000 of the 4000 on each side, with a standard deviation of about
        // 32, so the range is wide enough for chance. Drawing the angle itself evenly would put
        // 41.4 of 60 degrees inside, about 2760 particles, and fail.
        Assert.InRange(inner, 1800, 2200);
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_straight_outwards()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Confetti", e =>
        {
            e.shape.shapeType = EmitterShape.Sphere;
            e.shape.radius = 2f;
            e.main.startSpeed = 1f;
            e.emission.SetBursts([new Burst(0f, 300f)]);
        });
        emitter.Transform.Position = new Vector3(5f, 0f, 0f);

        world.RunFrame(1e-6f);

        foreach (var p in emitter.Particles)
        {
            // The emitter stands away from the origin, so directions taken from the world's centre
            // instead of the sphere's would be caught.
            var offset = p.Position - emitter.Transform.Position;
            Assert.InRange(offset.Length(), 0f, 2f + 1e-4f);
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), p.Velocity) > 0.999f, $"{offset} vs {p.Velocity}");
        }
        // The loop above would also accept a half sphere. Directions close to straight back and
        // straight up show that the whole sphere is used; an even spread puts about 15 of the 300
        // in each of these caps.
        Assert.True(emitter.Particles.ToArray().Any(p => p.Velocity.Z < -0.9f) && emitter.Particles.ToArray().Any(p => p.Velocity.Y > 0.9f));
    }

    [Fact]
    public void A_box_emits_from_inside_its_size_along_forward()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Coins", e =>
        {
            e.shape.shapeType = EmitterShape.Box;
            e.shape.size = new Vector3(2f, 4f, 6f);
            e.main.startSpeed = 1f;
            e.emission.SetBursts([new Burst(0f, 300f)]);
        });

        world.RunFrame(1e-6f);

        foreach (var p in emitter.Particles)
        {
            // The size is the full extent, so a size of (2, 4, 6) reaches 1, 2 and 3 to either
            // side of the emitter.
            Assert.InRange(p.Position.X, -1f, 1f);
            Assert.InRange(p.Position.Y, -2f, 2f);
            Assert.InRange(p.Position.Z, -3f, 3f);
            Assert.Equal(Vector3.UnitZ, p.Velocity);
        }
    }

    [Fact]
    public void Start_values_drawn_from_ranges_stay_within_them()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Confetti", e =>
        {
            e.main.startLifetime = new MinMaxValue(10f, 20f);
            e.main.startSpeed = new MinMaxValue(1f, 3f);
            e.main.startSize = new MinMaxValue(0.1f, 0.2f);
            e.main.startColor = new MinMaxColor(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
            e.emission.SetBursts([new Burst(0f, 200f)]);
        });

        world.RunFrame(1e-6f);

        var particles = emitter.Particles.ToArray();
        Assert.All(particles, p =>
        {
            Assert.InRange(p.StartLifetime, 10f, 20f);
            Assert.InRange(p.Velocity.Length(), 1f, 3f);
            Assert.InRange(p.Size, 0.1f, 0.2f);
            // A colour blended between red and blue is (1 - t, 0, t), so red and blue add up to 1.
            // Drawing each channel by itself would break the sum.
            Assert.Equal(1f, p.Color.R + p.Color.B, 1e-5f);
        });
        // Nearly as many sizes as particles shows that the size is drawn per particle and not once
        // per burst.
        Assert.True(particles.Select(p => p.StartSize).Distinct().Count() > 150);
    }

    [Fact]
    public void Size_and_colour_over_lifetime_scale_the_start_values_by_age()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Bubbles", e =>
        {
            e.main.startLifetime = 2f;
            e.main.startSize = 0.4f;
            e.main.startColor = new Color(1f, 0.5f, 1f, 1f);
            e.emission.SetBursts([new Burst(0f, 1f)]);
            e.sizeOverLifetime.enabled = true;
            e.sizeOverLifetime.size = Curve.Linear(0f, 1f, 1f, 0f);
            e.colorOverLifetime.enabled = true;
            e.colorOverLifetime.color = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0f, 1f, 0f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        });

        // Two frames of 0.25 bring the particle to a quarter of its 2 seconds, where the falling
        // line gives 0.75 of the start size. Two more bring it to half, which gives 0.4 × 0.5 =
        // 0.2.
        Run(world, 0.25f, 2);
        var young = emitter.Particles[0];
        Run(world, 0.25f, 2);
        var halfway = emitter.Particles[0];

        Assert.Equal(0.75f, young.Size / 0.4f, 1e-4f);
        Assert.Equal(0.2f, halfway.Size, 1e-4f);
        // Halfway from white to green is (0.5, 1, 0.5) with alpha 0.5. Multiplied by the start
        // colour (1, 0.5, 1, 1) it gives 0.5 in all four channels, so a gradient that replaced the
        // start colour would show.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f).ToVector4(), halfway.Color.ToVector4(), new Vector4Comparer());
        Assert.Equal(0.4f, halfway.StartSize);
    }

    [Fact]
    public void Over_lifetime_modules_left_off_draw_the_start_values()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Bubbles", e =>
        {
            e.main.startLifetime = 2f;
            e.main.startSize = 0.4f;
            e.main.startColor = new Color(0.2f, 0.3f, 0.4f, 0.5f);
            e.emission.SetBursts([new Burst(0f, 1f)]);
            // The curve and gradient are set but their modules are not enabled. If the curve were
            // applied the size would be 2; the comparisons below have no tolerance because the
            // start values must come through untouched.
            e.sizeOverLifetime.size = Curve.Constant(5f);
            e.colorOverLifetime.color = new Gradient();
        });

        Run(world, 0.25f, 4);

        Assert.Equal(0.4f, emitter.Particles[0].Size);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), emitter.Particles[0].Color);
    }

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a distance tolerance no
        /// hash of the components can promise that, so there is one for all.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
