/*
 * Checks how the spray power and spray radius upgrades shape the water spray: cone angle, burst
 * size, bounce, and the brush's hardness and radius. The designed values come from CleaningScene
 * and the factors from the curves in CleaningSetup, evaluated at the upgrade level. The first
 * frame applies the stored levels; later purchases, a win or a continue change the spray through
 * the upgrades and game events. Tests therefore build the scene, run one frame and then act,
 * except where the state before that frame is the subject.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Particles;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class ParticlesControllerTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 1.5f)]
    public void First_frame_sets_the_spray_from_both_powers(float power, float radiusFactor)
    {
        // Power drives several values at once: 2.5 gives hardness 2.5, brush radius 1.875, bounce
        // 3.75 and 2.5 times the designed burst, with no cap at 1. The cone angle depends on the
        // radius factor alone. A power of 0 still leaves one burst, with a count of 0.
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup
        {
            SprayPower = Curve.Constant(power),
            SprayRadius = Curve.Constant(radiusFactor),
        });

        testWorld.RunFrames(1);

        Assert.True(scene.Spray.IsEmitting);
        Assert.Equal(CleaningScene.DesignedConeAngle * radiusFactor, scene.Spray.shape.angle);
        Assert.Equal(power, scene.SprayController.hardness);
        Assert.Equal(power, scene.Brush.Hardness);
        Assert.Equal(power * 0.75f, scene.Brush.Radius);
        Assert.Equal(new MinMaxValue(power * 1.5f), scene.Spray.collision.bounce);
        AssertSingleRepeatingBurst(scene.Spray, CleaningScene.DesignedBurstMax * power);
        Assert.Empty(testWorld.Errors);
    }

    [Fact]
    public void Each_purchase_applies_the_new_level_to_the_first_frame_values_without_compounding()
    {
        using var testWorld = new TestWorld();
        var setup = new CleaningSetup();
        var scene = CleaningScene.Build(testWorld, setup);
        testWorld.RunFrames(1);

        for (var level = 1; level <= 3; level++)
        {
            scene.Upgrades.UpgradeSprayPower();
            scene.Upgrades.UpgradeSpraySize();

            // The expected angle is the designed one times the factor of the current level, so a
            // factor applied on top of the previous level's result would fail from the second
            // purchase on. No frame runs in between: a purchase takes effect at once.
            Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(level), scene.Spray.shape.angle);
            AssertSingleRepeatingBurst(scene.Spray, CleaningScene.DesignedBurstMax * setup.SprayPower.Evaluate(level));
            Assert.Equal(setup.SprayPower.Evaluate(level), scene.Brush.Hardness);
        }
    }

    [Fact]
    public void Settings_asked_for_before_the_first_frame_do_nothing_and_log_nothing()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        // Counted after the build, so that lines logged while building the scene do not matter.
        var linesBefore = testWorld.Log.Entries.Count;

        scene.SprayController.SetPowerParticle();
        scene.SprayController.SetSizeShapeParticle();

        Assert.Equal(CleaningScene.DesignedConeAngle, scene.Spray.shape.angle);
        // Both designed bursts are still there. Applying the power setting would have replaced
        // them with a single one.
        Assert.Equal(2, scene.Spray.emission.BurstCount);
        Assert.Equal(CleaningScene.DesignedFirstBurst, scene.Spray.emission.GetBurst(0));
        Assert.Equal(CleaningScene.DesignedBrushRadius, scene.Brush.Radius);
        Assert.Equal(new MinMaxValue(CleaningScene.DesignedBounce), scene.Spray.collision.bounce);
        Assert.Equal(0.5f, scene.SprayController.hardness);
        Assert.Equal(linesBefore, testWorld.Log.Entries.Count);
    }

    [Theory]
    [InlineData(UpgradeType.SprayPower)]
    [InlineData(UpgradeType.SprayRadius)]
    public void A_missing_controller_is_logged_once_and_its_setting_keeps_the_designed_spray(UpgradeType missing)
    {
        // The two settings are independent: with one controller missing, the other still moves to
        // level 1 after its purchase. The missing one leaves its designed values untouched.
        using var testWorld = new TestWorld();
        var setup = new CleaningSetup { MissingUpgrades = [missing] };
        var scene = CleaningScene.Build(testWorld, setup);
        testWorld.RunFrames(1);

        // Later purchases still find no controller to apply.
        scene.Upgrades.UpgradeSprayPower();
        scene.Upgrades.UpgradeSpraySize();

        // The error is expected exactly once, although the purchases above ask for the settings
        // again.
        Assert.Equal([$"Did not find UpgradeController of type '{missing}'."], testWorld.Errors);
        if (missing == UpgradeType.SprayPower)
        {
            Assert.Equal(CleaningScene.DesignedBrushRadius, scene.Brush.Radius);
            Assert.Equal(new MinMaxValue(CleaningScene.DesignedBounce), scene.Spray.collision.bounce);
            Assert.Equal(CleaningScene.DesignedFirstBurst, scene.Spray.emission.GetBurst(0));
            Assert.Equal(2, scene.Spray.emission.BurstCount);
            Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(1), scene.Spray.shape.angle);
        }
        else
        {
            Assert.Equal(CleaningScene.DesignedConeAngle, scene.Spray.shape.angle);
            AssertSingleRepeatingBurst(scene.Spray, CleaningScene.DesignedBurstMax * setup.SprayPower.Evaluate(1));
        }
    }

    [Fact]
    public void A_dry_tank_stops_the_spray_keeping_the_water_in_flight_and_continue_plays_it_again()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, 0.5f), (1, 1)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();

        Assert.True(scene.RunUntil(GameState.EndLose, maxFrames: 60));

        Assert.False(scene.Spray.IsEmitting);
        // Stopping ends the emission but does not remove particles that are already out, so some
        // must still exist on the losing frame.
        Assert.True(scene.Spray.ParticleCount > 0);
        GameEvents.ClickedEndGameContinueButton();
        Assert.True(scene.Spray.IsEmitting);
    }

    [Fact]
    public void A_win_keeps_the_spray_playing_and_applies_the_level_zero_values()
    {
        using var testWorld = new TestWorld();
        // Stored levels of 2 make the reset visible. The check after the first frame shows that
        // they were applied, so the level 0 values later must come from the win.
        testWorld.Prefs.SetInt("Upgrade_SprayPower_Value", 2);
        testWorld.Prefs.SetInt("Upgrade_SprayRadius_Value", 2);
        var setup = new CleaningSetup();
        var scene = CleaningScene.Build(testWorld, setup);
        testWorld.RunFrames(1);
        Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(2), scene.Spray.shape.angle);
        scene.StartAttempt();

        scene.CleanColumns(CleaningScene.MaskColumns);
        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        // A win leaves the emitter running, in contrast to a loss by an empty tank.
        Assert.True(scene.Spray.IsEmitting);
        Assert.Equal(CleaningScene.DesignedConeAngle * setup.SprayRadius.Evaluate(0), scene.Spray.shape.angle);
        AssertSingleRepeatingBurst(scene.Spray, CleaningScene.DesignedBurstMax * setup.SprayPower.Evaluate(0));
        Assert.Equal(setup.SprayPower.Evaluate(0), scene.Brush.Hardness);
    }

    [Fact]
    public void Without_a_designed_burst_the_power_setting_leaves_the_emission_alone()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        // The bursts are removed before the first frame, when the spray is first set. The rest of
        // the power setting must still apply: the bounce of 1.5 is 1.5 times the level 0 power of
        // 1.
        scene.Spray.emission.SetBursts([]);

        testWorld.RunFrames(1);

        Assert.Equal(0, scene.Spray.emission.BurstCount);
        Assert.Equal(new MinMaxValue(1.5f), scene.Spray.collision.bounce);
        Assert.Empty(testWorld.Errors);
    }

    /// <summary>
    /// Checks that the designed bursts were replaced by one that starts at time 0. Its interval of
    /// 0.03 s is slightly shorter than a frame of 1/30 s.
    /// </summary>
    private static void AssertSingleRepeatingBurst(ParticleEmitter spray, float count)
    {
        Assert.Equal(1, spray.emission.BurstCount);
        var burst = spray.emission.GetBurst(0);
        Assert.Equal(0f, burst.time);
        Assert.Equal(new MinMaxValue(count), burst.count);
        Assert.Equal(0, burst.cycleCount);
        Assert.Equal(0.03f, burst.repeatInterval);
        Assert.Equal(1f, burst.probability);
    }
}
