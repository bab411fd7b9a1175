/*
 * Checks how upgrade levels are loaded, raised, applied and reset, from the stored preferences
 * through to the tank, brush, spray and hose. Levels that must exist at the start are written to
 * Prefs before UpgradeScene.Build, and tests that look at effects run one frame before they read
 * them. A controller's Upgrade raises its level without touching the manager's total, while the
 * manager's purchase methods also apply the effect and refresh the total. PowerOf gives the curve
 * a level is evaluated on and Effect the value that reached the scene, so comparing the two shows
 * that a level was applied.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Economy;

public sealed class UpgradeTests
{
    /// <summary>
    /// The types that a won level sets back to zero. FeverModeDuration is left out because its
    /// level survives the win.
    /// </summary>
    private static readonly UpgradeType[] BoughtUpgrades = [UpgradeType.WaterVolume, UpgradeType.SprayPower, UpgradeType.SprayRadius];

    [Fact]
    public void A_fresh_install_starts_every_upgrade_at_level_zero_and_applies_it()
    {
        using var testWorld = new TestWorld();
        var scene = UpgradeScene.Build(testWorld);

        testWorld.RunFrames(1);

        foreach (var (type, controller) in scene.Controllers)
        {
            Assert.Equal(0, controller.CurrentValue);
            Assert.Equal(scene.PowerOf(type).Evaluate(0), controller.GetCurrentPower());
            // The current price belongs to the level already held, so it is 0 at level zero, while
            // the next price is what level one costs.
            Assert.Equal(0f, controller.GetCurrentPrice());
            Assert.Equal(100f, controller.GetNextPrice());
        }
        Assert.Equal(0, scene.Manager.TotalUpgradeLevel);
        Assert.Equal(UpgradeScene.DefaultTotalMax, scene.Manager.TotalUpgradeLevelMax);
        Assert.Equal(10f, scene.WaterGauge.Value);
        Assert.Equal(60f, scene.WaterGauge.MaxValue);
        Assert.Equal(0.5f, scene.Brush.Hardness);
        Assert.Equal(0.375f, scene.Brush.Radius);
        Assert.Equal(UpgradeScene.SprayAngle, scene.Spray.shape.angle);
        Assert.Same(scene.Meshes[0], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[0], scene.HoseRenderer.Material);
        Assert.Empty(testWorld.Errors);
    }

    [Theory]
    [InlineData(4.7f, 4)]
    [InlineData(5f, 5)]
    [InlineData(0.99f, 0)]
    [InlineData(0f, 0)]
    public void The_highest_level_is_the_time_of_the_last_power_key_truncated(float lastKeyTime, int expected)
    {
        using var testWorld = new TestWorld();
        // A last key at 0 would put both points at the same time, so that row uses a constant
        // curve and expects level 0. The fraction is dropped, not rounded: 4.7 gives 4 and 0.99
        // gives 0.
        var power = lastKeyTime > 0 ? Curve.FromPoints((0, 1), (lastKeyTime, 2)) : Curve.Constant(1);
        var scene = UpgradeScene.Build(testWorld, new Dictionary<UpgradeType, Curve> { [UpgradeType.SprayRadius] = power });

        Assert.Equal(expected, scene.Controllers[UpgradeType.SprayRadius].MaxLevelPossible);
    }

    /// <summary>
    /// The tank starts at 10. A WaterVolume level brings it to 15 at once, and the other types
    /// leave it at 10.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.WaterVolume, 15f)]
    [InlineData(UpgradeType.SprayPower, 10f)]
    [InlineData(UpgradeType.SprayRadius, 10f)]
    [InlineData(UpgradeType.FeverModeDuration, 10f)]
    public void Upgrade_raises_the_level_and_only_a_WaterVolume_level_refreshes_the_tank(UpgradeType type, float tankTime)
    {
        using var testWorld = new TestWorld();
        var scene = UpgradeScene.Build(testWorld);
        testWorld.RunFrames(1);

        scene.Controllers[type].Upgrade();

        Assert.Equal(1, scene.Controllers[type].CurrentValue);
        Assert.Equal(tankTime, scene.WaterGauge.Value);
        // The controller alone applies nothing to the spray or the totals.
        Assert.Equal(0.5f, scene.Brush.Hardness);
        Assert.Equal(UpgradeScene.SprayAngle, scene.Spray.shape.angle);
        Assert.Equal(0, scene.Manager.TotalUpgradeLevel);
    }

    [Fact]
    public void Upgrade_at_the_highest_level_still_raises_the_level()
    {
        using var testWorld = new TestWorld();
        // Stored before Build so that the controller starts at level 3. Upgrade has no cap of its
        // own, so the call below takes it to 4.
        testWorld.Prefs.SetInt("Upgrade_SprayPower_Value", 3);
        var scene = UpgradeScene.Build(testWorld);
        testWorld.RunFrames(1);

        scene.Controllers[UpgradeType.SprayPower].Upgrade();

        Assert.Equal(4, scene.Controllers[UpgradeType.SprayPower].CurrentValue);
    }

    [Theory]
    [InlineData(UpgradeType.WaterVolume, "Upgrade_WaterVolume_Value")]
    [InlineData(UpgradeType.SprayPower, "Upgrade_SprayPower_Value")]
    [InlineData(UpgradeType.SprayRadius, "Upgrade_SprayRadius_Value")]
    public void Buying_a_level_applies_its_effect_at_once_and_stores_it_with_the_next_payment(UpgradeType type, string key)
    {
        using var testWorld = new TestWorld();
        var scene = UpgradeScene.Build(testWorld);
        testWorld.RunFrames(1);

        // No money is stored here, yet both purchases go through: these methods neither check nor
        // charge the wallet, which is left to the caller.
        Buy(scene.Manager, type);
        Buy(scene.Manager, type);

        // The default of -1 tells a missing key from a stored 0. This reads the live preferences,
        // which hold the level before any flush, while ReopenPrefs sees only what was flushed.
        Assert.Equal(2, testWorld.Prefs.GetInt(key, -1));
        Assert.Equal(scene.PowerOf(type).Evaluate(2), scene.Effect(type), 5);
        Assert.Equal(2, scene.Manager.TotalUpgradeLevel);
        // Buying does not flush; the shop's payment right after it does.
        Assert.False(testWorld.ReopenPrefs().HasKey(key));
        // Removing 0 leaves the money as it is but still flushes, and the flush writes out the
        // pending level too.
        scene.Wallet.RemoveMoney(0);
        Assert.Equal(2, testWorld.ReopenPrefs().GetInt(key, -1));
    }

    [Fact]
    public void A_won_level_resets_the_three_bought_upgrades_but_keeps_fever_mode()
    {
        using var testWorld = new TestWorld();
        // The four levels add up to 3 + 2 + 4 + 1 = 10, the total checked before the win, so fever
        // mode counts towards it as well.
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", 3);
        testWorld.Prefs.SetInt("Upgrade_SprayPower_Value", 2);
        testWorld.Prefs.SetInt("Upgrade_SprayRadius_Value", 4);
        testWorld.Prefs.SetInt("Upgrade_FeverModeDuration_Value", 1);
        var scene = UpgradeScene.Build(testWorld);
        testWorld.RunFrames(1);
        Assert.Equal(10, scene.Manager.TotalUpgradeLevel);

        // The handlers run inside this call, so the results can be checked with no frame in
        // between.
        GameEvents.PlayerReachedEndOfLevel();

        foreach (var type in BoughtUpgrades)
        {
            Assert.Equal(0, scene.Controllers[type].CurrentValue);
            Assert.Equal(scene.PowerOf(type).Evaluate(0), scene.Effect(type), 5);
        }
        Assert.Equal(1, scene.Controllers[UpgradeType.FeverModeDuration].CurrentValue);
        Assert.Equal(1, scene.Manager.TotalUpgradeLevel);
        Assert.Equal(UpgradeScene.DefaultTotalMax, scene.Manager.TotalUpgradeLevelMax);
        // 1 of 19 levels over nine pairs rounds down to the first mesh and material.
        Assert.Same(scene.Meshes[0], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[0], scene.HoseRenderer.Material);
    }

    [Fact]
    public void UpgradeFeverMode_only_writes_its_line()
    {
        using var testWorld = new TestWorld();
        // A known amount, so that the last check can show that the call took no money.
        testWorld.Prefs.SetInt("Money", 500);
        var scene = UpgradeScene.Build(testWorld);
        testWorld.RunFrames(1);
        // Building the scene and running its first frame may write lines of their own, so only the
        // lines after this count are compared.
        var infosBefore = testWorld.Infos.Count();

        scene.Manager.UpgradeFeverMode();

        Assert.Equal(["Upgrade Fever Mode"], testWorld.Infos.Skip(infosBefore));
        Assert.All(scene.Controllers.Values, c => Assert.Equal(0, c.CurrentValue));
        Assert.Equal(0, scene.Manager.TotalUpgradeLevel);
        Assert.Equal(500, scene.Wallet.Money);
    }

    [Fact]
    public void GetUpgradeController_reports_only_a_missing_type()
    {
        using var testWorld = new TestWorld();
        // The manager is given WaterVolume alone. Looking that up first, with no error, shows that
        // the one message at the end comes from the SprayRadius lookup, which returns null instead
        // of throwing.
        var present = testWorld.Build(w => w.CreateObject("WaterVolume").AddComponent<UpgradeController>());
        var manager = testWorld.Build(w => w.CreateObject("Upgrades").AddComponent<UpgradeManager>()
            .With("upgrades", new Dictionary<UpgradeType, UpgradeController> { [UpgradeType.WaterVolume] = present }));

        Assert.Same(present, manager.GetUpgradeController(UpgradeType.WaterVolume));
        Assert.Empty(testWorld.Errors);

        Assert.Null(manager.GetUpgradeController(UpgradeType.SprayRadius));
        Assert.Equal(["Did not find UpgradeController of type 'SprayRadius'."], testWorld.Errors);
    }

    [Fact]
    public void IndexLevel_reads_zero_until_a_level_is_stored()
    {
        using var testWorld = new TestWorld();
        var scene = UpgradeScene.Build(testWorld);

        Assert.Equal(0, scene.Manager.IndexLevel);
        // The setter writes to the Level key at once, without a frame. Before that the getter
        // gives 0 for the absent key.
        scene.Manager.IndexLevel = 7;
        Assert.Equal(7, testWorld.Prefs.GetInt("Level", -1));
    }

    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void Stored_levels_are_applied_whatever_the_order_of_the_first_frames(ulong seed)
    {
        // The seed fixes the shuffled order of the hooks, so a failing row can be repeated with
        // the same order.
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", 4);
        testWorld.Prefs.SetInt("Upgrade_SprayPower_Value", 2);
        testWorld.Prefs.SetInt("Upgrade_SprayRadius_Value", 3);
        var scene = UpgradeScene.Build(testWorld);

        testWorld.RunFrames(1);

        foreach (var type in BoughtUpgrades)
            Assert.Equal(scene.PowerOf(type).Evaluate(scene.Controllers[type].CurrentValue), scene.Effect(type), 5);
        // 4 + 2 + 3 = 9, with fever mode still at 0.
        Assert.Equal(9, scene.Manager.TotalUpgradeLevel);
        // 8 × 9 / 19 = 3: the second mesh with the first material.
        Assert.Same(scene.Meshes[1], scene.HoseMesh.Mesh);
        // Index 3 splits into mesh 1 and material 0, so three materials pass before the mesh
        // changes.
        Assert.Same(scene.Materials[0], scene.HoseRenderer.Material);
        Assert.Empty(testWorld.Errors);
    }

    /// <summary>
    /// SprayRadius is bought through UpgradeSpraySize. FeverModeDuration has no case, so passing it
    /// does nothing and raises no error.
    /// </summary>
    private static void Buy(UpgradeManager manager, UpgradeType type)
    {
        switch (type)
        {
            case UpgradeType.WaterVolume: manager.UpgradeWaterVolume(); break;
            case UpgradeType.SprayPower: manager.UpgradeSprayPower(); break;
            case UpgradeType.SprayRadius: manager.UpgradeSpraySize(); break;
        }
    }
}
