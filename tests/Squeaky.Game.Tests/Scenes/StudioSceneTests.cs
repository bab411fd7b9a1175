/*
 * Runs the shipped paint studio headlessly and checks its model, brush controls, camera and scene
 * changes. The constructor loads the studio as scene 0 and runs three frames; tests that travel
 * between game and studio build a second world with both scenes. Painting is observed through the
 * recording device, which keeps the GPU commands and their properties instead of showing pixels.
 * Controls are found by path and operated as a user would, and the brush is then read directly.
 */
using System.Numerics;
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

    /// <summary>
    /// Throws separate messages for a missing object and a missing component, so a failure shows
    /// whether the path or the set-up is wrong.
    /// </summary>
    private T At<T>(string path) where T : class =>
        (_test.World.FindByPath(path) ?? throw new InvalidOperationException($"no object at {path}")).GetComponent<T>()
        ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>
    /// Asserts the device's type, so a world running on another device fails here and not on a
    /// later cast.
    /// </summary>
    private RecordingGraphicsDevice Device => Assert.IsType<RecordingGraphicsDevice>(_test.World.Service<Graphics>().Device);

    [Fact]
    public void The_model_is_prepared_before_the_first_frame_and_the_airbrush_paints_it_on_layer_six_every_frame()
    {
        var model = At<Paintable>("Model");
        Assert.NotNull(model.UvIslandsRenderTexture);
        Assert.Equal(6, model.SceneObject.Layer);
        // The material must show the texture with extended islands, not the raw mask, so the very
        // same object is expected.
        Assert.Same(model.ExtendIslandsRenderTexture, model.MeshRenderer!.Material!.GetTexture("_MaskTexture"));

        // A draw with "_PrepareUV" 1 builds the island map and one with 0 paints. Nothing has
        // cleared the record since loading, so the count covers preparation and the first three
        // frames.
        var islandMaps = Device.Commands.Count(c => c.Kind == GpuCommandKind.DrawRenderer && (float)c.Properties["_PrepareUV"] == 1f);
        Assert.Equal(1, islandMaps);
        var before = Device.Executions;
        _test.RunFrames(5);
        // No input is given, so the one execution in each frame comes from the airbrush.
        Assert.Equal(before + 5, Device.Executions);
        Assert.False(At<MousePainter>("Airbrush/Nozzle").ControleCleaner);
        Assert.Empty(_test.Errors);
        Assert.Empty(_test.Warnings);
    }

    [Fact]
    public void Leaving_the_studio_frees_every_texture_its_model_made_and_the_shared_material_shows_none_of_them()
    {
        var model = At<Paintable>("Model");
        var material = model.MeshRenderer!.Material!;
        // The references are collected while the model still exists; after the scene change it
        // could no longer be asked for them.
        RenderTexture[] made = [model.MaskRenderTexture!, model.ExtendIslandsRenderTexture!, model.UvIslandsRenderTexture!, model.SupportTexture!];
        // Added after the studio, so it gets index 1. It builds nothing, which leaves the clean-up
        // of the old scene as the only work to observe.
        _test.World.Scenes.Add(new SceneSource("empty", _ => { }));

        // The change is carried out as frames run, hence the single frame before the checks.
        _test.World.LoadScene(1);
        _test.RunFrames(1);

        Assert.All(made, texture => Assert.True(texture.IsReleased, $"{texture} is still held"));
        Assert.All(made, texture => Assert.Contains(texture, Device.Released));
        // The shared material outlives the scene, so it must have let go of textures that are now
        // released.
        Assert.All(made, texture => Assert.False(material.Samples(texture)));
        Assert.Empty(_test.Errors);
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
        // The brush picks up the slider values on the next frame, whereas the swatch above and the
        // toggle below act at once.
        _test.RunFrames(1);
        Assert.Equal((0.4f, 0.9f, 0.3f), (brush.radius, brush.hardness, brush.strength));

        // Orbiting and painting share the pointer, so turning one on must turn the other off.
        At<Toggle>("Panel/Orbit").IsOn = true;
        Assert.False(brush.ControleCleaner);
        Assert.True(rotator.rotateCamera);
    }

    [Fact]
    public void The_swatch_of_the_brushs_colour_and_only_it_wears_the_ring()
    {
        string[] swatches = ["Panel/Red", "Panel/Orange", "Panel/Yellow", "Panel/Green", "Panel/Blue", "Panel/Purple", "Panel/White", "Panel/Black"];
        // A local function, so each call reads the outlines again; comparing the full list shows
        // that the old ring went as well as that the new one came.
        string[] Ringed() => swatches.Where(p => At<Image>(p).outlineWidth > 0f).ToArray();

        Assert.Equal(["Panel/Red"], Ringed()); // the brush starts red
        Assert.True(At<Button>("Panel/Blue").Click());
        Assert.Equal(["Panel/Blue"], Ringed());
        Assert.True(At<Button>("Panel/White").Click());
        Assert.Equal(["Panel/White"], Ringed());
    }

    [Fact]
    public void Orbiting_keeps_the_model_where_the_studio_opens_on_it_in_the_middle_and_as_large()
    {
        var camera = Squeaky.Platform.Rendering.Camera.MainOf(_test.World)!;
        var model = _test.World.FindByPath("Model")!.Transform;
        // The orbit puts the camera 10 units back from the model; the studio starts there, so the first drag
        // neither shrinks the model nor moves it off the middle.
        Assert.Equal(10f, Vector3.Distance(camera.Transform.Position, model.Position), 3);
        // Viewport coordinates run from 0 to 1, so 0.5 on both axes is the middle of the screen
        // whatever its size.
        var onScreen = camera.WorldToViewportPoint(model.Position);
        Assert.Equal(0.5f, onScreen.X, 3);
        Assert.Equal(0.5f, onScreen.Y, 3);
    }

    [Fact]
    public void The_clean_button_paints_one_clear_stroke()
    {
        // Drops the airbrush strokes recorded since loading. No frame is run after this, so new
        // ones cannot mix with the click's own stroke.
        Device.ClearRecord();

        Assert.True(At<Button>("Panel/Clean").Click());

        // A clearing stroke is recognised by a fully transparent colour together with a radius of
        // 10000.
        var clear = Device.Commands.Where(c => c.Kind == GpuCommandKind.DrawRenderer && c.Properties["_PainterColor"] is Color { A: 0 } && (float)c.Properties["_Radius"] == 10000f);
        Assert.Single(clear);
    }

    [Fact]
    public void The_games_debug_panel_opens_the_studio_and_the_studios_game_button_goes_back()
    {
        // A separate world is needed because the shared one holds only the studio; here the game
        // is scene 0 and the studio scene 1, the indices checked below.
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
        // The studio's model must be prepared on this route too, not only when the studio is the
        // first scene loaded.
        Assert.NotNull(test.World.FindFirst<Paintable>()!.UvIslandsRenderTexture);

        Assert.True(test.World.FindByPath("Panel/Game")!.GetComponent<Button>()!.Click());
        test.RunFrames(2);

        Assert.Equal(0, test.World.LoadedSceneIndex);
        // The game scene has no Paintable, so finding one here would mean that the studio's
        // objects were left behind.
        Assert.Null(test.World.FindFirst<Paintable>());
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void Escape_in_the_studio_goes_back_to_the_game()
    {
        using var test = new TestWorld();
        test.World.Scenes.Add(GameScenes.Main());
        test.World.Scenes.Add(GameScenes.Studio());
        // Starts directly in the studio, so the return to scene 0 does not rely on having come
        // from the game.
        test.World.LoadSceneNow(1);
        test.RunFrames(2);

        test.Host.Pointer.Tap(Squeaky.Platform.Input.KeySet.Escape);
        test.RunFrames(2);

        Assert.Equal(0, test.World.LoadedSceneIndex);
        Assert.Empty(test.Errors);
    }
}
