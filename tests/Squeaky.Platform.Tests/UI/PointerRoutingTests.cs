/*
 * Checks which button receives the pointer, how a button looks while it does, and how the canvas
 * maps onto the screen. The routing tests build a small UiScene, feed positions through the host's
 * pointer and run frames, since input is seen and clicks are delivered as frames pass. A click is
 * observed through the list handed to AddButton, which gains the button's name. The layout test
 * calls UiLayout directly, and the last test repeats the same pointer movement to prove that a
 * warmed-up scene allocates nothing.
 */
using System.Numerics;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 540 x 960 reference canvas. It serves both as a canvas position and as a
    /// pointer position, which agree only while the canvas scale is 1.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Size = new(200, 80);

    /// <summary>
    /// Each value is one change to a scene with a single button at Centre, so a failing row points
    /// to one rule.
    /// </summary>
    public enum Setup
    {
        Alone,
        CoveredBySibling,
        CoveredByNonBlockingGroup,
        UnderNonInteractableGroup,
        UnderFadingGroup,
        NotInteractable,
        CanvasDisabled,
        ObjectInactive,
        CoveredByHigherCanvasEarlierInHierarchy,
        LowerCanvasDrawnLater,
        HiddenByZeroAlpha,
        CoverThatCatchesNothing,
    }

    /// <summary>
    /// The two expectations are separate because a press can belong to the UI without firing
    /// anything: a cover or a greyed button still keeps it from the game behind. Only a disabled
    /// canvas or an inactive object leaves nothing there to take the press.
    /// </summary>
    [Theory]
    [InlineData(Setup.Alone, true, true)]
    [InlineData(Setup.CoveredBySibling, false, true)]
    [InlineData(Setup.CoveredByNonBlockingGroup, true, true)]
    [InlineData(Setup.UnderNonInteractableGroup, false, true)]
    [InlineData(Setup.UnderFadingGroup, false, true)]
    [InlineData(Setup.NotInteractable, false, true)]
    [InlineData(Setup.CanvasDisabled, false, false)]
    [InlineData(Setup.ObjectInactive, false, false)]
    [InlineData(Setup.CoveredByHigherCanvasEarlierInHierarchy, false, true)]
    [InlineData(Setup.LowerCanvasDrawnLater, true, true)]
    [InlineData(Setup.HiddenByZeroAlpha, false, true)]
    [InlineData(Setup.CoverThatCatchesNothing, true, true)]
    public void A_tap_fires_the_topmost_button_only_when_it_can_take_the_pointer(Setup setup, bool fires, bool takenByUi)
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        // This canvas has to be made before "Menus", so that hierarchy order alone would put it
        // underneath and only its sort order of 5 can bring it on top.
        if (setup == Setup.CoveredByHigherCanvasEarlierInHierarchy)
            scene.AddImage(scene.AddCanvas("Top", sortOrder: 5), "Cover", Centre, Size);
        var canvas = scene.AddCanvas("Menus");
        var page = scene.World.CreateObject("Page", canvas.Transform);
        var group = page.AddComponent<CanvasGroup>();
        var button = scene.AddButton(page, "Start", Centre, Size, clicks);
        switch (setup)
        {
            case Setup.CoveredBySibling:
                // Half the size is enough, because the tap lands at Centre, which the cover still
                // contains. Being added after the button puts it in front.
                scene.AddImage(page, "Cover", Centre, Size * 0.5f);
                break;
            case Setup.CoveredByNonBlockingGroup:
                var overlay = scene.World.CreateObject("Overlay", canvas.Transform);
                // The image itself would catch the pointer; its group's setting lets the press
                // through to the button below.
                overlay.AddComponent<CanvasGroup>().blocksPointer = false;
                scene.AddImage(overlay, "Cover", Centre, Size);
                break;
            case Setup.UnderNonInteractableGroup:
                group.interactable = false;
                break;
            case Setup.UnderFadingGroup:
                // The fade lasts far longer than the few frames of this test, so the group is
                // still fading when the tap arrives.
                scene.World.Service<Tweener>().Fade(group, 1f, 10f);
                break;
            case Setup.NotInteractable:
                button.interactable = false;
                break;
            case Setup.CanvasDisabled:
                canvas.GetComponent<Squeaky.Platform.UI.Canvas>()!.Enabled = false;
                break;
            case Setup.ObjectInactive:
                button.SceneObject.SetActive(false);
                break;
            case Setup.LowerCanvasDrawnLater:
                // The reverse of the higher canvas case: created last, yet its sort order of -1
                // keeps it below the button.
                scene.AddImage(scene.AddCanvas("Below", sortOrder: -1), "Cover", Centre, Size);
                break;
            case Setup.HiddenByZeroAlpha:
                // An invisible group stops its button from firing but still takes the press,
                // unlike an inactive object.
                group.alpha = 0f;
                break;
            case Setup.CoverThatCatchesNothing:
                scene.AddImage(page, "Hand", Centre, Size).GetComponent<Image>()!.raycastTarget = false;
                break;
        }
        scene.Frames(1);

        // The button's own answer, asked before any press, has to agree with what the tap then
        // does, covered cases included.
        Assert.Equal(fires, button.CanFireNow);
        scene.Host.Pointer.Press(Centre);
        scene.Frames(1);
        Assert.Equal(takenByUi, scene.World.Input.PressTakenByUi);
        scene.Host.Pointer.Release(Centre);
        scene.Frames(1);
        Assert.Equal(takenByUi, scene.World.Input.PressTakenByUi); // the release frame still belongs to the press
        // Ownership of the press ends one frame after the release frame, which is why the flag is
        // checked again only after this.
        scene.Frames(1);

        Assert.Equal(fires ? ["Start"] : [], clicks);
        Assert.False(scene.World.Input.PressTakenByUi);
    }

    /// <summary>
    /// Offsets are from the centre of "Start", which reaches 100 to each side and 40 up and down.
    /// So (200, 0) is off it, (300, 0) is the centre of "Other", and (60, 20) is still inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200, 0, false)] // pressed on it, dragged off, released off
    [InlineData(200, 0, 0, 0, false)] // pressed off, released on it
    [InlineData(0, 0, 300, 0, false)] // dragged onto the other button and released there
    [InlineData(0, 0, 60, 20, true)] // moved but released still on it
    public void A_click_is_a_press_and_a_release_on_the_same_button(float fromX, float fromY, float toX, float toY, bool clicked)
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var canvas = scene.AddCanvas("Menus");
        scene.AddButton(canvas, "Start", Centre, Size, clicks);
        // "Other" writes to a list of its own that nobody reads, so the assertion sees clicks on
        // "Start" alone.
        scene.AddButton(canvas, "Other", Centre + new Vector2(300, 0), Size, []);

        scene.PressDragRelease(Centre + new Vector2(fromX, fromY), Centre + new Vector2(toX, toY));

        Assert.Equal(clicked ? ["Start"] : [], clicks);
    }

    [Fact]
    public void Hover_and_press_tint_the_buttons_own_image_and_a_greyed_button_greys_what_is_on_it()
    {
        using var scene = new UiScene();
        var canvas = scene.AddCanvas("Menus");
        var button = scene.AddButton(canvas, "Buy", Centre, Size, []);
        var icon = scene.AddImage(button.SceneObject, "Icon", Centre, new Vector2(20, 20));
        // Looks the element up afresh on each call, because tint, size and greying are those of
        // the latest layout.
        UiElement Element(Squeaky.Platform.Scene.SceneObject obj)
        {
            Assert.True(scene.World.Service<UiLayout>().TryFind(obj, out var element));
            return element;
        }

        scene.Host.Pointer.Move(Centre);
        scene.Frames(1);
        Assert.True(button.Hovered);
        Assert.Equal(button.highlightedColor, Element(button.SceneObject).Tint);

        scene.Host.Pointer.Press(Centre);
        scene.Frames(1);
        var pressed = Element(button.SceneObject);
        Assert.Equal(button.pressedColor, pressed.Tint);
        // The pressed size is applied about the centre, so the width changes while the centre
        // stays put.
        Assert.Equal(Size.X * button.pressedScale, pressed.Rect.Size.X, 3);
        Assert.Equal(Centre, pressed.Rect.Center);

        // Switched off while the pointer is still held down on it; greying must win over the
        // pressed look and reach the icon, which is only a child.
        button.interactable = false;
        scene.Frames(1);
        Assert.True(Element(button.SceneObject).Greyed);
        Assert.True(Element(icon).Greyed);
        // A strong red shows the greying best: its unequal channels must come out equal.
        var shade = Element(icon).Shade(new Squeaky.Platform.Core.Color(1f, 0.1f, 0.1f));
        Assert.Equal(shade.R, shade.G);
        Assert.Equal(shade.G, shade.B);
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960. For 1280 x 720 that is min(2.37,
    /// 0.75) = 0.75, and for 540 x 1200 it is min(1, 1.25) = 1, leaving spare height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(540, 1200, 1f)]
    public void The_reference_canvas_fits_the_screen_whole_and_edge_anchors_reach_the_screen_edges(int width, int height, float scale)
    {
        using var scene = new UiScene(width, height);
        var canvas = scene.AddCanvas("Menus");
        var middle = scene.AddRect(canvas, "Middle", Vector2.Zero, new Vector2(100, 40));
        middle.GetComponent<UIRect>()!.anchorMin = middle.GetComponent<UIRect>()!.anchorMax = new Vector2(0.5f, 0.5f);
        var corner = scene.AddRect(canvas, "Corner", new Vector2(-10, -10), new Vector2(50, 50));
        var cornerRect = corner.GetComponent<UIRect>()!;
        // Anchor and pivot both sit at the maximum corner, so the offset of -10 is a margin from
        // the screen's edge, scaled with the canvas: at 0.75 the corner lands at (1272.5, 712.5)
        // on a 1280 x 720 screen.
        cornerRect.anchorMin = cornerRect.anchorMax = cornerRect.pivot = Vector2.One;
        var layout = scene.World.Service<UiLayout>();

        layout.Update();

        Assert.True(layout.TryFind(middle, out var m));
        Assert.Equal(new Vector2(width, height) * 0.5f, m.Rect.Center);
        Assert.Equal(new Vector2(100, 40) * scale, m.Rect.Size);
        Assert.True(layout.TryFind(corner, out var c));
        Assert.Equal(new Vector2(width, height) - new Vector2(10, 10) * scale, c.Rect.Max);
        Assert.Equal(scale, c.PixelsPerUnit);
        // The whole reference rectangle is on screen.
        Assert.True(540 * scale <= width && 960 * scale <= height);
    }

    [Fact]
    public void Routing_layout_and_fades_allocate_nothing_per_frame()
    {
        using var scene = new UiScene();
        var canvas = scene.AddCanvas("Menus");
        var page = scene.World.CreateObject("Page", canvas.Transform);
        var group = page.AddComponent<CanvasGroup>();
        for (var i = 0; i < 8; i++) scene.AddButton(page, $"B{i}", new Vector2(270, 100 + 90 * i), Size, []);
        var tweener = scene.World.Service<Tweener>();
        scene.Host.Pointer.Move(Centre);
        scene.Frames(3);
        // Long enough to outlast both passes. The IsFading check at the end proves that the
        // measured frames really included a running fade.
        tweener.Fade(group, 0f, 100f);
        scene.Frames(2);
        // The same frames once unmeasured: whatever is made once (a first call's setup, say) is made before the count.
        MoveAcross(scene);

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        MoveAcross(scene);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(tweener.IsFading(group));
        Assert.Equal(0, allocated);
    }

    private static void MoveAcross(UiScene scene)
    {
        // Moves one unit each way per frame, up to (19, 19), so every frame has a new position to
        // route. In the allocation test the pointer stays on B4, which spans 420 to 500 in Y.
        for (var i = 0; i < 20; i++)
        {
            scene.Host.Pointer.Move(Centre + new Vector2(i, i));
            scene.Frames(1);
        }
    }
}
