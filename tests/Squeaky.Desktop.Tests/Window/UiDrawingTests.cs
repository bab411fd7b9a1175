/*
 * Builds small UI worlds in code, runs them through WindowHost in this process and compares areas
 * of the saved screenshot with expected colours. Each test sets up the objects, the pointer and
 * the frame hooks before Run, which returns once the frames are done. Sample positions are worked
 * out by hand from the layout, with y counted from the bottom in the world and rows from the top
 * in the picture. The last test takes no picture: it measures the managed memory allocated while a
 * page is drawn and faded.
 */
using System.Numerics;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Color = Squeaky.Platform.Core.Color;
using Image = Squeaky.Platform.UI.Image;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>Buttons drawn in the real window: rounded, outlined, tinted by state and greyed, checked by pixels.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UiDrawingTests(Xvfb display) : IDisposable
{
    private static readonly Color Blue = new(0.2f, 0.5f, 1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.3f);
    /// <summary>
    /// What the window shows where nothing is drawn; these worlds have no camera, so there is no
    /// sky behind the UI.
    /// </summary>
    private static readonly Vector3 Background = new(40 / 255f, 44 / 255f, 52 / 255f);

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-ui-").FullName;
    private readonly Xvfb _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Buttons_are_rounded_outlined_tinted_while_pressed_and_plainly_grey_when_not_interactable()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Menus");
        canvas.AddComponent<Canvas>();
        // Screen centres (150, 700), (390, 700) and (150, 400) in pixels from the bottom left: rows 260 and 560 from the top.
        AddButton(world, canvas, "Plain", new Vector2(150, 700), Blue);
        // Given a strong red so that a grey result can only come from the button's state, not from
        // its own colour.
        AddButton(world, canvas, "Greyed", new Vector2(390, 700), new Color(1f, 0.15f, 0.1f)).interactable = false;
        var pressed = AddButton(world, canvas, "Pressed", new Vector2(150, 400), Green);
        // Pressed before the run and never released, so the button is still held when the picture
        // is taken. It works because the run uses the scripted pointer instead of the window's
        // mouse.
        host.Pointer.Press(new Vector2(150, 400));
        var shot = Path.Combine(_folder, "buttons.png");

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(4, new Dictionary<int, string> { [3] = shot }, UseScriptedPointer: true)));

        Assert.True(pressed.Held);
        var picture = Picture.Load(shot);
        AssertNear(picture.Mean(140, 250, 20, 20), Rgb(Blue), "the plain button's fill");
        // The button spans x 50..250 and its outline is 6 pixels wide, so x 51..53 lies within the
        // outline. The rows are near the middle of the height, well away from the rounded corners.
        AssertNear(picture.Mean(51, 255, 3, 10), Vector3.One, "the plain button's white outline on its left edge");
        // The corner of the bounding box lies outside the 30-pixel rounding: the background shows there.
        AssertNear(picture.Mean(51, 211, 3, 3), Background, "the rounded-off corner");
        // Along the diagonal into the corner, the step from background to outline passes through a blended pixel.
        var diagonal = Enumerable.Range(0, 12).Select(k => Rgb(picture.At(52 + k, 212 + k))).ToList();
        Assert.Contains(diagonal, p => Vector3.Distance(p, Background) > 0.1f && Vector3.Distance(p, Vector3.One) > 0.1f);

        var grey = picture.Mean(380, 250, 20, 20);
        // Compares the channels with one another, not with a fixed grey, so the exact shade may
        // change without breaking the test.
        Assert.True(MathF.Abs(grey.X - grey.Y) < 0.02f && MathF.Abs(grey.Y - grey.Z) < 0.02f, $"the greyed button should be grey, not {Picture.Describe(grey)}");

        // The expected fill is (0.1, 0.8, 0.3) * 0.8 = (0.08, 0.64, 0.24), far enough from the
        // untinted green to tell them apart within the tolerance.
        AssertNear(picture.Mean(140, 550, 20, 20), Rgb(Green) * 0.8f, "the pressed button's darker fill");
        // Pressed, it gives a little: 96 % of 200 pixels leaves its old left edge (x 50..53) to the background.
        AssertNear(picture.Mean(50, 555, 3, 10), Background, "where the pressed button's edge was before it shrank");
    }

    [DisplayFact]
    public void A_textured_image_keeps_its_rounded_corners_and_a_landscape_window_keeps_the_portrait_layout_whole()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Menus");
        canvas.AddComponent<Canvas>(); // 540 x 960 reference: on 1280 x 720 it scales by 0.75 and is 1707 wide
        var stripes = new Texture2D("stripes", 2, 2);
        stripes.Data.AsSpan().Fill(255);
        // Four bytes per texel, with blue at offset 2: clearing bytes 2, 6, 10 and 14 leaves (255,
        // 255, 0, 255) in all four texels.
        for (var i = 0; i < 4; i++) stripes.Data[i * 4 + 2] = 0; // yellow
        var card = world.CreateObject("Card", canvas.Transform);
        var rect = card.AddComponent<UIRect>();
        rect.size = new Vector2(400, 400); // centred: screen 490..790 x 210..510
        var image = card.AddComponent<Image>();
        image.texture = stripes;
        // At scale 0.75 this is 60 pixels on screen. The corner's arc is centred on (550, 270),
        // and the sample around (494, 214) is about 79 pixels from there, so it must show the
        // background.
        image.cornerRadius = 80f;
        var badge = world.CreateObject("Badge", canvas.Transform);
        var badgeRect = badge.AddComponent<UIRect>();
        // With anchor and pivot both at the corner, the badge follows the real screen edge, not
        // the edge of the portrait layout in the middle. It ends up at x 1220..1280, rows 0..60.
        badgeRect.anchorMin = badgeRect.anchorMax = badgeRect.pivot = Vector2.One; // the top-right corner of the screen
        badgeRect.size = new Vector2(80, 80);
        badge.AddComponent<Image>().color = Blue;
        var shot = Path.Combine(_folder, "landscape.png");
        // The resize happens inside the run because the window must exist first. The picture
        // follows six frames later, at the new size.
        host.BeforeFrame += frame =>
        {
            if (frame == 1) Raylib_cs.Raylib.SetWindowSize(1280, 720);
        };

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(8, new Dictionary<int, string> { [7] = shot }, UseScriptedPointer: true)));

        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        AssertNear(picture.Mean(630, 350, 20, 20), new Vector3(1, 1, 0), "the textured card's middle");
        AssertNear(picture.Mean(492, 212, 4, 4), Background, "the textured card's rounded-off corner");
        AssertNear(picture.Mean(500, 350, 6, 20), new Vector3(1, 1, 0), "the textured card's left edge, away from the corners");
        AssertNear(picture.Mean(1225, 5, 50, 50), Rgb(Blue), "the badge in the top-right corner of the wide window");
        // x 1150..1199 lies left of the badge's edge at 1220. A badge left unscaled would still
        // start at 1200, so its size is settled by neither this sample nor the one above alone.
        AssertNear(picture.Mean(1150, 5, 50, 50), Background, "left of the 60-pixel badge");
    }

    [DisplayFact]
    public void Drawing_a_page_of_tinted_buttons_and_labels_while_it_fades_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Menus");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<CanvasGroup>();
        for (var i = 0; i < 6; i++)
        {
            // Two columns and three rows: i = 5 gives (150 + 240, 150 + 300) = (390, 450).
            var button = AddButton(world, canvas, $"Card{i}", new Vector2(150 + 240 * (i % 2), 150 + 150 * (i / 2)), Blue);
            var label = world.CreateObject("Label", button.Transform);
            label.AddComponent<UIRect>().size = new Vector2(180, 60);
            label.AddComponent<TextLabel>().SetText("$", 100 * i);
        }
        // Rests the pointer on the first button without pressing, so the measured page includes a
        // button under the pointer.
        host.Pointer.Move(new Vector2(150, 150));
        long allocated = 0, before = 0;
        host.BeforeFrame += frame =>
        {
            // Started two frames before the measurement, so that what starting a fade allocates is
            // not counted. It must outlast the run, which the IsFading check at the end confirms.
            if (frame == 10) world.Service<Squeaky.Platform.Tween.Tweener>().Fade(group, 0.2f, 10f);
            // The counter covers this thread alone, and both hooks read it on the thread that runs
            // the frames. From before frame 12 to after frame 41 it spans 30 whole frames, leaving
            // out the first ones, where set-up work may allocate.
            if (frame == 12) before = GC.GetAllocatedBytesForCurrentThread();
        };
        host.AfterFrame += frame =>
        {
            if (frame == 41) allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        };

        // No screenshot is requested, so saving one cannot add to the count.
        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(42, new Dictionary<int, string>(), UseScriptedPointer: true)));

        Assert.True(world.Service<Squeaky.Platform.Tween.Tweener>().IsFading(group));
        Assert.Equal(0, allocated);
    }

    private static Button AddButton(World world, SceneObject canvas, string name, Vector2 centre, Color color)
    {
        var obj = world.CreateObject(name, canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        // Both anchors at the bottom-left corner make anchoredPosition a plain screen position
        // while the canvas scale is 1; the button's middle lies there, so (150, 700) covers x
        // 50..250 and y 650..750.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = centre;
        rect.size = new Vector2(200, 100);
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = 30f;
        image.outlineWidth = 6f;
        image.outlineColor = Color.White;
        return obj.AddComponent<Button>();
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);

    private static Vector3 Rgb(Vector4 color) => new(color.X, color.Y, color.Z);

    /// <summary>
    /// The tolerance is on the distance over all three channels together: 0.06 allows about 15 of
    /// 255 steps if a single channel is off. Alpha is ignored.
    /// </summary>
    private static void AssertNear(Vector4 actual, Vector3 expected, string what) =>
        Assert.True(Vector3.Distance(Rgb(actual), expected) < 0.06f, $"Expected {what} to be {expected}, not {Picture.Describe(actual)}.");
}
