/*
 * Checks Play, Stop, Clear, start delay, enabling and the end of a cycle through IsEmitting,
 * IsPlaying and the particle count. IsEmitting tells whether the cycle still runs, while IsPlaying
 * stays true as long as particles from it are in flight. Most rates here are 8 a second with
 * frames of 0.125 seconds, which is one birth per emitter and frame, so counts can be read as
 * frames spent emitting. The tests on children share the Family set-up, which has already run for
 * 4 frames when a test receives it.
 */
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class PlaybackTests
{
    /// <summary>A parent emitter, a second emitter on the parent's object, a child and a grandchild, all emitting.</summary>
    private sealed class Family
    {
        public readonly World World = NewWorld();
        public readonly ParticleEmitter Parent;
        public readonly ParticleEmitter Sibling;
        public readonly ParticleEmitter Child;
        public readonly ParticleEmitter Grandchild;

        public Family()
        {
            static void Emit(ParticleEmitter e) => e.emission.rateOverTime = 8f;
            Parent = Emitter(World, "Hose", Emit);
            // The helper creates a new object for each emitter, so the second one on the parent's
            // object is added by hand. It needs its own rate and long lifetime, set inside the
            // creation scope so that they are in place before it wakes.
            using (World.BeginCreation())
            {
                Sibling = Parent.SceneObject.AddComponent<ParticleEmitter>();
                Sibling.emission.rateOverTime = 8f;
                Sibling.main.startLifetime = 1000f;
            }
            Child = Emitter(World, "Nozzle", Emit, Parent.Transform);
            Grandchild = Emitter(World, "Drip", Emit, Child.Transform);
            // No frame runs until the whole family exists, so the four emitters stay in step and
            // hold 4 particles each.
            Run(World, 0.125f, 4);
        }

        public ParticleEmitter[] All => [Parent, Sibling, Child, Grandchild];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_emitting_keeps_the_particles_in_flight_of_the_emitter_and_its_children(bool withChildren)
    {
        var family = new Family();
        Assert.All(family.All, e => Assert.Equal(4, e.ParticleCount));

        family.Parent.Stop(withChildren);
        // Four more frames add 4 particles to an emitter that still emits, so 8 means it was not
        // stopped and 4 means it was. The sibling goes on in both cases: children are the emitters
        // on objects below, not others on the same object.
        Run(family.World, 0.125f, 4);

        Assert.False(family.Parent.IsEmitting);
        Assert.True(family.Parent.IsPlaying);
        Assert.Equal(4, family.Parent.ParticleCount);
        Assert.True(family.Sibling.IsEmitting);
        foreach (var below in new[] { family.Child, family.Grandchild })
        {
            Assert.Equal(!withChildren, below.IsEmitting);
            Assert.Equal(withChildren ? 4 : 8, below.ParticleCount);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stop_and_clear_removes_the_particles_of_the_emitter_and_its_children(bool withChildren)
    {
        var family = new Family();

        family.Parent.Stop(withChildren, StopBehavior.StopEmittingAndClear);

        // No frame runs between the call and these checks, so clearing and the change of state
        // must take effect at once.
        Assert.False(family.Parent.IsPlaying);
        Assert.Equal(0, family.Parent.ParticleCount);
        Assert.Equal(4, family.Sibling.ParticleCount);
        Assert.Equal(withChildren ? 0 : 4, family.Child.ParticleCount);
        Assert.Equal(withChildren ? 0 : 4, family.Grandchild.ParticleCount);
        Assert.Equal(!withChildren, family.Grandchild.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clear_removes_particles_but_emitting_goes_on(bool withChildren)
    {
        var family = new Family();

        family.Parent.Clear(withChildren);
        Assert.Equal(0, family.Parent.ParticleCount);
        Assert.Equal(withChildren ? 0 : 4, family.Grandchild.ParticleCount);
        Run(family.World, 0.125f, 2);

        // The parent starts again from 0 and gains 2 in two frames. A grandchild that was not
        // cleared goes from 4 to 6.
        Assert.Equal(2, family.Parent.ParticleCount);
        Assert.Equal(withChildren ? 2 : 6, family.Grandchild.ParticleCount);
        Assert.All(family.All, e => Assert.True(e.IsEmitting));
    }

    [Fact]
    public void Play_after_stop_starts_a_new_cycle_for_the_emitter_and_its_children()
    {
        var family = new Family();
        family.Parent.Stop(withChildren: true, StopBehavior.StopEmittingAndClear);
        Run(family.World, 0.125f, 2);

        family.Parent.Play();
        // Two frames give 2 particles each. The two frames spent stopped are not made up for,
        // which would give 4, and the children show that Play without an argument reaches them
        // too.
        Run(family.World, 0.125f, 2);

        Assert.Equal(2, family.Parent.ParticleCount);
        Assert.Equal(2, family.Child.ParticleCount);
        Assert.Equal(2, family.Grandchild.ParticleCount);
    }

    [Fact]
    public void Play_while_emitting_does_not_restart_the_cycle()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Confetti", e => e.emission.SetBursts([new Burst(0f, 10f)]));
        world.RunFrame(0.125f);

        // A restart would pass cycle time 0 again and fire the burst a second time, for 20
        // particles.
        emitter.Play();
        Run(world, 0.125f, 3);

        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void Without_play_on_awake_nothing_emits_until_play()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Coins", e =>
        {
            e.main.playOnAwake = false;
            e.emission.rateOverTime = 8f;
        });
        Run(world, 0.125f, 4);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        // Only the frames after Play count: 4 particles, not the 8 that all eight frames would
        // give.
        Run(world, 0.125f, 4);

        Assert.Equal(4, emitter.ParticleCount);
    }

    [Fact]
    public void A_start_delay_holds_the_first_cycle_back()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Coins", e =>
        {
            e.main.startDelay = 0.5f;
            e.emission.SetBursts([new Burst(0f, 3f)]);
        });

        // Four frames end exactly at the delay of 0.5. The burst at cycle time 0 is due at that
        // moment and so falls in the fifth frame. The emitter already counts as emitting while it
        // waits.
        Run(world, 0.125f, 4);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);
        world.RunFrame(0.125f);

        Assert.Equal(3, emitter.ParticleCount);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_stops_emitting_at_its_end_and_plays_until_its_particles_die()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Splash", e =>
        {
            e.main.duration = 1f;
            e.main.looping = false;
            e.main.startLifetime = 2f;
            e.emission.rateOverTime = 4f;
        });

        Run(world, 0.125f, 8);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(4, emitter.ParticleCount);
        // The clock reaches 2.5 seconds. The 4 particles were born about 0.25 apart during the
        // first second and live for 2, so the oldest are gone and the youngest remain.
        Run(world, 0.125f, 12);
        Assert.InRange(emitter.ParticleCount, 1, 3);
        // At 3.5 seconds even a particle born at the end of the cycle, which dies at 3, is gone,
        // and with the last one IsPlaying turns false.
        Run(world, 0.125f, 8);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Mist", e =>
        {
            e.main.startLifetime = 0.5f;
            e.emission.SetBursts([new Burst(0f, 5f)]);
        });

        Run(world, 0.125f, 3);
        Assert.Equal(5, emitter.ParticleCount);
        // Age01 is the age as a share of the lifetime: 0.375 of 0.5 seconds is 0.75. The next
        // frame brings the age to exactly 0.5, which already counts as dead.
        Assert.Equal(0.375f, emitter.Particles[0].Age01 * 0.5f, 1e-5f);
        world.RunFrame(0.125f);

        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_disabled_emitter_stands_still_and_goes_on_when_enabled_again()
    {
        var world = NewWorld();
        var emitter = Emitter(world, "Spray", e => e.emission.rateOverTime = 8f);
        Run(world, 0.125f, 2);

        emitter.Enabled = false;
        Run(world, 0.125f, 4);
        Assert.Equal(2, emitter.ParticleCount);
        Assert.DoesNotContain(emitter, world.Service<ParticleSimulation>().Emitters);
        // The emitter picks up where it stood: 2 particles and two more frames make 4, while
        // catching up on the disabled frames would make 8.
        emitter.Enabled = true;
        Run(world, 0.125f, 2);

        Assert.Equal(4, emitter.ParticleCount);
    }

    [Fact]
    public void Emitters_are_stepped_in_the_order_of_their_paths_whatever_order_they_woke_in()
    {
        var world = NewWorld(shuffleHooks: true);
        // The names are created out of order and the hooks are shuffled, so a sorted list can come
        // only from ordering by path. The objects are roots, which makes that the order of their
        // names.
        using (world.BeginCreation())
        {
            foreach (var name in new[] { "C", "A", "D", "B" }) Emitter(world, name);
        }

        var names = world.Service<ParticleSimulation>().Emitters.Select(e => e.Name);

        Assert.Equal(["A", "B", "C", "D"], names);
    }
}
