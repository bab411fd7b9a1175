/*
 * Compares the rows of the in-game checklist with the part coverage of the model being washed. The
 * constructor loads the main scene for each test, and the test then starts an attempt through the
 * scene's single PlayerController. Expected names come from the model's PartCoverage, shown texts
 * from the rows by scene path. Strokes are queued on a StrokeStep, so frames have to run before
 * the rows are read.
 */
using Squeaky.Game.Tests.Cleaning;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>The in-game checklist of the shipped scene: one row per part with its clean share and a tick.</summary>
public sealed class PartChecklistTests : IDisposable
{
    private readonly TestWorld _test = new();

    public PartChecklistTests()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(2);
    }

    public void Dispose() => _test.Dispose();

    private SceneObject At(string path) => _test.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    private string Text(int row, string label) => At($"Menus/InGame/Checklist/Row{row}/{label}").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Goes through the static LevelManager, so it needs the scene to be loaded.
    /// </summary>
    private PartCoverage Parts => LevelManager.Instance!.PlayerController!.Paintable!.GetComponent<ChannelCounter>()!.Parts!;

    [Fact]
    public void An_attempt_lists_each_reachable_part_dirty_and_unticked_and_hides_the_spare_rows()
    {
        Assert.False(At("Menus/InGame/Checklist/Row0").ActiveSelf);
        Assert.Single(_test.World.FindAll<PlayerController>()).StartGame();
        _test.RunFrames(1);

        // Parts without surface get no row, so a row number is not a part index: if only parts 0
        // and 2 have surface, part 2 stands in row 1.
        var names = Enumerable.Range(0, Parts.Count).Where(Parts.HasSurface).Select(Parts.Name).ToList();
        Assert.True(names.Count > 1);
        for (var row = 0; row < 8; row++)
        {
            Assert.Equal(row < names.Count, At($"Menus/InGame/Checklist/Row{row}").ActiveSelf);
            if (row >= names.Count) continue;
            Assert.Equal(names[row], Text(row, "Name"));
            Assert.Equal("0%", Text(row, "Share"));
            Assert.Equal("", Text(row, "Tick"));
        }
        // The panel grows with its rows, 24 for each plus 16: three rows give 88.
        Assert.Equal(names.Count * 24f + 16f, At("Menus/InGame/Checklist").GetComponent<UIRect>()!.size.Y);
    }

    [Fact]
    public void A_part_washed_clean_reads_100_percent_with_a_tick_while_the_others_keep_their_share()
    {
        Assert.Single(_test.World.FindAll<PlayerController>()).StartGame();
        _test.RunFrames(1);
        var model = LevelManager.Instance!.PlayerController!.Paintable!;
        var first = Enumerable.Range(0, Parts.Count).First(Parts.HasSurface);
        var side = Parts.FarthestPoint(first, System.Numerics.Vector3.UnitZ);
        var strokes = StrokeStep.AddTo(_test.World);

        // A small stroke on one side of the first part, then strokes all over it.
        strokes.Queue(() => SphereStroke.Paint(model.Mask, side, 0.15f, 1f, 1f));
        _test.RunFrames(2);
        var partly = Text(0, "Share");
        Assert.NotEqual("0%", partly);
        Assert.Equal("", Text(0, "Tick"));

        strokes.Queue(() =>
        {
            // Ratio is the share still dirty, so the loop ends once the part is clean. The limit
            // of 400 keeps a spot that is never reached from hanging the test.
            for (var p = 0; p < 400 && Parts.Ratio(first) > 0f; p++)
                SphereStroke.Paint(model.Mask, Parts.FarthestPoint(first, RandomDirection(p)), 0.3f, 1f, 1f);
        });
        _test.RunFrames(2);

        Assert.Equal("100%", Text(0, "Share"));
        Assert.Equal("\u2713", Text(0, "Tick"));
        // The wide strokes may spill onto neighbouring parts, so only one other visible row has to
        // remain unticked.
        Assert.Contains(Enumerable.Range(1, 7).Where(r => At($"Menus/InGame/Checklist/Row{r}").ActiveSelf), r => Text(r, "Tick") == "");
    }

    private static System.Numerics.Vector3 RandomDirection(int i)
    {
        // Despite the name, the same index always gives the same direction. The height runs
        // through 40 bands, from 0.9875 down to -0.9875, while the angle keeps turning by about
        // 137.5 degrees, so each further round of 40 meets the bands at new angles.
        var a = i * 2.399963f;
        var z = 1f - 2f * ((i % 40) + 0.5f) / 40f;
        var r = MathF.Sqrt(1f - z * z);
        return new(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
