/*
 * Checks the access point that finds a component or creates one on first request, with Keeper as a
 * subclass and Camera as a component that does not register itself. A request takes a registered
 * instance, then one found in the scene, and otherwise creates an object. When a component derived
 * from the access point wakes, it registers the component of the type on its own object. The
 * static keepAlive flag decides whether the instance survives a scene load, and verbose turns on
 * the information messages that several tests use as evidence.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

// The flags are static per closed type: every test puts back what it changed.
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Runs after the test's own world has been disposed, so the flags keep the test's values while
    /// that world shuts down. Keeper and Camera close the generic type separately, so each has its
    /// own verbose flag to reset.
    /// </summary>
    public void Dispose()
    {
        Singleton<Keeper>.verbose = false;
        Singleton<Keeper>.keepAlive = true;
        Singleton<Camera>.verbose = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_none_anywhere_the_first_request_creates_one_object_named_after_the_type(bool verbose)
    {
        using var testWorld = new TestWorld();
        Singleton<Keeper>.verbose = verbose;
        // Asking whether an instance is alive must not create one; reading Instance here would
        // spoil the premise.
        Assert.False(Keeper.isInstanceAlive);

        var keeper = Keeper.Instance;

        Assert.Same(keeper, Keeper.Instance);
        // Two requests have been made by now, so a single object shows that the second one reused
        // the first.
        var created = Assert.Single(testWorld.World.AllObjects());
        Assert.Same(created, keeper.SceneObject);
        Assert.Equal("Squeaky.Game.Tests.Game.Keeper", created.Name);
        Assert.True(created.SurvivesLoads);
        Assert.True(Keeper.isInstanceAlive);
        Assert.Equal(verbose ? ["SingleAccessPoint instance found Keeper"] : [], testWorld.Infos);
        Assert.Empty(testWorld.Errors);
    }

    [Fact]
    public void A_request_while_the_scene_is_being_created_takes_the_keeper_that_has_not_woken_yet()
    {
        using var testWorld = new TestWorld();
        var (existing, found) = testWorld.Build(w =>
        {
            var keeper = w.CreateObject("Keeper").AddComponent<Keeper>();
            // Asked inside the build callback, before the keeper has woken and registered. The
            // request must find it in the scene; creating another would leave two keepers, one of
            // them a duplicate.
            return (keeper, Keeper.Instance);
        });
        testWorld.RunFrames(1);

        Assert.Same(existing, found);
        Assert.Same(existing, Keeper.Instance);
        Assert.False(existing.SceneObject.IsDestroyed);
        Assert.Single(testWorld.World.AllObjects());
    }

    [Fact]
    public void A_component_that_never_registers_itself_is_found_in_the_scene_rather_than_created()
    {
        using var testWorld = new TestWorld();
        var camera = testWorld.Build(w => w.CreateObject("Main Camera").AddComponent<Camera>());

        // Camera does not derive from Singleton, so nothing registers it on waking and the request
        // has to search the scene.
        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Single(testWorld.World.AllObjects());
        Assert.Empty(testWorld.Log.Entries);
    }

    [Fact]
    public void With_keep_alive_a_reload_keeps_the_first_and_destroys_the_new_scenes_own()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Keeper").AddComponent<Keeper>()));
        world.LoadSceneNow(0);
        var first = Keeper.Instance;
        // The reloaded scene names its keeper "Keeper" as well. Renaming the first lets the lookup
        // below find the copy and lets the message tell the two apart.
        first.SceneObject.Name = "Survivor";
        // Switched on after the first keeper registered, so the log holds the message about the
        // duplicate and nothing from the first load.
        Singleton<Keeper>.verbose = true;

        world.LoadScene(0);
        testWorld.RunFrames(1);
        // Caught after the load frame, while the copy is still listed; the frame after that
        // carries out its destruction.
        var copy = world.AllObjects().Single(o => o.Name == "Keeper");
        testWorld.RunFrames(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, Assert.Single(world.FindAll<Keeper>()));
        Assert.Equal(["SingleAccessPoint, Destroy duplicate instance Keeper of Survivor"], testWorld.Infos);
    }

    [Fact]
    public void Without_keep_alive_a_reload_replaces_the_instance_with_the_new_scenes_own()
    {
        using var testWorld = new TestWorld();
        var world = testWorld.World;
        world.Scenes.Add(new SceneSource("Main", w => w.CreateObject("Keeper").AddComponent<Keeper>()));
        // Set before the load that creates the keeper, so the flag is already in force when that
        // keeper wakes.
        Singleton<Keeper>.keepAlive = false;
        world.LoadSceneNow(0);
        var first = Keeper.Instance;

        world.LoadScene(0);
        testWorld.RunFrames(1);

        Assert.True(first.SceneObject.IsDestroyed);
        // Asked for after the frame, when the old keeper is gone. The name "Keeper" checked below
        // shows that this one came from the scene, since a created one would carry the full type
        // name.
        var reloaded = Keeper.Instance;
        Assert.NotSame(first, reloaded);
        Assert.Same(reloaded, Assert.Single(world.FindAll<Keeper>()));
        Assert.Equal("Keeper", reloaded.SceneObject.Name);
    }

    [Fact]
    public void A_creation_that_finds_no_component_of_its_type_on_its_object_registers_nothing_and_says_so()
    {
        using var testWorld = new TestWorld();
        Singleton<Camera>.verbose = true;

        // The mount stands on an object without a Camera, so waking finds nothing to register. It
        // must log an error, even with verbose on, and no information message.
        testWorld.Build(w => w.CreateObject("Rig").AddComponent<CameraMount>());

        Assert.False(Singleton<Camera>.isInstanceAlive);
        Assert.Equal(["SingleAccessPoint<Camera> Instance null in Awake"], testWorld.Errors);
        Assert.Empty(testWorld.Infos);
    }

    [Fact]
    public void A_creation_registers_the_component_of_its_type_on_its_own_object()
    {
        using var testWorld = new TestWorld();
        Singleton<Camera>.verbose = true;

        var camera = testWorld.Build(w =>
        {
            var rig = w.CreateObject("Rig");
            // The camera is added before the mount, so it is already on the object when the mount
            // looks for it.
            var own = rig.AddComponent<Camera>();
            rig.AddComponent<CameraMount>();
            return own;
        });

        Assert.Same(camera, Singleton<Camera>.Instance);
        Assert.Equal(["SingleAccessPoint instance found Camera"], testWorld.Infos);
        // Just the rig exists, so the request returned the registered camera and created no object
        // of its own.
        Assert.Single(testWorld.World.AllObjects());
    }
}
