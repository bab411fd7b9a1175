/*
 * Checks how SceneObject.SetActive behaves when an enable hook switches another object, and that
 * repeated switching allocates nothing. The first test wires Relay components to one journal, so
 * the order of its entries shows how a nested activation fits into the outer one. The second
 * counts enables with Counter, which creates no strings and so does not disturb the allocation
 * figure.
 */
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Scene;

public sealed class ActivationTests
{
    /// <summary>Switches another object on or off from its own enable hook, so one activation runs inside another.</summary>
    private sealed class Relay : Component
    {
        public List<string> journal = [];
        public SceneObject? other;
        public bool switchOtherTo;

        protected internal override void OnEnable()
        {
            journal.Add($"{Name}.OnEnable");
            other?.SetActive(switchOtherTo);
        }

        protected internal override void OnDisable() => journal.Add($"{Name}.OnDisable");
    }

    private sealed class Counter : Component
    {
        public int enables;

        protected internal override void OnEnable() => enables++;
    }

    [Fact]
    public void An_activation_started_by_an_enable_hook_runs_whole_inside_the_outer_one()
    {
        var world = new World();
        var journal = new List<string>();
        var outer = world.CreateObject("Outer");
        var outerChild = world.CreateObject("OuterChild", outer.Transform);
        var inner = world.CreateObject("Inner");
        var innerChild = world.CreateObject("InnerChild", inner.Transform);
        var first = outer.AddComponent<Relay>();
        first.journal = journal;
        first.other = inner;
        first.switchOtherTo = true;
        outerChild.AddComponent<Relay>().journal = journal;
        inner.AddComponent<Relay>().journal = journal;
        innerChild.AddComponent<Relay>().journal = journal;
        inner.SetActive(false);
        outer.SetActive(false);
        // The setup itself ran enable and disable hooks, so clear their entries and leave only
        // those of the one activation below.
        journal.Clear();

        // Outer's own hook switches Inner on before the walk reaches OuterChild, so Inner and
        // InnerChild must both be enabled before OuterChild gets its turn.
        outer.SetActive(true);

        Assert.Equal(["Outer.OnEnable", "Inner.OnEnable", "InnerChild.OnEnable", "OuterChild.OnEnable"], journal);
    }

    [Fact]
    public void Switching_an_object_on_and_off_again_allocates_nothing()
    {
        // The wallet's money pile switches its objects while an attempt runs.
        var world = new World();
        var pile = world.CreateObject("Pile");
        var coin = world.CreateObject("Coin", pile.Transform).AddComponent<Counter>();
        pile.AddComponent<Counter>();
        pile.SetActive(false);
        pile.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Even passes switch off and odd ones on, so every call is a real change: 50 of each,
        // ending switched on.
        for (var i = 0; i < 100; i++) pile.SetActive(i % 2 == 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One enable when the component was added, one from the warm-up switch and 50 from the
        // loop make 52.
        Assert.Equal(52, coin.enables);
    }
}
