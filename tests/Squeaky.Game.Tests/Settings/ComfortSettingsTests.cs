/*
 * Measures what the comfort settings do in play by comparing a run at the usual setting with a
 * changed one, or the same run before and after a change. The drag tests build a small level scene
 * and read the model's spin, while the others run the shipped scene and read particle counts,
 * emission rates or the grime material. GameEvents and LevelManager.Instance are static and drive
 * the attempts, so tests that compare two worlds dispose of the first before they build the
 * second.
 */
using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Level;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Settings;

/// <summary>What each comfort setting changes in play, on the real engine and the shipped scene.</summary>
public sealed class ComfortSettingsTests
{
    private static readonly Vector2 Centre = new(200, 200);

    /// <summary>
    /// Plays one fixed drag in a new world and returns the model's turning speed about Y. The
    /// sensitivity is set before the scene is built, and the pointer rests at the centre before the
    /// press, so the 20-unit move is the only drag.
    /// </summary>
    private static float SpinAfterDrag(int sensitivityPercent)
    {
        using var testWorld = new TestWorld();
        testWorld.World.Service<GameSettings>().SetDragSensitivityPercent(sensitivityPercent);
        var scene = LevelScene.Build(testWorld);
        var pointer = testWorld.Host.Pointer;
        pointer.Move(Centre);
        testWorld.RunFrames(1);
        scene.Player.StartGame();
        pointer.Press(Centre);
        testWorld.RunFrames(1);
        pointer.Move(Centre + new Vector2(20, 0));
        testWorld.RunFrames(2);
        return scene.Body.AngularVelocity.Y;
    }

    [Theory]
    [InlineData(50, 0.5f)]
    [InlineData(150, 1.5f)]
    [InlineData(200, 2f)]
    public void Drag_sensitivity_scales_how_fast_the_same_drag_turns_the_model(int percent, float ratio)
    {
        var usual = SpinAfterDrag(100);

        // Without this check a model that did not turn at all would pass, since any ratio of zero
        // is zero.
        Assert.NotEqual(0f, usual);
        // Compared with the spin at 100 percent and not with a fixed speed, so retuning the drag
        // does not break the test: 50 percent must give half of whatever the usual spin is.
        Assert.Equal(ratio * usual, SpinAfterDrag(percent), 4);
    }

    private static TestWorld ShippedGame(bool reducedMotion)
    {
        var test = new TestWorld();
        // Stored before the scene loads, so that the emitters start with the setting already in
        // force.
        test.Prefs.SetInt(GameSettings.ReducedMotionKey, reducedMotion ? 1 : 0);
        test.World.Scenes.Add(GameScenes.Main());
        test.World.LoadSceneNow(0);
        test.RunFrames(2);
        return test;
    }

    private static ParticleEmitter Emitter(TestWorld test, string path) =>
        test.World.FindByPath(path)!.GetComponent<ParticleEmitter>()!;

    [Fact]
    public void Reduced_motion_drops_the_win_confetti_and_thins_the_mist_but_leaves_the_cleaning_spray_alone()
    {
        int confetti, mist, spray;
        // The block disposes of the usual world before the calm one exists; otherwise a static
        // game event could reach both.
        using (var usual = ShippedGame(reducedMotion: false))
        {
            GameEvents.FirstInput();
            // The calm run below uses the same frame counts, as particle counts can be compared
            // only after equally long runs.
            usual.RunFrames(20);
            (mist, spray) = (Emitter(usual, "Spray/Mist").ParticleCount, Emitter(usual, "Spray").ParticleCount);
            GameEvents.PlayerReachedEndOfLevel();
            usual.RunFrames(15);
            confetti = Emitter(usual, "WinConfetti").ParticleCount;
        }

        using var calm = ShippedGame(reducedMotion: true);
        GameEvents.FirstInput();
        calm.RunFrames(20);
        var calmMist = Emitter(calm, "Spray/Mist").ParticleCount;
        // An exact match is asked for, because the spray does the cleaning and thinning it would
        // change how the game plays.
        Assert.Equal(spray, Emitter(calm, "Spray").ParticleCount);
        GameEvents.PlayerReachedEndOfLevel();
        calm.RunFrames(15);

        // Shows that the confetti really bursts without the setting, so that the zero below means
        // something.
        Assert.True(confetti > 100, $"{confetti} confetti pieces without reduced motion");
        Assert.Equal(0, Emitter(calm, "WinConfetti").ParticleCount);
        // Thinned but not gone: at least one particle, and at most half the usual count in whole
        // numbers, so 41 would allow 20.
        Assert.InRange(calmMist, 1, mist / 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_win_card_s_falling_confetti_hidden(bool startReduced)
    {
        using var test = ShippedGame(reducedMotion: startReduced);
        var confetti = test.World.FindByPath("Menus/EndWin/Confetti")!;
        Assert.Equal(!startReduced, confetti.ActiveSelf);

        test.World.Service<GameSettings>().SetReducedMotion(!startReduced);

        // Checked without running a frame, so the confetti must follow the change at once, in
        // either direction.
        Assert.Equal(startReduced, confetti.ActiveSelf);
    }

    [Fact]
    public void Turning_reduced_motion_off_again_brings_back_the_designed_emission()
    {
        using var test = ShippedGame(reducedMotion: false);
        var mist = Emitter(test, "Spray/Mist");
        var designedRate = mist.emission.rateOverTime;
        // An emitter without bursts gives 0 here, and the burst check at the end is then skipped.
        var designedBurst = mist.emission.BurstCount > 0 ? mist.emission.GetBurst(0).count.Max : 0f;
        var settings = test.World.Service<GameSettings>();

        settings.SetReducedMotion(true);
        // Reduced motion leaves 30 percent of the designed rate, so 50 a second would become 15.
        Assert.Equal(designedRate * 0.3f, mist.emission.rateOverTime, 4);
        settings.SetReducedMotion(false);

        // Compared without a tolerance: the designed rate has to come back exactly, with no
        // rounding left over from the scaling.
        Assert.Equal(designedRate, mist.emission.rateOverTime);
        if (mist.emission.BurstCount > 0) Assert.Equal(designedBurst, mist.emission.GetBurst(0).count.Max);
    }

    [Fact]
    public void High_contrast_grime_follows_the_setting_on_the_current_model_and_on_the_next_level_s()
    {
        using var test = ShippedGame(reducedMotion: false);
        // Looks the model up anew on each call, so after a level change it reads the new model's
        // material and not the old one's.
        float HighContrast() =>
            LevelManager.Instance!.PlayerController!.Paintable!.GetComponent<MeshRenderer>()!.material!
                .GetFloat(Material.HighContrastGrime);

        Assert.Equal(0f, HighContrast());
        test.World.Service<GameSettings>().SetHighContrastGrime(true);
        test.RunFrames(1);
        Assert.Equal(1f, HighContrast());

        // Kept so that the check below can prove the model was replaced; otherwise the second
        // contrast reading might come from the same material.
        var before = LevelManager.Instance!.PlayerController!.Paintable;
        GameEvents.FirstInput();
        GameEvents.PlayerReachedEndOfLevel();
        test.RunFrames(1);
        GameEvents.ClickedEndGameContinueButton();
        test.RunFrames(2);

        Assert.NotSame(before, LevelManager.Instance!.PlayerController!.Paintable);
        Assert.Equal(1f, HighContrast());
    }
}
