/*
 * Drives the part tracker, its name flash and the win page label through a scene whose model is
 * two separate quads, Beak and Tail. Build makes the scene and the components under test,
 * StartAttempt opens an attempt, and Wash or Paint hands a stroke to the StrokeStep service and
 * runs the one frame in which it is painted. What the tracker announces through its static
 * PartCleaned event collects in _cleaned, which the tests compare with the sparkle, the flash and
 * the counts. Build has to come before any stroke, since Paint works on the scene's mask.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class PartCleanTrackerTests : IDisposable
{
    // Two flat parts, the beak on the left and the tail on the right, 0.4 apart so a stroke on one misses the other.
    private static readonly Vector3 BeakCentre = new(0.4f, 0.5f, 0);
    private static readonly Vector3 TailCentre = new(1.6f, 0.5f, 0);
    /// <summary>
    /// The farthest corner of a part is 0.64 from its centre and the near edge of the other part
    /// 0.8, so 0.7 covers one part whole and leaves the other untouched.
    /// </summary>
    private const float PartStroke = 0.7f;

    private readonly TestWorld _world = new();
    private readonly List<CleanPart> _cleaned = [];
    private CleaningScene _scene = null!;
    private PartCleanTracker _tracker = null!;
    private ParticleEmitter _sparkle = null!;
    private TextLabel _flash = null!;
    private CanvasGroup _flashGroup = null!;
    private TextLabel _endWin = null!;

    public PartCleanTrackerTests()
    {
        // The event is static and outlives this instance, so Dispose must take the handler off or
        // later tests would still feed this list. Removal works with a fresh _cleaned.Add because
        // delegates with the same target and method are equal.
        PartCleanTracker.PartCleaned += _cleaned.Add;
        StrokeStep.AddTo(_world.World);
    }

    public void Dispose()
    {
        PartCleanTracker.PartCleaned -= _cleaned.Add;
        _world.Dispose();
    }

    [Fact]
    public void A_part_that_comes_clean_sparkles_and_flashes_its_name_once_per_attempt()
    {
        Build();
        _scene.StartAttempt();
        Wash(BeakCentre);

        var beak = Assert.Single(_cleaned);
        // The position is copied from the result itself, so this compares the name and the two
        // numbers; the next check bounds the position.
        Assert.Equal(new CleanPart("Beak", beak.Position, 1, 2), beak);
        Assert.True(Vector3.Distance(beak.Position, BeakCentre) < 0.05f, $"The sparkle is at {beak.Position}.");
        Assert.True(_sparkle.IsEmitting);
        Assert.Equal(beak.Position, _sparkle.Transform.Position);
        Assert.Equal("Beak clean!", _flash.Text);
        Assert.Equal(1f, _flashGroup.Alpha);
        // Sixty frames are two seconds, enough for the flash to fade out while the ten-second tank
        // keeps the attempt running.
        _world.RunFrames(60);
        Assert.Equal(0f, _flashGroup.Alpha);

        Wash(BeakCentre);
        Assert.Single(_cleaned);

        Wash(TailCentre);
        Assert.Equal(["Beak", "Tail"], _cleaned.Select(part => part.Name));
        Assert.Equal("Tail clean!", _flash.Text);
        Assert.Equal(1f, _flashGroup.Alpha);
    }

    [Fact]
    public void The_next_attempt_counts_the_parts_afresh()
    {
        Build();
        _scene.StartAttempt();
        Wash(BeakCentre);
        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();
        _world.RunFrames(1);

        _scene.StartAttempt();
        // Read before another frame runs, so the count must already be zero when StartAttempt
        // returns.
        Assert.Equal(0, _tracker.CleanedCount);
        Wash(BeakCentre);

        Assert.Equal(["Beak", "Beak"], _cleaned.Select(part => part.Name));
        Assert.Equal(1, _tracker.CleanedCount);
    }

    /// <summary>
    /// The rows bracket the 0.005 limit. With the 0.0005 tolerance checked below, the real shares
    /// stay within 0.0060 to 0.0070 and 0.0035 to 0.0045, so rounding cannot carry either across
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0.0065f, false)]
    [InlineData(0.0040f, true)]
    public void A_part_counts_as_clean_at_half_a_percent_of_dirt_or_less(float dirtLeft, bool clean)
    {
        Build(maskSize: 256);
        _scene.StartAttempt();
        var mask = _scene.Model.Mask;
        var parts = _scene.Model.GetComponent<ChannelCounter>()!.Parts!;
        // Washing and re-dirtying share one frame; with a frame between them the beak would be
        // seen wholly clean and announced even in the row that expects no event.
        Paint(() =>
        {
            // Wash everything, then put back dirt on single beak texels until the wanted share is left.
            mask.ClearAll(Squeaky.Platform.Core.Color.Clear);
            var texel = 2f / mask.Width;
            // The mask spans 2 units, so at 256 texels the beak covers 102.4 by 128, about 13107.
            // A share of 0.0065 then means 85 dirty texels and 0.0040 means 52.
            var beakTexels = (0.8f / texel) * (1f / texel);
            var dirty = (int)MathF.Round(dirtLeft * beakTexels);
            for (var i = 0; i < dirty; i++)
            {
                // Fills rows of 80 texel centres, starting 4 texels in from the corner: 85 texels
                // make one full row and 5 of the next. The last column ends near x = 0.66, inside
                // the 0.8 wide beak.
                var point = new Vector3((4 + i % 80 + 0.5f) * texel, (4 + i / 80 + 0.5f) * texel, 0);
                SphereStroke.Paint(mask, point, texel * 0.3f, 1f, 1f, 255);
            }
        });

        Assert.InRange(parts.Ratio(0), dirtLeft - 5e-4f, dirtLeft + 5e-4f);
        // ClearAll washes the tail as well, so the beak is looked up by name rather than by an
        // empty list.
        Assert.Equal(clean, _cleaned.Any(part => part.Name == "Beak"));
    }

    [Fact]
    public void Washing_outside_an_attempt_cleans_no_part()
    {
        Build();
        Wash(BeakCentre);
        _world.RunFrames(1);

        Assert.Empty(_cleaned);
        Assert.Equal("", _flash.Text);
    }

    [Fact]
    public void The_win_page_says_how_many_parts_came_clean_counting_the_winning_stroke()
    {
        Build(minCompletionToWin: 0.9f);
        _scene.StartAttempt();
        Wash(TailCentre);
        // One part is about half of the dirt, short of the 0.9 needed, so the second wash is the
        // winning stroke and the label must already count its part.
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
        Wash(BeakCentre);

        Assert.True(_scene.RunUntil(GameState.EndWin, 2));
        Assert.Equal("2 of 2 parts sparkling clean", _endWin.Text);
        Assert.Equal("", _flash.Text);
    }

    /// <summary>
    /// A straight line through the last two rows falls by 3 per unit of progress and meets full
    /// opacity at two thirds, after the 0.5 row that must still hold.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 0.6f)]
    [InlineData(1f, 0f)]
    public void The_flash_holds_then_fades(float progress, float opacity)
    {
        Assert.Equal(opacity, PartCleanFlash.Opacity(progress), 4);
    }

    private void Build(float minCompletionToWin = 1f, int maskSize = CleaningScene.MaskColumns)
    {
        _scene = CleaningScene.Build(_world, new CleaningSetup
        {
            ModelMesh = TwoParts(), MaskSize = maskSize, MinCompletionToWin = minCompletionToWin,
        });
        (_tracker, _sparkle, _flash, _flashGroup, _endWin) = _world.Build(world =>
        {
            var sparkle = world.CreateObject("Sparkle").AddComponent<ParticleEmitter>();
            // Emission is off at the start, so a sparkle seen later was started by the tracker.
            sparkle.main.playOnAwake = false;
            var tracker = world.CreateObject("Parts").AddComponent<PartCleanTracker>().With("sparkle", sparkle);
            var flashObject = world.CreateObject("Flash");
            var group = flashObject.AddComponent<CanvasGroup>();
            var flash = world.CreateObject("Text", flashObject.Transform).AddComponent<TextLabel>();
            flashObject.AddComponent<PartCleanFlash>();
            var endObject = world.CreateObject("PartsCleaned");
            var end = endObject.AddComponent<TextLabel>();
            endObject.AddComponent<PartsCleanedLabel>().With("tracker", tracker);
            return (tracker, sparkle, flash, group, end);
        });
        _world.RunFrames(2);
    }

    /// <summary>Washes a whole part in the next frame, where the spray would.</summary>
    private void Wash(Vector3 centre) => Paint(() => SphereStroke.Paint(_scene.Model.Mask, centre, PartStroke, 1f, 1f));

    private void Paint(Action stroke)
    {
        _world.World.Service<StrokeStep>().Queue(stroke);
        _world.RunFrames(1);
    }

    /// <summary>Two unit-high quads in the z = 0 plane whose texture coordinates are half their positions.</summary>
    private static Mesh TwoParts()
    {
        Vector3[] positions =
        [
            new(0, 0, 0), new(0.8f, 0, 0), new(0.8f, 1, 0), new(0, 1, 0),
            new(1.2f, 0, 0), new(2, 0, 0), new(2, 1, 0), new(1.2f, 1, 0),
        ];
        // The first two triangles use the beak's vertices and the last two the tail's, matching
        // the part index per triangle in Parts. The winding faces -Z, as the normals do.
        int[] indices = [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6];
        return new Mesh("two-parts", positions, [.. positions.Select(_ => -Vector3.UnitZ)],
            [.. positions.Select(p => new Vector2(p.X, p.Y) / 2)], indices)
        {
            Parts = new TriangleParts(["Beak", "Tail"], [0, 0, 1, 1]),
        };
    }
}
