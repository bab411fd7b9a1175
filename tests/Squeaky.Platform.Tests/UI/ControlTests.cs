/*
 * Checks the controls that react to a pointer: joystick, slider and toggle. Tests build a small
 * UiScene, feed it presses, moves and releases in screen pixels, run frames so that the controls
 * respond, and then compare the control's value, its moved or hidden parts and what its listeners
 * heard. Sizes and positions are given in reference units, which match screen pixels except in the
 * joystick test, where the screen is twice as large.
 */
using System.Numerics;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

public sealed class ControlTests
{
    private static readonly Vector2 Centre = new(270, 300);

    /// <summary>
    /// Offsets longer than 1 are scaled down to length 1, so (3, 4), of length 5, becomes (0.6,
    /// 0.8). Shorter ones pass unchanged, and zero stays zero instead of being divided by its
    /// length.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(-10f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_joystick_direction_is_the_offset_up_to_length_one(float x, float y, float dx, float dy)
    {
        var direction = Joystick.DirectionFor(new Vector2(x, y));
        Assert.Equal(dx, direction.X, 5);
        Assert.Equal(dy, direction.Y, 5);
        Assert.True(direction.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void A_joystick_takes_the_press_follows_the_pointer_within_its_ring_and_springs_back_on_release()
    {
        using var scene = new UiScene(1080, 1920); // two screen pixels per reference pixel
        var canvas = scene.AddCanvas("Controls");
        var ring = scene.AddImage(canvas, "Stick", new Vector2(135, 150), new Vector2(200, 200));
        var knob = scene.AddImage(ring, "Knob", new Vector2(100, 100), new Vector2(60, 60)).GetComponent<UIRect>()!;
        // Moves the anchor from the ring's bottom-left corner, where AddImage puts it, to its
        // middle, so a zero anchoredPosition means the knob is at rest in the centre.
        knob.anchorMin = knob.anchorMax = new Vector2(0.5f, 0.5f);
        knob.anchoredPosition = Vector2.Zero;
        var stick = ring.AddComponent<Joystick>();
        stick.knob = knob;
        var centre = new Vector2(270, 300); // (135, 150) on screen pixels at scale 2
        scene.Frames(1);

        // An offset of (60, 80) over a radius of 200 gives (0.3, 0.4).
        scene.Host.Pointer.Press(centre + new Vector2(60, 80)); // the ring's radius is 200 screen pixels
        scene.Frames(1);
        Assert.True(scene.World.Input.PressTakenByUi);
        Assert.Equal(0.3f, stick.Direction.X, 4);
        Assert.Equal(0.4f, stick.Direction.Y, 4);

        // The offset is 2.5 radii long, so the direction is cut to (0.6, 0.8). The knob stops at
        // 100 reference units along it, which is (60, 80), or (120, 160) on screen.
        scene.Host.Pointer.Move(centre + new Vector2(300, 400)); // far outside the ring
        scene.Frames(1);
        Assert.Equal(0.6f, stick.Direction.X, 4);
        Assert.Equal(0.8f, stick.Direction.Y, 4);
        Assert.True(Vector2.Distance(new Vector2(60, 80), knob.anchoredPosition) < 1e-3f); // the ring's edge, in reference pixels
        // Another frame runs before the drawn rectangle is read, so that layout has seen the
        // knob's new position.
        scene.Frames(1);
        Assert.True(scene.World.Service<UiLayout>().TryFind(knob.SceneObject, out var drawn));
        Assert.True(Vector2.Distance(centre + new Vector2(120, 160), drawn.Rect.Center) < 1e-3f);

        scene.Host.Pointer.Release();
        scene.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// The track runs from x = 170 to 370 and stands for 0 to 10, so 320 gives 150 / 200 × 10 =
    /// 7.5. A release at 500 is past the end and is held at 10, which shows that a drag keeps
    /// control after leaving the track.
    /// </summary>
    [Theory]
    [InlineData(170f, 0f)]
    [InlineData(270f, 5f)]
    [InlineData(320f, 7.5f)]
    [InlineData(500f, 10f)]
    public void An_interactable_slider_follows_a_drag_and_tells_its_listeners(float releaseX, float value)
    {
        using var scene = new UiScene();
        var canvas = scene.AddCanvas("Controls");
        var track = scene.AddImage(canvas, "Volume", Centre, new Vector2(200, 30));
        var slider = track.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.interactable = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        scene.PressDragRelease(Centre + new Vector2(-90, 0), new Vector2(releaseX, Centre.Y));

        Assert.Equal(value, slider.value, 4);
        // The drag may report values on its way, so just the last one heard is compared.
        Assert.Equal(value, heard[^1], 4);
    }

    [Fact]
    public void A_gauge_slider_ignores_the_pointer_and_its_handle_sits_at_the_value()
    {
        using var scene = new UiScene();
        var canvas = scene.AddCanvas("Hud");
        var gauge = scene.AddImage(canvas, "Water", Centre, new Vector2(200, 30));
        var handle = scene.AddImage(gauge, "Handle", Vector2.Zero, new Vector2(10, 30)).GetComponent<UIRect>()!;
        handle.anchorMin = new Vector2(0f, 0.5f);
        handle.anchorMax = new Vector2(0f, 0.5f);
        var slider = gauge.AddComponent<Slider>();
        slider.handleRect = handle;
        slider.Value = 0.25f;

        // This tap is at 90% of the track. The slider was not made interactable, so its value must
        // stay at 0.25, with the handle a quarter along: 170 + 50 = 220.
        scene.Tap(Centre + new Vector2(80, 0));

        Assert.Equal(0.25f, slider.value);
        Assert.True(scene.World.Service<UiLayout>().TryFind(handle.SceneObject, out var drawn));
        Assert.Equal(Centre.X - 100f + 50f, drawn.Rect.Center.X, 3);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_shows_its_checkmark_only_when_on_and_tells_its_listeners()
    {
        using var scene = new UiScene();
        var canvas = scene.AddCanvas("Controls");
        var box = scene.AddImage(canvas, "Sound", Centre, new Vector2(60, 60));
        var check = scene.AddImage(box, "Check", new Vector2(30, 30), new Vector2(40, 40)).GetComponent<Image>()!;
        var toggle = box.AddComponent<Toggle>();
        toggle.checkmark = check;
        // Sets the starting state before a listener is added, so the list holds nothing but the
        // results of taps.
        toggle.SetIsOnWithoutNotify(false);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        scene.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The checkmark now lies over the tapped point, being a child centred in the box, and the
        // click must still reach the toggle.
        scene.Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.interactable = false;
        scene.Tap(Centre);

        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], heard);
    }
}
