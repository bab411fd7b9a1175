/*
 * Checks the kind of access point that Beacon uses, which registers an existing component but
 * creates none when asked. A beacon registers as soon as it is created, a second one logs an error
 * and is destroyed, and asking while there is none logs an error and gives null. Destruction and
 * scene loads requested through the world take effect when a frame runs, so the tests look at
 * Instance before and after RunFrames.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

// Each test's world destroys its beacons when it shuts down, so no test sees another's registered instance.
public sealed class SingletonTarnelTests
{
    private const string Missing = "Instance of type Squeaky.Game.Tests.Game.Beacon is null.";
    private const string Duplicate = "Singleton instance of Squeaky.Game.Tests.Game.Beacon already exists, destroying this instance.";

    [Fact]
    public void Asking_before_any_is_created_logs_each_time_then_the_created_one_comes_quietly()
    {
        using var testWorld = new TestWorld();

        Assert.Null(Beacon.Instance);
        // Asked twice on purpose: the error must come on each request, not just on the first.
        Assert.Null(Beacon.Instance);
        Assert.Equal([Missing, Missing], testWorld.Errors);

        var beacon = testWorld.Build(w => w.CreateObject("Beacon").AddComponent<Beacon>());

        Assert.Same(beacon, Beacon.Instance);
        Assert.Same(beacon, Beacon.Instance);
        // The two earlier errors are still the whole log, so neither creating the beacon nor
        // asking for it added an entry.
        Assert.Equal(2, testWorld.Log.Entries.Count);
    }

    [Fact]
    public void A_second_in_the_same_scene_logs_and_is_destroyed_at_the_end_of_the_frame()
    {
        using var testWorld = new TestWorld();
        var (first, second) = testWorld.Build(w =>
            (w.CreateObject("First").AddComponent<Beacon>(), w.CreateObject("Second").AddComponent<Beacon>()));

        Assert.Equal([Duplicate], testWorld.Errors);
        // The duplicate still exists until the frame ends, but Instance must already point to the
        // first.
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);

        testWorld.RunFrames(1);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);
        Assert.Same(first, Assert.Single(testWorld.World.FindAll<Beacon>()));
        Assert.Equal([Duplicate], testWorld.Errors);
    }

    [Fact]
    public void One_created_in_a_later_frame_is_the_duplicate()
    {
        using var testWorld = new TestWorld();
        var first = testWorld.Build(w => w.CreateObject("First").AddComponent<Beacon>());
        testWorld.RunFrames(1);

        // Added to a running world, one frame after the first registered, unlike the pair built
        // together above.
        var late = testWorld.Object("Late").AddComponent<Beacon>();
        testWorld.RunFrames(1);

        Assert.Equal([Duplicate], testWorld.Errors);
        Assert.True(late.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);
    }

    [Fact]
    public void After_its_object_is_destroyed_there_is_none_until_a_new_one_registers()
    {
        using var testWorld = new TestWorld();
        var first = testWorld.Build(w => w.CreateObject("First").AddComponent<Beacon>());
        testWorld.RunFrames(1);

        testWorld.World.Destroy(first.SceneObject);
        // Destroy only requests the removal, so the registration holds until the frame has run.
        Assert.Same(first, Beacon.Instance);
        testWorld.RunFrames(1);

        Assert.Null(Beacon.Instance);
        Assert.Equal([Missing], testWorld.Errors);

        var next = testWorld.Object("Next").AddComponent<Beacon>();

        // No frame runs between adding and asking: registration happens during AddComponent.
        Assert.Same(next, Beacon.Instance);
        Assert.Equal([Missing], testWorld.Errors);
    }

    [Fact]
    public void A_reloaded_scene_registers_its_own_without_a_duplicate_error()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Beacon").AddComponent<Beacon>()));
        world.LoadSceneNow(0);
        var first = Beacon.Instance;
        Assert.NotNull(first);

        // Unlike LoadSceneNow, this load waits for the next frame.
        world.LoadScene(0);
        testWorld.RunFrames(1);

        var reloaded = Beacon.Instance;
        Assert.NotNull(reloaded);
        Assert.NotSame(first, reloaded);
        Assert.True(first.SceneObject.IsDestroyed);
        // An empty log shows that the old beacon had given up its registration before the new one
        // woke; otherwise the duplicate error would appear.
        Assert.Empty(testWorld.Log.Entries);
    }
}
