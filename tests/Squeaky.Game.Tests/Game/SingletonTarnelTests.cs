using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

// Each test's world destroys its beacons when it shuts down, so no test sees another's registered instance.
public sealed class SingletonTarnelTests
{
    private const string Missing = "Instance of type Squeaky.Game.Tests.Game.Beacon is null.";
    private const string Duplicate = "Singleton instance of Squeaky.Game.Tests.Game.Beacon already exists, destroying this instance.";

    [Fact]
    public void AskingBeforeAnyIsCreatedLogsEachTimeThenTheCreatedOneComesQuietly()
    {
        using var testWorld = new TestWorld();

        Assert.Null(Beacon.Instance);
        Assert.Null(Beacon.Instance);
        Assert.Equal([Missing, Missing], testWorld.Errors);

        var beacon = testWorld.Build(w => w.CreateObject("Beacon").AddComponent<Beacon>());

        Assert.Same(beacon, Beacon.Instance);
        Assert.Same(beacon, Beacon.Instance);
        Assert.Equal(2, testWorld.Log.Entries.Count);
    }

    [Fact]
    public void ASecondInTheSameSceneLogsAndIsDestroyedAtTheEndOfTheFrame()
    {
        using var testWorld = new TestWorld();
        var (first, second) = testWorld.Build(w =>
            (w.CreateObject("First").AddComponent<Beacon>(), w.CreateObject("Second").AddComponent<Beacon>()));

        Assert.Equal([Duplicate], testWorld.Errors);
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);

        testWorld.RunFrames(1);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);
        Assert.Same(first, Assert.Single(testWorld.World.FindAll<Beacon>()));
        Assert.Equal([Duplicate], testWorld.Errors);
    }

    [Fact]
    public void OneCreatedInALaterFrameIsTheDuplicate()
    {
        using var testWorld = new TestWorld();
        var first = testWorld.Build(w => w.CreateObject("First").AddComponent<Beacon>());
        testWorld.RunFrames(1);

        var late = testWorld.Object("Late").AddComponent<Beacon>();
        testWorld.RunFrames(1);

        Assert.Equal([Duplicate], testWorld.Errors);
        Assert.True(late.SceneObject.IsDestroyed);
        Assert.Same(first, Beacon.Instance);
    }

    [Fact]
    public void AfterItsObjectIsDestroyedThereIsNoneUntilANewOneRegisters()
    {
        using var testWorld = new TestWorld();
        var first = testWorld.Build(w => w.CreateObject("First").AddComponent<Beacon>());
        testWorld.RunFrames(1);

        testWorld.World.Destroy(first.SceneObject);
        Assert.Same(first, Beacon.Instance);
        testWorld.RunFrames(1);

        Assert.Null(Beacon.Instance);
        Assert.Equal([Missing], testWorld.Errors);

        var next = testWorld.Object("Next").AddComponent<Beacon>();

        Assert.Same(next, Beacon.Instance);
        Assert.Equal([Missing], testWorld.Errors);
    }

    [Fact]
    public void AReloadedSceneRegistersItsOwnWithoutADuplicateError()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Beacon").AddComponent<Beacon>()));
        world.LoadSceneNow(0);
        var first = Beacon.Instance;
        Assert.NotNull(first);

        world.LoadScene(0);
        testWorld.RunFrames(1);

        var reloaded = Beacon.Instance;
        Assert.NotNull(reloaded);
        Assert.NotSame(first, reloaded);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Empty(testWorld.Log.Entries);
    }
}
