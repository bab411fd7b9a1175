/*
 * Guards the values set in the shipped main scene that the game's code depends on. The constructor
 * loads the scene and runs two frames, and each test then reads the live components or the level
 * templates. Where a rule concerns growth, the test walks the upgrade curve or buys the upgrades,
 * so the checks hold for whatever numbers the scene carries within the stated ranges.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Scenes;

/// <summary>The designer data of the scene the game ships: the invariants the game's parts rely on.</summary>
public sealed class ShippedSceneTests : IDisposable
{
    private readonly TestWorld _test = new();

    public ShippedSceneTests()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(2);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Fails unless the world holds exactly one such object, so each use also checks that the scene
    /// has no duplicate.
    /// </summary>
    private T Single<T>() where T : class => Assert.Single(_test.World.FindAll<T>());

    [Fact]
    public void The_scene_loads_and_starts_at_home_with_the_first_level_and_logs_only_the_level_lines()
    {
        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Empty(_test.Errors);
        Assert.Empty(_test.Warnings);
        // The whole list is compared, in order, so one extra log line at start-up fails the test.
        Assert.Equal(["RubberDuck (PaintableModel)", "Player (PlayerController)"], _test.Infos);
        Assert.Equal("RubberDuck", Single<PaintableModel>().Name);
        Assert.Equal(30, _test.World.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(UpgradeType.WaterVolume)]
    [InlineData(UpgradeType.SprayPower)]
    [InlineData(UpgradeType.SprayRadius)]
    [InlineData(UpgradeType.FeverModeDuration)]
    public void Every_upgrade_has_a_controller_of_its_own_type_with_a_power_curve(UpgradeType type)
    {
        var manager = Single<UpgradeManager>();
        Assert.True(manager.Upgrades.TryGetValue(type, out var controller));
        Assert.NotNull(controller);
        Assert.True(controller.PowerCurve is { Length: > 0 });
        Assert.True(controller.MaxLevelPossible > 0);
        Assert.True(controller.GetNextPrice() > 0);

        // A controller keyed by one type but set to another would store its level under the other's key.
        controller.Upgrade();
        Assert.Equal(1, _test.Prefs.GetInt($"Upgrade_{type}_Value", 0));
        // Holds in both directions: spray power must use its special controller, and the other
        // types must not.
        Assert.Equal(type == UpgradeType.SprayPower, controller is SprayPowerUpgradeController);
    }

    [Fact]
    public void The_tank_lasts_between_15_and_40_seconds_at_level_zero_and_its_full_scale_is_the_last_level()
    {
        var water = Single<UpgradeManager>().Upgrades[UpgradeType.WaterVolume];
        // No upgrade has been bought yet, so the current power is that of level zero, in seconds
        // of spraying.
        Assert.InRange(water.GetCurrentPower(), 15f, 40f);
        var curve = water.PowerCurve!;
        // The curve's last key gives the largest tank, which must not be smaller than the one the
        // player starts with.
        Assert.True(curve[curve.Length - 1].Value >= water.GetCurrentPower());
    }

    /// <summary>
    /// Each spray-power level moves rust faster than the one before, but by a quarter at most: a bigger step
    /// would turn a lost attempt into a win of a few seconds.
    /// </summary>
    [Fact]
    public void Each_spray_power_level_moves_rust_faster_by_a_quarter_at_most()
    {
        var power = Single<UpgradeManager>().Upgrades[UpgradeType.SprayPower].PowerCurve!;
        var bite = Single<DirtBite>();
        // Divides the bite on rust, the Z part, at each level by that of the level before. A curve
        // of n keys gives n - 1 steps; going from 1.0 to 1.2 is a step of 1.2 and passes, while
        // 1.0 to 1.3 fails.
        var steps = Enumerable.Range(0, power.Length - 1)
            .Select(level => bite.At(power.Evaluate(level + 1)).Z / bite.At(power.Evaluate(level)).Z).ToList();
        Assert.Equal(power.Length - 1, steps.Count);
        Assert.All(steps, step => Assert.InRange(step, 1.05f, 1.25f));
    }

    [Fact]
    public void Every_level_model_can_carry_dirt_and_be_hit()
    {
        // Reads the templates, not the live model, so levels that have not been played yet are
        // covered too.
        var levels = _test.World.Templates;
        Assert.True(levels.Count >= 5);
        foreach (var template in levels)
        {
            var mesh = template.GetComponent<MeshFilter>()?.mesh;
            Assert.NotNull(mesh);
            Assert.InRange(mesh.TriangleCount, 2_000, 30_000);
            // The mesh's own UVs must be good enough at the mask's width, since dirt is stored in
            // a texture laid out by them. The name is passed so that a failure says which model is
            // at fault.
            Assert.False(UvAtlas.NeedsAtlas(mesh, template.GetComponent<PaintableModel>()!.maskWidth), template.Name);
            Assert.NotNull(template.GetComponent<MeshCollider>());
            Assert.NotNull(template.GetComponent<ChannelCounter>());
            Assert.Equal(Material.GrimeShader, template.GetComponent<MeshRenderer>()!.material!.Shader);
        }
    }

    [Fact]
    public void The_spray_paints_where_its_particles_hit()
    {
        // Everything below must sit on this same object: the emitter reports its collisions there,
        // and the painter and brush beside it turn them into paint.
        var spray = Single<ParticlesController>().SceneObject;
        var emitter = spray.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.emission.BurstCount >= 1);
        Assert.True(emitter.collision is { enabled: true, sendCollisionMessages: true });
        Assert.NotNull(spray.GetComponent<SphereBrush>());
        Assert.NotNull(spray.GetComponent<HitParticlesPainter>());
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void The_hose_grows_fancier_from_the_first_look_to_the_last_as_upgrades_are_bought()
    {
        var hose = Single<TubingController>().SceneObject;
        Assert.Equal(("PlainNozzle", "HosePlastic"), (hose.GetComponent<MeshFilter>()!.mesh!.Name, hose.GetComponent<MeshRenderer>()!.material!.Name));

        var manager = Single<UpgradeManager>();
        // Buys each upgrade up to its limit. The loop ends only because Upgrade raises
        // CurrentValue; if it stopped doing so below the limit, this would hang.
        foreach (var controller in manager.Upgrades.Values)
            while (controller.CurrentValue < controller.MaxLevelPossible) controller.Upgrade();
        // Called once the levels are final, so the hose's look is chosen from the full total.
        manager.TotalLevelUpgrade();

        Assert.Equal(("ChromeLance", "HoseChrome"), (hose.GetComponent<MeshFilter>()!.mesh!.Name, hose.GetComponent<MeshRenderer>()!.material!.Name));
    }
}
