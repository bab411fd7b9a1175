using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Image = Squeaky.Platform.UI.Image;

namespace Squeaky.Game.Tests.Scenes;

/// <summary>The paint studio as it ships, run headless: its model prepared, its controls wired to the brush.</summary>
public sealed class StudioSceneTests : IDisposable
{
    private readonly TestWorld _test = new();

    public StudioSceneTests()
    {
        _test.World.Scenes.Add(GameScenes.Studio());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(3);
    }

    public void Dispose() => _test.Dispose();

    private T At<T>(string path) where T : class =>
        (_test.World.FindByPath(path) ?? throw new InvalidOperationException($"no object at {path}")).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    private RecordingGraphicsDevice Device => Assert.IsType<RecordingGraphicsDevice>(_test.World.Service<Graphics>().Device);

    [Fact]
    public void The_model_is_prepared_before_the_first_frame_and_the_airbrush_paints_it_on_layer_six_every_frame()
    {
        var model = At<Paintable>("Model");
        Assert.NotNull(model.UvIslandsRenderTexture);
        Assert.Equal(6, model.SceneObject.Layer);
        Assert.Same(model.ExtendIslandsRenderTexture, model.MeshRenderer!.Material!.GetTexture("_MaskTexture"));

        var islandMaps = Device.Commands.Count(c => c.Kind == GpuCommandKind.DrawRenderer && (float)c.Properties["_PrepareUV"] == 1f);
        Assert.Equal(1, islandMaps);
        var before = Device.Executions;
        _test.RunFrames(5);
        Assert.Equal(before + 5, Device.Executions);
        Assert.False(At<MousePainter>("Airbrush/Nozzle").ControleCleaner);
        Assert.Empty(_test.Errors);
        Assert.Empty(_test.Warnings);
    }

    [Fact]
    public void Swatches_sliders_and_the_toggle_drive_the_brush()
    {
        var brush = At<MousePainter>("Brush");
        var rotator = At<RotateObject>("Model");
        Assert.True(brush.ControleCleaner);
        Assert.False(rotator.rotateCamera);

        Assert.True(At<Button>("Panel/Blue").Click());
        Assert.Equal(At<Image>("Panel/Blue").color, brush.paintColor);

        At<Slider>("Panel/Radius").Value = 0.4f;
        At<Slider>("Panel/Hardness").Value = 0.9f;
        At<Slider>("Panel/Strength").Value = 0.3f;
        _test.RunFrames(1);
        Assert.Equal((0.4f, 0.9f, 0.3f), (brush.radius, brush.hardness, brush.strength));

        At<Toggle>("Panel/Orbit").IsOn = true;
        Assert.False(brush.ControleCleaner);
        Assert.True(rotator.rotateCamera);
    }

    [Fact]
    public void The_clean_button_paints_one_clear_stroke()
    {
        Device.ClearRecord();

        Assert.True(At<Button>("Panel/Clean").Click());

        var clear = Device.Commands.Where(c => c.Kind == GpuCommandKind.DrawRenderer && c.Properties["_PainterColor"] is Color { A: 0 } && (float)c.Properties["_Radius"] == 10000f);
        Assert.Single(clear);
    }

    [Fact]
    public void The_games_debug_panel_opens_the_studio_and_the_studios_game_button_goes_back()
    {
        using var test = new TestWorld();
        test.World.Scenes.Add(GameScenes.Main());
        test.World.Scenes.Add(GameScenes.Studio());
        test.World.LoadSceneNow(0);
        test.RunFrames(2);
        var debug = test.World.FindByPath("Menus/Debug")!;
        debug.SetActive(true);
        test.RunFrames(1);
        // The tester's buttons show during an attempt.
        Assert.Single(test.World.FindAll<PlayerController>()).StartGame();
        test.RunFrames(1);

        Assert.True(debug.Find("Studio")!.GetComponent<Button>()!.Click());
        test.RunFrames(2);

        Assert.Equal(1, test.World.LoadedSceneIndex);
        Assert.NotNull(test.World.FindFirst<Paintable>()!.UvIslandsRenderTexture);

        Assert.True(test.World.FindByPath("Panel/Game")!.GetComponent<Button>()!.Click());
        test.RunFrames(2);

        Assert.Equal(0, test.World.LoadedSceneIndex);
        Assert.Null(test.World.FindFirst<Paintable>());
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void Escape_in_the_studio_goes_back_to_the_game()
    {
        using var test = new TestWorld();
        test.World.Scenes.Add(GameScenes.Main());
        test.World.Scenes.Add(GameScenes.Studio());
        test.World.LoadSceneNow(1);
        test.RunFrames(2);

        test.Host.Pointer.Tap(Squeaky.Platform.Input.KeySet.Escape);
        test.RunFrames(2);

        Assert.Equal(0, test.World.LoadedSceneIndex);
        Assert.Empty(test.Errors);
    }
}
