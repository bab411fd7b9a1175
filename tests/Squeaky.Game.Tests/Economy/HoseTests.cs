/*
 * Checks which mesh and material the hose shows for the share of upgrade levels bought.
 * BuildWithTotals stores a level and shapes the curves so that one upgrade decides both totals,
 * and each test then lets the hose update and compares the shown objects by reference. An update
 * comes from the first frame, from a direct call to the manager or from a purchase, and the last
 * two must take effect without a further frame.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Economy;

public sealed class HoseTests
{
    /// <summary>
    /// Only the water-volume upgrade counts: its highest level is the total maximum and its stored level the
    /// total level; the other power curves end at time 0.
    /// </summary>
    private static UpgradeScene BuildWithTotals(TestWorld testWorld, int totalMax, int totalLevel, int meshes, int materials)
    {
        // The level has to be in the store before the scene is built and its first frame runs, as
        // the tests expect it to count from the start.
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", totalLevel);
        // A maximum of 0 takes a constant curve, because two points would otherwise both sit at
        // time 0.
        var water = totalMax > 0 ? Curve.FromPoints((0, 10), (totalMax, 60)) : Curve.Constant(10);
        var curves = new Dictionary<UpgradeType, Curve>
        {
            [UpgradeType.WaterVolume] = water,
            [UpgradeType.SprayPower] = Curve.Constant(0.5f),
            [UpgradeType.SprayRadius] = Curve.Constant(1),
            [UpgradeType.FeverModeDuration] = Curve.Constant(0),
        };
        return UpgradeScene.Build(testWorld, curves, meshes, materials);
    }

    /// <summary>
    /// The rows fit one sum: step = floor(level / max * (meshes * materials - 1)), mesh = step /
    /// meshes, material = step % materials. With 2 and 2, level 7 of 10 gives 2.1, so step 2, mesh
    /// 1 and material 0. With 3 and 2, level 2 of 5 gives step 2, so mesh 0 and material 0. A
    /// maximum of 0 has no share to compute and shows the first pair.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 10, 3, 0, 0)]
    [InlineData(2, 2, 10, 4, 0, 1)]
    [InlineData(2, 2, 10, 7, 1, 0)]
    [InlineData(2, 2, 10, 10, 1, 1)]
    [InlineData(3, 3, 8, 0, 0, 0)]
    [InlineData(3, 3, 8, 8, 2, 2)]
    [InlineData(3, 2, 5, 0, 0, 0)]
    [InlineData(3, 2, 5, 1, 0, 1)]
    [InlineData(3, 2, 5, 2, 0, 0)]
    [InlineData(3, 2, 5, 3, 1, 1)]
    [InlineData(3, 2, 5, 4, 1, 0)]
    [InlineData(3, 2, 5, 5, 1, 1)]
    [InlineData(3, 3, 0, 0, 0, 0)]
    public void The_hose_shows_the_pair_for_the_share_of_levels_bought(int meshes, int materials, int totalMax, int totalLevel,
        int expectedMesh, int expectedMaterial)
    {
        using var testWorld = new TestWorld();
        var scene = BuildWithTotals(testWorld, totalMax, totalLevel, meshes, materials);

        testWorld.RunFrames(1);

        // Checks the arrangement first, so that a wrong total is not mistaken for a wrong pick by
        // the hose.
        Assert.Equal((totalLevel, totalMax), (scene.Manager.TotalUpgradeLevel, scene.Manager.TotalUpgradeLevelMax));
        Assert.Same(scene.Meshes[expectedMesh], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[expectedMaterial], scene.HoseRenderer.Material);
    }

    // A level past its highest, or more materials than meshes, would index past a list's end: the hose
    // holds at the last mesh instead.
    [Theory]
    [InlineData(2, 2, 10, 20, 1, 0)]
    [InlineData(1, 3, 10, 10, 0, 2)]
    public void The_hose_holds_at_the_ends_of_its_lists(int meshes, int materials, int totalMax, int totalLevel,
        int expectedMesh, int expectedMaterial)
    {
        using var testWorld = new TestWorld();
        var scene = BuildWithTotals(testWorld, totalMax, totalLevel, meshes, materials);

        testWorld.RunFrames(1);

        // Level 20 of 10 gives step 6: mesh 3 is held at 1, while the material wraps to 6 % 2 = 0.
        // With one mesh and three materials, step 2 asks for mesh 2 and is held at 0.
        Assert.Same(scene.Meshes[expectedMesh], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[expectedMaterial], scene.HoseRenderer.Material);
        Assert.Empty(testWorld.Errors);
    }

    /// <summary>
    /// Empty lists leave nothing to index or divide by, so the hose must skip the change without
    /// logging an error.
    /// </summary>
    [Fact]
    public void A_hose_without_models_keeps_what_it_shows()
    {
        using var testWorld = new TestWorld();
        var scene = BuildWithTotals(testWorld, totalMax: 10, totalLevel: 5, meshes: 0, materials: 0);

        testWorld.RunFrames(1);

        Assert.Null(scene.HoseMesh.Mesh);
        Assert.Null(scene.HoseRenderer.Material);
        Assert.Empty(testWorld.Errors);
    }

    [Fact]
    public void An_update_before_the_hoses_first_frame_still_applies()
    {
        using var testWorld = new TestWorld();
        var scene = BuildWithTotals(testWorld, totalMax: 10, totalLevel: 10, meshes: 2, materials: 2);

        // No frame has run yet, so the call itself must bring the hose to the last pair, at level
        // 10 of 10.
        scene.Manager.TotalLevelUpgrade();

        Assert.Same(scene.Meshes[1], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[1], scene.HoseRenderer.Material);
    }

    /// <summary>
    /// The seeds shuffle the order in which components get their hooks, so the result may not rest
    /// on the manager or the hose being set up first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void The_hose_follows_purchases_whatever_the_order_of_the_first_frames(ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        var scene = BuildWithTotals(testWorld, totalMax: 10, totalLevel: 6, meshes: 2, materials: 2);

        testWorld.RunFrames(1);
        Assert.Same(scene.Meshes[0], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[1], scene.HoseRenderer.Material);

        // Level 6 gives 1.8, so step 1, and the purchase raises it to 7, which gives 2.1 and step
        // 2. Both mesh and material change at that border, and no frame runs before the check.
        scene.Manager.UpgradeWaterVolume();

        Assert.Same(scene.Meshes[1], scene.HoseMesh.Mesh);
        Assert.Same(scene.Materials[0], scene.HoseRenderer.Material);
        Assert.Empty(testWorld.Errors);
    }
}
