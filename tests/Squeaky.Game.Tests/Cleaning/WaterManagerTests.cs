/*
 * Checks how the water tank is sized from the upgrade level, drains during an attempt and ends it
 * in a loss, as seen on the gauge, the background colour, the game state and the analytics events.
 * Each test makes its own TestWorld, stores any preferences, builds a CleaningScene and runs one
 * frame for set-up before starting an attempt. From then on RunFrames moves time in fixed steps,
 * so the expected levels are computed from frame counts. Preferences must be stored before the
 * scene is built.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class WaterManagerTests
{
    /// <summary>
    /// Must match the step by which RunFrames advances the world, because the expected water levels
    /// are multiples of it.
    /// </summary>
    private const float FrameTime = 1f / 30f;

    /// <summary>
    /// The default curve gives 10 s at level 0 and 30 s at its last key, level 2. Level 7 lies past
    /// that key and stays at 30, which is also the gauge's maximum in each row.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(2, 30f)]
    [InlineData(7, 30f)]
    public void The_gauge_spans_the_last_keys_tank_time_and_shows_the_stored_levels(int storedLevel, float tankTime)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", storedLevel);
        var scene = CleaningScene.Build(testWorld);

        testWorld.RunFrames(1);

        Assert.Equal(30f, scene.WaterGauge.MaxValue);
        Assert.Equal(tankTime, scene.WaterGauge.Value);
        Assert.Equal(tankTime, scene.Water.MaxTimeWater);
    }

    [Fact]
    public void An_attempt_drains_the_gauge_and_moves_the_background_along_the_alert_gradient()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        // A grey set by hand, so the white found after StartAttempt shows that starting resets the
        // colour.
        scene.WaterBackground.Color = new Color(0.2f, 0.2f, 0.2f);

        scene.StartAttempt();

        Assert.True(scene.Tank.IsEmitting);
        Assert.Equal(Color.White, scene.WaterBackground.Color);
        Assert.Equal(10f, scene.WaterGauge.Value);
        for (var frame = 1; frame <= 3; frame++)
        {
            testWorld.RunFrames(1);
            // The gradient is read against the 30 s scale, not the 10 s tank: after three frames
            // 9.9 s are left and the colour is taken at 1 - 9.9 / 30 = 0.67.
            var left = 10f - frame * FrameTime;
            Assert.Equal(left, scene.WaterGauge.Value, 4);
            AssertColor(CleaningScene.Alert.Evaluate(1f - left / 30f), scene.WaterBackground.Color);
        }
    }

    [Fact]
    public void The_water_left_falls_with_the_attempt_and_holds_at_its_end()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        Assert.Equal(1f, scene.Water.WaterLeft);

        testWorld.RunFrames(75);
        // WaterLeft is a share of the tank's own time: 75 frames are 2.5 s of 10, leaving 0.75.
        // Unlike the gauge it does not refer to the 30 s scale.
        Assert.Equal(1f - 75 * FrameTime / 10f, scene.Water.WaterLeft, 4);

        GameEvents.PlayerGameOver();
        testWorld.RunFrames(30);
        Assert.Equal(1f - 75 * FrameTime / 10f, scene.Water.WaterLeft, 4);
    }

    [Fact]
    public void The_frame_that_empties_the_tank_still_drains_and_the_loss_follows_on_the_next()
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("LevelIndex", 3);
        // A 0.09 s tank: three frames of 1/30 s pass it.
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, 0.09f), (1, 1)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();

        testWorld.RunFrames(3);

        // The three frames add up to 0.1 s against 0.09, yet the gauge stops at 0 and the game is
        // still running; the loss and its report come with the frame after.
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
        Assert.Equal(0f, scene.WaterGauge.Value);
        AssertColor(CleaningScene.Alert.Evaluate(1f), scene.WaterBackground.Color);
        Assert.DoesNotContain(testWorld.Analytics.Events, e => e.Event == "game_finished");

        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndLose, GameManager.CurrentState);
        Assert.False(scene.Tank.IsEmitting);
        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal((false, 0f, "3"), (report.Won, report.Score, report.Level));
    }

    /// <summary>
    /// Shuffled hooks under different seeds show that the loss does not hang on one hook order. The
    /// background still being white afterwards shows that no draining recoloured it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1ul)]
    [InlineData(0f, 2ul)]
    [InlineData(-1f, 3ul)]
    [InlineData(-1f, 4ul)]
    public void A_tank_of_no_time_loses_on_the_first_frame_of_the_attempt_before_any_draining(float tankTime, ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, tankTime), (1, 5)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();

        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndLose, GameManager.CurrentState);
        Assert.Equal(Color.White, scene.WaterBackground.Color);
        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal((false, 0f), (report.Won, report.Score));
    }

    [Fact]
    public void A_loss_reports_the_cleaned_percentage_and_continue_resets_the_background_to_the_gradient_start()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, 0.5f), (1, 1)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();
        testWorld.RunFrames(2);
        // The returned 0.75 is the share still dirty, which is why the loss below reports 25
        // percent.
        Assert.Equal(0.75f, scene.CleanColumns(8));

        // The half-second tank lasts 15 frames, two of them already spent, so 30 is a generous
        // bound.
        Assert.True(scene.RunUntil(GameState.EndLose, maxFrames: 30));
        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal(25f, report.Score!.Value, 3);

        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Equal(CleaningScene.Alert.Evaluate(0f), scene.WaterBackground.Color);
        Assert.Equal(0.5f, scene.WaterGauge.Value);
    }

    [Fact]
    public void A_tank_longer_than_the_full_scale_holds_the_gauge_full_at_the_gradient_start()
    {
        using var testWorld = new TestWorld();
        // The curve falls between levels: level 0 gives 40 s on a 30 s scale.
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, 40), (1, 30)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();

        // Ten frames leave about 39.67 s, still above the scale. The gauge is held at 30, and the
        // gradient position, 1 - 39.67 / 30 = -0.32, falls below the range and must give the start
        // colour.
        testWorld.RunFrames(10);

        Assert.Equal(30f, scene.WaterGauge.MaxValue);
        Assert.Equal(30f, scene.WaterGauge.Value);
        Assert.Equal(CleaningScene.Alert.Evaluate(0f), scene.WaterBackground.Color);
    }

    [Fact]
    public void Buying_water_volume_at_home_resizes_the_tank_at_once()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);

        // No frame runs between the purchase and the checks, so the tank and gauge must be updated
        // within the call itself. Level 1 lies halfway between 10 s and 30 s.
        scene.Upgrades.UpgradeWaterVolume();

        Assert.Equal(20f, scene.Water.MaxTimeWater);
        Assert.Equal(20f, scene.WaterGauge.Value);
        Assert.Equal(30f, scene.WaterGauge.MaxValue);
    }

    [Fact]
    public void After_a_win_the_next_attempt_gets_the_level_zero_tank()
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", 2);
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        // Cleaning every column wins the level. The stored level 2 would give 30 s, so the 10 s
        // found after continuing shows that the win dropped the upgrade.
        scene.CleanColumns(CleaningScene.MaskColumns);
        testWorld.RunFrames(1);
        Assert.Equal(GameState.EndWin, GameManager.CurrentState);

        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);
        scene.StartAttempt();
        testWorld.RunFrames(1);

        Assert.Equal(10f, scene.Water.MaxTimeWater);
        Assert.Equal(10f - FrameTime, scene.WaterGauge.Value, 4);
    }

    [Fact]
    public void Without_a_water_volume_controller_the_tank_keeps_its_own_fifteen_seconds()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { MissingUpgrades = [UpgradeType.WaterVolume] });
        testWorld.RunFrames(1);

        Assert.Equal(["Did not find UpgradeController of type 'WaterVolume'."], testWorld.Errors);
        // With no controller to supply a scale, the gauge is left at a maximum of 1 and a value of
        // 0, although the tank itself runs for 15 s.
        Assert.Equal((1f, 0f), (scene.WaterGauge.MaxValue, scene.WaterGauge.Value));
        scene.StartAttempt();
        var started = testWorld.World.Time.Time;

        // Fifteen seconds are 450 frames, plus 5 spare because the loss follows the emptying
        // frame. The range below allows 0.1 s, or three frames, for the same reason.
        Assert.True(scene.RunUntil(GameState.EndLose, maxFrames: 15 * 30 + 5));
        Assert.InRange(testWorld.World.Time.Time - started, 15.0, 15.1);
    }

    /// <summary>
    /// Compares each channel to four decimals, since the drained time is summed in floats and exact
    /// equality could fail.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
