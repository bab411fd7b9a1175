/*
 * Checks how World orders, registers and creates its services. Small journal-writing systems show
 * the stepping order, and EngineSystems.NewWorld supplies the real engine set for the rest. Frame
 * systems must be added explicitly and once per type, while a plain service is built the first
 * time Service is asked for it.
 */
using System.Reflection;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.Scene;

public sealed class SystemOrderTests
{
    /// <summary>
    /// Writes its name into a journal shared by all the steps of a test, so the journal's order is
    /// the order in which the world ran them.
    /// </summary>
    private abstract class Step(string name, int order, List<string> journal) : IWorldService, IFrameSystem
    {
        public int FrameOrder => order;

        public void FrameStep(float deltaTime) => journal.Add(name);
    }

    // Each registered under a type of its own, as real systems are.
    private sealed class First(int order, List<string> journal) : Step("first", order, journal);

    private sealed class Second(int order, List<string> journal) : Step("second", order, journal);

    private sealed class Third(int order, List<string> journal) : Step("third", order, journal);

    /// <summary>
    /// Is no IFrameSystem, so the world may build it on demand. Keeping the constructor argument
    /// lets a test see which world was passed in.
    /// </summary>
    private sealed class PlainCache(World world) : IWorldService
    {
        public World World { get; } = world;
    }

    /// <summary>
    /// In the last row, orders 7, 1, 7 put second in front, and first and third tie at 7 and keep
    /// their registration order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2, 1 }, new[] { "third", "second", "first" })]
    [InlineData(new[] { 1, 2, 3 }, new[] { "first", "second", "third" })]
    [InlineData(new[] { 5, 5, 5 }, new[] { "first", "second", "third" })]
    [InlineData(new[] { 7, 1, 7 }, new[] { "second", "first", "third" })]
    public void Frame_systems_step_by_their_order_and_ties_in_the_order_they_were_registered(int[] orders, string[] expected)
    {
        var journal = new List<string>();
        var world = new World();
        world.AddSystem(new First(orders[0], journal));
        world.AddSystem(new Second(orders[1], journal));
        world.AddSystem(new Third(orders[2], journal));

        // Two frames show that the order holds from one frame to the next, so the expected names
        // appear twice over.
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);

        Assert.Equal(expected.Concat(expected), journal);
    }

    [Fact]
    public void The_engine_steps_tweens_animators_particles_layout_and_audio_in_that_order()
    {
        var world = EngineSystems.NewWorld();

        // Compares the complete list, so adding an engine system or changing its order means
        // updating this line.
        Assert.Equal([typeof(Tweener), typeof(Animators), typeof(ParticleSimulation), typeof(UiLayout), typeof(AudioSystem)],
            world.FrameSystems.Select(s => s.GetType()));
    }

    [Fact]
    public void No_two_named_frame_orders_share_a_value()
    {
        var values = typeof(FrameSystemOrder).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (int)f.GetValue(null)!).ToList();

        // Guards the next check: if reflection found no fields, an empty list would count as
        // having no duplicates.
        Assert.True(values.Count >= 5);
        Assert.Equal(values.Count, values.Distinct().Count());
    }

    [Fact]
    public void A_frame_system_nobody_registered_is_refused_rather_than_made_where_it_is_first_asked_for()
    {
        var world = new World();

        var error = Assert.Throws<InvalidOperationException>(() => world.Service<Tweener>());
        Assert.Contains("Tweener", error.Message);
        // The refused request must leave nothing behind, not even a half-registered system.
        Assert.Empty(world.FrameSystems);
    }

    [Fact]
    public void A_second_registration_of_a_type_is_refused_and_the_first_stays()
    {
        var world = EngineSystems.NewWorld();
        var tweens = world.Service<Tweener>();

        // The new Tweener is built before AddSystem can refuse it, so the next lines check that
        // the first one is still served and still the only one listed.
        Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Tweener(world)));
        Assert.Same(tweens, world.Service<Tweener>());
        Assert.Single(world.FrameSystems, s => s is Tweener);
    }

    [Fact]
    public void A_plain_service_is_made_once_on_first_use()
    {
        var world = new World();

        var cache = world.Service<PlainCache>();

        Assert.Same(world, cache.World);
        Assert.Same(cache, world.Service<PlainCache>());
    }
}
