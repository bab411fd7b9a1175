/*
 * Runs the cleaning scene through one whole cycle, from stored upgrades through a won attempt and
 * back to the home state, once per shuffle seed, so that a result depending on the order of
 * component hooks shows up as a failing seed.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>The start-up and one attempt to the end, whatever order the world runs the components' hooks in.</summary>
public sealed class CleaningStartupTests
{
    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void The_stored_upgrades_are_applied_on_the_first_frame_and_an_attempt_can_be_won(ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        // The levels are stored before the scene is built, so they are in place whichever hook
        // runs first.
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", 1);
        testWorld.Prefs.SetInt("Upgrade_SprayPower_Value", 2);
        testWorld.Prefs.SetInt("Upgrade_SprayRadius_Value", 1);
        var setup = new CleaningSetup();
        var scene = CleaningScene.Build(testWorld, setup);

        testWorld.RunFrames(1);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.True(scene.Spray.IsEmitting);
        // Level 1 of the radius curve is 1.25, so the cone opens to 20 * 1.25 = 25.
        Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(1), scene.Spray.shape.angle);
        Assert.Equal(1, scene.Spray.emission.BurstCount);
        // Two bursts were designed but one remains, with a constant count: the designed maximum
        // times the level 2 power, 8 * 2 = 16.
        Assert.Equal(new MinMaxValue(CleaningScene.DesignedBurstMax * setup.SprayPower.Evaluate(2)), scene.Spray.emission.GetBurst(0).count);
        Assert.Equal(setup.SprayPower.Evaluate(2), scene.Brush.Hardness);
        // The full scale is the volume curve's last key, 30, while level 1 fills the tank to 20.
        Assert.Equal((30f, 20f), (scene.WaterGauge.MaxValue, scene.WaterGauge.Value));
        Assert.Equal(0f, scene.CompletionGauge.Value);
        Assert.Empty(testWorld.Errors);

        scene.StartAttempt();
        testWorld.RunFrames(2);
        // Leaves 16 of 32 columns dirty, which is exactly the 0.5 completion needed to win and the
        // reported score of 50.
        scene.CleanColumns(16);
        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal((true, 50f, "0"), (report.Won, report.Score, report.Level));

        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        // One child with all its dirt shows that the cleaned model was replaced, not kept beside
        // the new one.
        Assert.Equal(1, scene.Player.Transform.ChildCount);
        Assert.Equal(1f, scene.DirtLeft);
        Assert.True(scene.Spray.IsEmitting);
        // Back home the upgrades count as level 0 despite the levels stored above: factor 1 gives
        // a cone of 20, and the tank holds 10.
        Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(0), scene.Spray.shape.angle);
        Assert.Equal(0f, scene.CompletionGauge.Value);
        Assert.Equal(10f, scene.WaterGauge.Value);
        Assert.Empty(testWorld.Errors);
    }
}
