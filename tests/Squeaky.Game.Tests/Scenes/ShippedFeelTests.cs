/*
 * Checks how the shipped main scene is put together, not how its pieces behave in play. The
 * constructor loads the scene and runs two frames, so each test inspects objects that have already
 * started. Lookups go by fixed path or by component type, so moving an object in the scene file
 * breaks them.
 */
using System.Reflection;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Scenes;

/// <summary>Where the shipped scene puts the clean-part moments and the last-dirt help, and its level ladder.</summary>
public sealed class ShippedFeelTests : IDisposable
{
    private readonly TestWorld _test = new();

    public ShippedFeelTests()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(2);
    }

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData("Menus/InGame/PartFlash", typeof(PartCleanFlash))]
    [InlineData("Menus/InGame/TurnArrow", typeof(TurnArrow))]
    [InlineData("Menus/EndWin/Card/PartsCleaned", typeof(PartsCleanedLabel))]
    [InlineData("PartClean", typeof(PartCleanTracker))]
    [InlineData("PartClean", typeof(DirtGlow))]
    public void Each_piece_sits_on_its_page(string path, Type component)
    {
        var found = _test.World.FindByPath(path);

        Assert.NotNull(found);
        // Compares exact types, so a subclass on the object would not count.
        Assert.Contains(found.Components, c => c.GetType() == component);
    }

    [Fact]
    public void The_flash_and_the_arrow_never_take_a_press_that_should_spin_the_model()
    {
        // A graphic that took the pointer would swallow the drag meant for the model beneath it.
        Assert.False(_test.World.FindByPath("Menus/InGame/PartFlash")!.GetComponent<Image>()!.raycastTarget);
        Assert.False(_test.World.FindByPath("Menus/InGame/PartFlash")!.GetComponent<CanvasGroup>()!.blocksPointer);
        Assert.False(_test.World.FindByPath("Menus/InGame/TurnArrow")!.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void The_first_seven_levels_bring_each_model_once_and_each_names_its_parts()
    {
        var levels = _test.World.FindAll<LevelManager>().Single().Levels;
        var templates = levels.Select(level => level.model!).ToList();

        // Order matters here as well as membership, and levels after the seventh are free to
        // repeat a model.
        Assert.Equal(["RubberDuck", "Mailbox", "FireHydrant", "AlarmClock", "Teapot", "ToyCar", "GardenGnome"],
            templates.Take(7).Select(t => t.Name));
        Assert.All(templates, t => Assert.NotNull(t.GetComponent<MeshFilter>()!.mesh!.Parts));
        // The templates carry their parts on the mesh; this checks that the live model's counter
        // received them too.
        Assert.NotNull(_test.World.FindAll<PaintableModel>().Single().GetComponent<ChannelCounter>()!.Parts);
    }
}
