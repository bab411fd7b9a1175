/*
 * Checks how a level's dirt settings reach the model's mask and how the spray's bite on each kind
 * is worked out. The tests build a level scene in a fresh TestWorld, run frames so that components
 * act, then read the mask's texels, its KindBite vector or the dirt left. Where a DirtBite is
 * involved, it sits beside a ParticlesController on a spray object, and a frame must run before
 * its values are read or painted with. KindBite holds dust, mud, rust and moss in that order.
 */
using System.Numerics;
using Squeaky.Game.Tests.Level;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class DirtKindTests
{
    /// <summary>Per kind, the share of the model's texels wearing it.</summary>
    private static float[] Kinds(PaintableModel model)
    {
        // Only texels the model's map covers are counted, so the shares are of the surface and not
        // of the whole mask, and they add up to 1. A mask with no covered texel would give NaN,
        // since total stays 0.
        var mask = model.Mask;
        var counts = new float[4];
        var total = 0;
        for (var y = 0; y < mask.Height; y++)
        for (var x = 0; x < mask.Width; x++)
        {
            if (!mask.Map.IsCovered(x, y)) continue;
            counts[mask.GetKind(x, y)]++;
            total++;
        }
        return [.. counts.Select(c => c / total)];
    }

    private static LevelScene Scene(TestWorld testWorld, Action<LevelDefinition> set)
    {
        // The level is changed before the frame runs, so that frame already sees the new values.
        // Callers may read the model's mask as soon as this returns.
        var scene = LevelScene.Build(testWorld, levelCount: 1);
        set(scene.Levels.Levels[0]);
        testWorld.RunFrames(1);
        return scene;
    }

    /// <summary>
    /// The rows with coverage 0 and 1 are the limits: the second dirt is then expected nowhere or
    /// everywhere, within the same tolerance.
    /// </summary>
    [Theory]
    [InlineData(DirtPattern.Blotches, 0.3f)]
    [InlineData(DirtPattern.Streaks, 0.5f)]
    [InlineData(DirtPattern.Rising, 0.25f)]
    [InlineData(DirtPattern.Blotches, 0f)]
    [InlineData(DirtPattern.Rising, 1f)]
    public void A_level_lays_its_second_dirt_over_its_share_of_the_surface(DirtPattern pattern, float coverage)
    {
        using var testWorld = new TestWorld();
        var scene = Scene(testWorld, level =>
        {
            level.dirt = DirtKind.Mud;
            level.spots = DirtKind.Rust;
            level.pattern = pattern;
            level.coverage = coverage;
        });

        var share = Kinds(scene.Model);

        // By area, which on the test box is nearly by texel.
        Assert.Equal(coverage, share[(int)DirtKind.Rust], 0.05f);
        Assert.Equal(1 - coverage, share[(int)DirtKind.Mud], 0.05f);
        // No tolerance here: a single texel of a kind the level does not name fails the test.
        Assert.Equal(0f, share[(int)DirtKind.Dust] + share[(int)DirtKind.Moss]);
        Assert.Equal(1f, scene.Dirt);
    }

    [Fact]
    public void The_same_level_lays_the_same_dirt_and_a_loss_brings_it_back_as_it_was()
    {
        using var testWorld = new TestWorld();
        var scene = Scene(testWorld, level =>
        {
            level.spots = DirtKind.Moss;
            level.coverage = 0.4f;
        });
        var mask = scene.Model.Mask;
        // ToArray takes a copy, so the stroke below cannot change what the mask is compared with.
        var laid = mask.Rgba.ToArray();

        // The attempt is started and the model painted over at full strength before the loss, so
        // the final comparison shows the dirt being put back.
        scene.Player.StartGame();
        SphereStroke.Paint(mask, Vector3.Zero, 10f, 1f, 1f);
        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();

        Assert.Equal(laid, mask.Rgba.ToArray());
        Assert.Equal(1f, scene.Dirt);
    }

    [Fact]
    public void Each_frame_the_model_takes_each_kinds_bite_at_the_sprays_power()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld, levelCount: 1);
        var (bite, spray) = testWorld.Build(w =>
        {
            var o = w.CreateObject("Spray");
            var controller = o.AddComponent<ParticlesController>();
            // Rust is the one bite given as a curve over the spray's hardness; the other three are
            // plain numbers. Hardness 0.2 is the first key and gives 0.1, while 0.3 lies midway
            // between the keys and gives 0.5.
            var component = o.AddComponent<DirtBite>()
                .With("dust", 1.5f).With("mud", 0.5f).With("moss", 0.8f)
                .With("rust", Curve.FromPoints((0.2f, 0.1f), (0.4f, 0.9f)))
                .With("spray", controller);
            return (component, controller);
        });

        spray.hardness = 0.2f;
        testWorld.RunFrames(1);
        Assert.Equal(new Vector4(1.5f, 0.5f, 0.1f, 0.8f), scene.Model.Mask.KindBite);

        spray.hardness = 0.3f;
        testWorld.RunFrames(1);
        Assert.Equal(0.5f, scene.Model.Mask.KindBite.Z, 4);
        Assert.Equal(bite.At(0.3f), scene.Model.Mask.KindBite);
    }

    /// <summary>Strokes of one weak sphere over the whole model, each after a frame, until no dirt is left.</summary>
    private static int StrokesToClean(float toughness)
    {
        using var testWorld = new TestWorld();
        var scene = Scene(testWorld, level =>
        {
            level.dirt = DirtKind.Mud;
            level.toughness = toughness;
        });
        testWorld.Build(w =>
        {
            var o = w.CreateObject("Spray");
            var spray = o.AddComponent<ParticlesController>();
            return o.AddComponent<DirtBite>().With("mud", 0.5f).With("spray", spray);
        });
        var strokes = 0;
        // The cap ends the loop when the dirt never goes. The result is then 1000, which the
        // caller's upper bound of 999 for the plain level rejects.
        while (scene.Dirt > 0 && strokes < 1000)
        {
            testWorld.RunFrames(1);
            SphereStroke.Paint(scene.Model.Mask, Vector3.Zero, 10f, 1f, 0.05f);
            strokes++;
        }
        return strokes;
    }

    [Theory]
    [InlineData(1f, 0.25f, 0.125f, 0.5f, 1f)]
    [InlineData(2f, 0.125f, 0.0625f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f, 1f, 2f)]
    public void A_levels_toughness_divides_every_kinds_bite(float toughness, float dust, float mud, float rust, float moss)
    {
        using var testWorld = new TestWorld();
        var scene = Scene(testWorld, level => level.toughness = toughness);
        testWorld.Build(w =>
        {
            var o = w.CreateObject("Spray");
            var spray = o.AddComponent<ParticlesController>();
            // The constant curve makes rust's bite independent of the spray's hardness, which is
            // not set here. Powers of two divide exactly, so whole vectors can be compared: at
            // toughness 2, dust 0.25 becomes 0.125.
            return o.AddComponent<DirtBite>()
                .With("dust", 0.25f).With("mud", 0.125f).With("moss", 1f)
                .With("rust", Curve.Constant(0.5f)).With("spray", spray);
        });

        testWorld.RunFrames(1);

        Assert.Equal(new Vector4(dust, mud, rust, moss), scene.Model.Mask.KindBite);
    }

    [Fact]
    public void A_tougher_level_takes_more_strokes_to_clean_and_a_softer_one_fewer()
    {
        var plain = StrokesToClean(1f);
        var tough = StrokesToClean(2f);
        var soft = StrokesToClean(0.5f);

        // At least 4 strokes keep the ranges below apart: a plain count of 4 allows 7 to 9 for the
        // tough level and 1 to 3 for the soft one. The slack of one stroke absorbs rounding to
        // whole strokes.
        Assert.InRange(plain, 4, 999);
        Assert.InRange(tough, plain * 2 - 1, plain * 2 + 1);
        Assert.InRange(soft, plain / 2 - 1, plain / 2 + 1);
    }
}
