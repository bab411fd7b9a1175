/*
 * Checks how a particle's angle follows its spin, using world, emitter and frame-running helpers
 * brought in by the static import, once with random spins and once with none set.
 */
using Squeaky.Platform.Particles;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class SpinTests
{
    [Fact]
    public void A_spinning_particle_turns_by_its_spin_each_second_from_its_own_start()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Confetti", e =>
        {
            e.main.startSpin = new MinMaxValue(-90f, 90f);
            e.emission.SetBursts([new Burst(0f, 20)]);
        });
        Run(world, 0.1f, 1);
        // The copy keeps the first frame's angles as a baseline that later frames cannot alter.
        var before = emitter.Particles.ToArray();

        Run(world, 0.1f, 5);

        Assert.Equal(20, emitter.ParticleCount);
        Assert.Contains(before, p => p.Spin > 0f);
        Assert.Contains(before, p => p.Spin < 0f);
        Assert.True(before.Select(p => p.Angle).Distinct().Count() > 10, "each starts at its own angle");
        for (var i = 0; i < before.Length; i++)
        {
            Assert.InRange(before[i].Spin, -90f, 90f);
            // Five frames of 0.1 s make 0.5 s, so a spin of 60 adds 30 to the angle. Pairing by
            // index needs the same 20 particles in the same order.
            Assert.Equal(before[i].Angle + before[i].Spin * 0.5f, emitter.Particles[i].Angle, 3);
        }
    }

    [Fact]
    public void Without_spin_particles_stay_upright()
    {
        var world = NewWorld(seed: 3);
        var upright = Emitter(world, "Drops", e =>
        {
            e.main.startSpeed = new MinMaxValue(1f, 4f);
            e.shape.angle = 30f;
            e.emission.rateOverTime = 50f;
        });

        Run(world, 0.1f, 5);

        // 50 per second over 0.5 s is about 25 particles.
        Assert.True(upright.ParticleCount > 10);
        Assert.All(upright.Particles.ToArray(), p => Assert.Equal((0f, 0f), (p.Angle, p.Spin)));
    }
}
