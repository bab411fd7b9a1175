using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

// The flags are static per closed type: every test puts back what it changed.
public sealed class SingletonTests : IDisposable
{
    public void Dispose()
    {
        Singleton<Keeper>.verbose = false;
        Singleton<Keeper>.keepAlive = true;
        Singleton<Camera>.verbose = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoneAnywhereTheFirstRequestCreatesOneObjectNamedAfterTheType(bool verbose)
    {
        using var testWorld = new TestWorld();
        Singleton<Keeper>.verbose = verbose;
        Assert.False(Keeper.isInstanceAlive);

        var keeper = Keeper.Instance;

        Assert.Same(keeper, Keeper.Instance);
        var created = Assert.Single(testWorld.World.AllObjects());
        Assert.Same(created, keeper.SceneObject);
        Assert.Equal("Squeaky.Game.Tests.Game.Keeper", created.Name);
        Assert.True(created.SurvivesLoads);
        Assert.True(Keeper.isInstanceAlive);
        Assert.Equal(verbose ? ["SingleAccessPoint instance found Keeper"] : [], testWorld.Infos);
        Assert.Empty(testWorld.Errors);
    }

    [Fact]
    public void ARequestWhileTheSceneIsBeingCreatedTakesTheKeeperThatHasNotWokenYet()
    {
        using var testWorld = new TestWorld();
        var (existing, found) = testWorld.Build(w =>
        {
            var keeper = w.CreateObject("Keeper").AddComponent<Keeper>();
            return (keeper, Keeper.Instance);
        });
        testWorld.RunFrames(1);

        Assert.Same(existing, found);
        Assert.Same(existing, Keeper.Instance);
        Assert.False(existing.SceneObject.IsDestroyed);
        Assert.Single(testWorld.World.AllObjects());
    }

    [Fact]
    public void AComponentThatNeverRegistersItselfIsFoundInTheSceneRatherThanCreated()
    {
        using var testWorld = new TestWorld();
        var camera = testWorld.Build(w => w.CreateObject("Main Camera").AddComponent<Camera>());

        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Single(testWorld.World.AllObjects());
        Assert.Empty(testWorld.Log.Entries);
    }

    [Fact]
    public void WithKeepAliveAReloadKeepsTheFirstAndDestroysTheNewScenesOwn()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Keeper").AddComponent<Keeper>()));
        world.LoadSceneNow(0);
        var first = Keeper.Instance;
        first.SceneObject.Name = "Survivor";
        Singleton<Keeper>.verbose = true;

        world.LoadScene(0);
        testWorld.RunFrames(1);
        var copy = world.AllObjects().Single(o => o.Name == "Keeper");
        testWorld.RunFrames(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, Assert.Single(world.FindAll<Keeper>()));
        Assert.Equal(["SingleAccessPoint, Destroy duplicate instance Keeper of Survivor"], testWorld.Infos);
    }

    [Fact]
    public void WithoutKeepAliveAReloadReplacesTheInstanceWithTheNewScenesOwn()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Keeper").AddComponent<Keeper>()));
        Singleton<Keeper>.keepAlive = false;
        world.LoadSceneNow(0);
        var first = Keeper.Instance;

        world.LoadScene(0);
        testWorld.RunFrames(1);

        Assert.True(first.SceneObject.IsDestroyed);
        var reloaded = Keeper.Instance;
        Assert.NotSame(first, reloaded);
        Assert.Same(reloaded, Assert.Single(world.FindAll<Keeper>()));
        Assert.Equal("Keeper", reloaded.SceneObject.Name);
    }

    [Fact]
    public void ACreationThatFindsNoComponentOfItsTypeOnItsObjectRegistersNothingAndSaysSo()
    {
        using var testWorld = new TestWorld();
        Singleton<Camera>.verbose = true;

        testWorld.Build(w => w.CreateObject("Rig").AddComponent<CameraMount>());

        Assert.False(Singleton<Camera>.isInstanceAlive);
        Assert.Equal(["SingleAccessPoint<Camera> Instance null in Awake"], testWorld.Errors);
        Assert.Empty(testWorld.Infos);
    }

    [Fact]
    public void ACreationRegistersTheComponentOfItsTypeOnItsOwnObject()
    {
        using var testWorld = new TestWorld();
        Singleton<Camera>.verbose = true;

        var camera = testWorld.Build(w =>
        {
            var rig = w.CreateObject("Rig");
            var own = rig.AddComponent<Camera>();
            rig.AddComponent<CameraMount>();
            return own;
        });

        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Equal(["SingleAccessPoint instance found Camera"], testWorld.Infos);
        Assert.Single(testWorld.World.AllObjects());
    }
}
