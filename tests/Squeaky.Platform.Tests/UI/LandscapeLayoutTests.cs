using System.Numerics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

public sealed class LandscapeLayoutTests
{
    /// <summary>A 540 x 960 canvas (960 x 540 when wide) with one button placed differently for a wide screen.</summary>
    private static (UiScene Scene, UiElement Element) LayOut(int width, int height, bool landscapeReference)
    {
        var scene = new UiScene(width, height);
        var page = scene.AddCanvas("Page");
        var canvas = page.GetComponent<Canvas>()!;
        if (landscapeReference) (canvas.landscapeReferenceWidth, canvas.landscapeReferenceHeight) = (960, 540);
        var button = scene.AddButton(page, "Play", new Vector2(270, 100), new Vector2(200, 80), []);
        var wide = button.SceneObject.AddComponent<LandscapeRect>();
        wide.anchorMin = wide.anchorMax = wide.pivot = new Vector2(1, 0);
        wide.anchoredPosition = new Vector2(-20, 20);
        wide.size = new Vector2(240, 90);
        var layout = scene.World.Service<UiLayout>();
        layout.Update();
        Assert.True(layout.TryFind(button.SceneObject, out var element));
        return (scene, element);
    }

    [Theory]
    // Tall: the portrait place, scaled by the smaller ratio of screen to 540 x 960.
    [InlineData(540, 960, true, 170, 60, 200, 80)]
    [InlineData(1080, 1920, true, 340, 120, 400, 160)]
    // Wide: the landscape place against 960 x 540; 1280 x 720 is 4/3 of it, 800 x 600 is 5/6 (the height is spare).
    [InlineData(1280, 720, true, 1280 - (20 + 240) * 4f / 3, 20 * 4f / 3, 240 * 4f / 3, 90 * 4f / 3)]
    [InlineData(800, 600, true, 800 - (20 + 240) * 5f / 6, 20 * 5f / 6, 240 * 5f / 6, 90 * 5f / 6)]
    // A square screen is not wide; a canvas without a landscape reference keeps its one layout everywhere.
    [InlineData(960, 960, true, 170, 60, 200, 80)]
    [InlineData(1920, 960, false, 170, 60, 200, 80)]
    public void A_rect_takes_its_landscape_placement_only_on_a_wide_screen_of_a_canvas_that_has_one(
        int width, int height, bool landscapeReference, float x, float y, float w, float h)
    {
        var (scene, element) = LayOut(width, height, landscapeReference);
        using var _ = scene;

        Assert.Equal(x, element.Rect.Min.X, 2);
        Assert.Equal(y, element.Rect.Min.Y, 2);
        Assert.Equal(w, element.Rect.Size.X, 2);
        Assert.Equal(h, element.Rect.Size.Y, 2);
    }

    [Fact]
    public void A_resize_across_the_square_switches_the_placement_and_the_pointer_follows_it()
    {
        var (scene, _) = LayOut(540, 960, landscapeReference: true);
        using var __ = scene;
        var clicks = new List<string>();
        scene.World.FindByPath("Page/Play")!.GetComponent<Button>()!.AddListener(() => clicks.Add("Play"));

        scene.World.Screen.Width = 1280;
        scene.World.Screen.Height = 720;
        scene.Frames(1);
        scene.Tap(new Vector2(270, 100)); // where it was: nothing there now
        scene.Tap(new Vector2(1280 - 180, 80)); // inside its landscape place
        scene.Frames(1);

        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_landscape_scale_shrinks_the_rect_and_its_text_about_its_pivot()
    {
        using var scene = new UiScene(1280, 720);
        var page = scene.AddCanvas("Page");
        (page.GetComponent<Canvas>()!.landscapeReferenceWidth, page.GetComponent<Canvas>()!.landscapeReferenceHeight) = (960, 540);
        var title = scene.AddRect(page, "Title", new Vector2(270, 100), new Vector2(200, 80));
        var wide = title.AddComponent<LandscapeRect>();
        wide.anchorMin = wide.anchorMax = wide.pivot = Vector2.Zero;
        wide.size = new Vector2(300, 90);
        wide.scale = 0.5f;
        var label = scene.AddRect(title, "Text", new Vector2(150, 45), new Vector2(300, 90));
        label.AddComponent<TextLabel>().Text = "Squeaky!";
        var layout = scene.World.Service<UiLayout>();
        layout.Update();

        Assert.True(layout.TryFind(title, out var outer));
        Assert.True(layout.TryFind(label, out var inner));
        Assert.Equal(new ScreenRect(Vector2.Zero, new Vector2(200, 60)), outer.Rect);
        Assert.Equal(outer.Rect, inner.Rect);
        Assert.Equal(4f / 3 * 0.5f, inner.PixelsPerUnit, 4); // text is drawn at half the canvas's scale
    }

    [Theory]
    [InlineData(540, 960, 40f)]
    [InlineData(960, 960, 40f)]
    [InlineData(1280, 720, 28f)]
    public void The_camera_takes_its_landscape_view_on_a_wide_screen(int width, int height, float expected)
    {
        using var scene = new UiScene(width, height);
        var camera = scene.World.CreateObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.landscapeFieldOfView = 28f;

        Assert.Equal(expected, camera.CurrentFieldOfView);
        // The projection and the screen-to-world conversion agree on it: a point at the top edge maps back there.
        var top = camera.ScreenToWorldPoint(new Vector3(width / 2f, height, 5f));
        Assert.Equal(height, camera.WorldToScreenPoint(top).Y, 1);
        var tan = MathF.Tan(float.DegreesToRadians(expected) / 2f);
        Assert.Equal(5f * tan, top.Y - camera.Transform.Position.Y, 3);
    }
}
