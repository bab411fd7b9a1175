/*
 * Runs small worlds, built in code, in a real window and checks the saved screenshots or the state
 * left in the world and host. A typical test fills a HeadlessHost's world, passes it to
 * WindowHost.Run through RunAndCapture or Run, and reads the PNG back as a Picture. Changes during
 * a run are made in handlers keyed on the frame number, which have to be attached before it
 * starts. Frames count from 0, so a shot must name a frame below the limit.
 */
using System.Numerics;
using Raylib_cs;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Color = Squeaky.Platform.Core.Color;
using Image = Squeaky.Platform.UI.Image;
using Material = Squeaky.Platform.Rendering.Material;
using Texture2D = Squeaky.Platform.Rendering.Texture2D;
using static Squeaky.Desktop.Tests.Window.TestScene;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>Opens the real window on the test display and checks what it draws in saved screenshots.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Nothing in this class creates the directory, so Dispose checks
    /// for it before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"squeaky-window-{Guid.NewGuid():N}");
    /// <summary>
    /// Kept so that the test without a display can publish the working display's name again.
    /// </summary>
    private readonly Xvfb _display;

    // The fixture makes sure a display exists before any window opens.
    public WindowHostTests(Xvfb display)
    {
        _display = display;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void A_scene_shows_the_sky_above_a_lit_floor_and_a_red_ball_lit_from_the_sun_side()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var camera = AddCamera(world, new Vector3(0, 0.8f, -6));
        AddSun(world);
        AddMesh(world, "Floor", MeshBuilder.Box(new Vector3(40, 0.2f, 40)), new Vector3(0, -1.1f, 0), Lit("grass", new Color(0.35f, 0.7f, 0.25f)));
        AddMesh(world, "Ball", MeshBuilder.Sphere(1f, 48, 24), Vector3.Zero, Lit("red", new Color(0.85f, 0.12f, 0.1f)));

        var picture = RunAndCapture(host, frames: 30, shotFrame: 29);

        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (picture.Width, picture.Height));
        var top = picture.Mean(0, 0, picture.Width, 40);
        Assert.True(top.Z > top.X + 0.15f && top.Z > top.Y, $"The top rows should be sky blue, not {Picture.Describe(top)}.");
        var nearHorizon = picture.Mean(0, 400, 100, 20);
        // Blue minus red measures the sky's depth of colour. One flat colour gives the same
        // difference at both heights and fails the 0.1 margin.
        Assert.True(top.Z - top.X > nearHorizon.Z - nearHorizon.X + 0.1f,
            $"The sky should pale towards the horizon: top {Picture.Describe(top)}, near the horizon {Picture.Describe(nearHorizon)}.");
        var bottom = picture.Mean(0, picture.Height - 60, picture.Width, 60);
        Assert.True(bottom.Y > bottom.X + 0.1f && bottom.Y > bottom.Z + 0.1f, $"The bottom rows should be the green floor, not {Picture.Describe(bottom)}.");

        var centre = ScreenPoint(camera, Vector3.Zero, picture);
        var ball = picture.Mean(centre.X - 5, centre.Y - 5, 10, 10);
        Assert.True(ball.X > 0.45f && ball.X > 2 * ball.Y && ball.X > 2 * ball.Z, $"The ball's centre should be red, not {Picture.Describe(ball)}.");

        // Front points of the ball, one turned towards the sun (upper left), one away from it (lower right).
        var towardsSun = ScreenPoint(camera, Vector3.Normalize(new Vector3(-0.5f, 0.5f, -0.7f)) * 0.98f, picture);
        // The two directions differ only in the signs of x and y, so both points are equally deep.
        // The factor 0.98 keeps them just inside the ball's surface: this one is about (0.49,
        // -0.49, -0.69).
        var awayFromSun = ScreenPoint(camera, Vector3.Normalize(new Vector3(0.5f, -0.5f, -0.7f)) * 0.98f, picture);
        var lit = picture.Mean(towardsSun.X - 2, towardsSun.Y - 2, 4, 4).X;
        var shaded = picture.Mean(awayFromSun.X - 2, awayFromSun.Y - 2, 4, 4).X;
        Assert.True(lit > shaded * 1.25f, $"The sun side should be brighter: {lit:0.00} against {shaded:0.00} on the far side.");
        // The ratio above would also pass with a black far side, so this sets a lower limit.
        Assert.True(shaded > 0.15f, $"The shaded side should stay soft, not go black: {shaded:0.00}.");
    }

    [DisplayFact]
    public void Ui_is_laid_out_from_the_bottom_left_in_reference_pixels_scaled_to_fit_and_reaching_the_screen_edges()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        // Reference 200 x 480 on a 540 x 960 window: the smaller ratio (2) scales it, and the canvas is 270 wide, so
        // left-anchored images sit at the window's left edge and centred ones in its middle.
        var canvas = AddCanvas(world, "Canvas", sortOrder: 0);
        AddImage(world, canvas, "Corner", new Vector2(0, 0), new Vector2(10, 15), new Vector2(50, 25), new Color(1, 0, 1));
        var bar = AddImage(world, canvas, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20), new Color(0.1f, 0.1f, 0.1f));
        var slider = bar.SceneObject.AddComponent<Slider>();
        // The bar is 100 units wide, so 0.25 leaves 25 units, or 50 pixels at scale 2: screen x
        // 170..220. The samples below end at 215 and start again at 230, clear of that edge.
        slider.Value = 0.25f;
        var fill = AddImage(world, bar.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0, 1, 0));
        // AddImage put both anchors in the bar's bottom-left corner. Moving this one to the
        // opposite corner stretches the fill over the whole bar, which the slider then has to cut
        // to its value.
        fill.anchorMax = Vector2.One;
        slider.fillRect = fill;
        var faded = world.CreateObject("Faded", canvas.Transform);
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        AddImage(world, faded, "Hidden", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(40, 40), new Color(1, 1, 0));

        // The canvas listed first sorts above the later one, so drawing in hierarchy order would show red.
        var above = AddCanvas(world, "Above", sortOrder: 5);
        AddImage(world, above, "Blue", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(40, 40), new Color(0, 0, 1));
        var below = AddCanvas(world, "Below", sortOrder: 1);
        AddImage(world, below, "Red", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(40, 40), new Color(1, 0, 0));
        var labelBack = AddImage(world, canvas, "LabelBack", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(160, 40), new Color(0, 0, 0));
        var label = world.CreateObject("Label", labelBack.Transform);
        var labelRect = label.AddComponent<UIRect>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.size = Vector2.Zero;
        var text = label.AddComponent<TextLabel>();
        text.Text = "Squeaky";
        text.fontSize = 24;

        var picture = RunAndCapture(host, frames: 5, shotFrame: 4);

        // Corner: reference (10..60, 15..40) → screen x 20..120, y 30..80 from the bottom, rows 880..930 from the top.
        AssertColor(picture.Mean(25, 885, 90, 40), new Vector3(1, 0, 1), "the bottom-left image");
        // Without the flip, y 30..80 from the bottom would be taken as rows 30..80 from the top,
        // and this sample would hit the image.
        AssertNotColor(picture.Mean(25, 30, 90, 40), new Vector3(1, 0, 1), "the place the bottom-left image would take if y were not flipped");
        // Column 12 lies left of the image's edge at 20, so this fails if the 10 unit margin is
        // lost.
        Assert.NotEqual(new Vector3(1, 0, 1), Rgb(picture.At(12, 905)));
        // Bar: reference centre (100, 240), 100 x 20 → screen x 170..370, rows 460..500; the fill covers its first quarter.
        AssertColor(picture.Mean(175, 470, 40, 20), new Vector3(0, 1, 0), "the slider fill");
        AssertColor(picture.Mean(230, 470, 130, 20), new Vector3(0.1f, 0.1f, 0.1f), "the slider background past its value");
        AssertNotColor(picture.Mean(310, 130, 40, 40), new Vector3(1, 1, 0), "an image under a fully faded canvas group");
        // Both squares: reference x 80..120, y 380..420 → screen x 230..310, rows 120..200.
        AssertColor(picture.Mean(240, 130, 60, 60), new Vector3(0, 0, 1), "the canvas with the higher sort order");
        // Label: white text on a black strip at screen x 110..430, rows 680..760.
        var bright = CountPixels(picture, 110, 680, 320, 80, p => p.X > 0.8f && p.Y > 0.8f && p.Z > 0.8f);
        // The lower bound shows that text was drawn; the upper one, half of the strip's 25600
        // pixels, rules out a strip filled with white.
        Assert.InRange(bright, 200, 320 * 80 / 2);
    }

    [DisplayFact]
    public void Grime_follows_the_mask_and_only_the_rows_reported_changed_are_uploaded()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        AddSun(world);
        var mask = new Texture2D("mask", 8, 8) { Repeat = false };
        // The mask has 8 x 8 texels of 4 bytes. The wash below clears the last byte of each four,
        // so 255 there means fully dirty.
        mask.Data.AsSpan().Fill(255);
        var grime = new Material("grime", Material.GrimeShader) { Color = new Color(0.3f, 0.6f, 1f) };
        grime.SetTexture(PaintableModel.MaskProperty, mask);
        grime.SetColor(PaintableModel.GrimeColorProperty, new Color(0.6f, 0.4f, 0.2f));
        AddMesh(world, "Quad", FacingQuad(), Vector3.Zero, grime);

        var dirtyShot = Path.Combine(_folder, "dirty.png");
        var washedShot = Path.Combine(_folder, "washed.png");
        var exit = Run(host, frames: 20, new Dictionary<int, string> { [5] = dirtyShot, [19] = washedShot }, beforeFrame: frame =>
        {
            if (frame != 10) return;
            // Wash every texel but report only rows 0..3, the half at v < 0.5 (the bottom of the quad).
            for (var i = 3; i < mask.Data.Length; i += 4) mask.Data[i] = 0;
            // Rows 4..7 are now clean in memory but not reported. Uploading the whole texture
            // would clean the top half on screen too and fail the last check.
            mask.MarkRowsChanged(0, 4);
        });
        Assert.Equal(0, exit);

        var dirty = Picture.Load(dirtyShot);
        var washed = Picture.Load(washedShot);
        // A unit is about 166 pixels at this distance, so the samples' centres, 200 pixels above
        // and below the middle, are 1.2 units from it: v is about 0.8 and 0.2, well away from the
        // washed edge at 0.5.
        Assert.True(IsGrime(dirty.Mean(260, 270, 20, 20)) && IsGrime(dirty.Mean(260, 670, 20, 20)), "A fully dirty mask should show grime all over.");
        var washedBottom = washed.Mean(260, 670, 20, 20);
        Assert.True(washedBottom.Z > washedBottom.X + 0.2f, $"The washed bottom half should show the clean blue, not {Picture.Describe(washedBottom)}.");
        Assert.True(IsGrime(washed.Mean(260, 270, 20, 20)), "The top half's rows were not reported changed, so it should still show grime.");
    }

    [DisplayFact]
    public void Particles_are_round_camera_facing_sprites_blended_back_to_front()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        // The near emitter comes first in the hierarchy, so drawing in that order would put the far one on top.
        AddEmitter(world, "Near", Vector3.Zero, new Color(0, 0, 1, 0.7f));
        AddEmitter(world, "Far", new Vector3(0, 0, 2), new Color(1, 0, 0, 0.7f));

        var picture = RunAndCapture(host, frames: 10, shotFrame: 9);

        var centre = picture.Mean(265, 475, 10, 10);
        // With flat alpha 0.7 and the sky left out, blue over red gives 0.7 blue and 0.3 * 0.7 =
        // 0.21 red; the wrong order swaps the two numbers.
        Assert.True(centre.Z > centre.X + 0.2f, $"The near blue sprite should cover the far red one, not {Picture.Describe(centre)}.");
        // The near sprite's square reaches about 166 pixels from the centre each way; this point lies inside the
        // square but outside the disc, so it shows the sky as it is at that height away from the sprites.
        var corner = picture.Mean(270 + 135, 480 - 135, 4, 4);
        // The sky changes with height, so the reference comes from the same rows, at a column
        // beyond the near sprite's reach.
        var sky = picture.Mean(2, 480 - 135, 4, 4);
        // 135 pixels each way is inside the square's 166, but the diagonal distance is 135 * 1.41,
        // about 191, and so outside the disc.
        Assert.True(Vector3.Distance(Rgb(corner), Rgb(sky)) < 0.03f, $"Outside the disc the sky {Picture.Describe(sky)} should show, not {Picture.Describe(corner)}.");
        var inside = picture.Mean(270 + 50, 480 - 50, 4, 4);
        Assert.True(Vector3.Distance(Rgb(inside), Rgb(sky)) > 0.2f, $"Inside the disc the sprite should show, not the sky {Picture.Describe(inside)}.");
    }

    [DisplayFact]
    public void The_window_mouse_reaches_the_world_with_y_up_and_the_screen_matches_the_window()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        var seen = Vector2.Zero;
        var screen = (0, 0);
        host.BeforeFrame += frame =>
        {
            // Moved early and read at frame 6, which leaves a few frames for the position to pass
            // through the window system into the world's input.
            if (frame == 2) Raylib.SetMousePosition(100, 200);
        };
        host.AfterFrame += frame =>
        {
            if (frame != 6) return;
            seen = world.Input.PointerPosition;
            screen = (world.Screen.Width, world.Screen.Height);
        };
        var exit = WindowHost.Run(host, new WindowRunOptions(8, new Dictionary<int, string>(), UseScriptedPointer: false));

        Assert.Equal(0, exit);
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), screen);
        // Window y grows downwards and world y upwards: 200 from the top of a 960 high window is
        // 760.
        Assert.Equal(new Vector2(100, WindowHost.DefaultHeight - 200), seen);
    }

    [DisplayFact]
    public void A_quit_the_game_asks_for_ends_the_run_after_that_frame_and_escape_alone_does_not()
    {
        using var host = new HeadlessHost();
        AddCamera(host.World, new Vector3(0, 0, -5));
        host.BeforeFrame += frame =>
        {
            // Escape belongs to the game now (back, pause): the window does not close on it.
            if (frame == 1) host.Pointer.Tap(KeySet.Escape);
            if (frame == 3) host.World.Service<QuitRequest>().Ask();
        };

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(50, new Dictionary<int, string>(), UseScriptedPointer: true)));

        // Frames 0 to 3 have run, the asking one included. Closing on Escape would give a smaller
        // count, and ignoring the request would give the limit of 50.
        Assert.Equal(4, host.Frame);
    }

    [DisplayFact]
    public void The_screen_and_the_screenshots_follow_a_resized_window()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        var screen = (0, 0);
        var shot = Path.Combine(_folder, "resized.png");
        var exit = Run(host, frames: 12, new Dictionary<int, string> { [11] = shot },
            beforeFrame: frame =>
            {
                // The window system applies the resize, so the size is read only at frame 11, the
                // same frame as the screenshot.
                if (frame == 2) Raylib.SetWindowSize(400, 700);
                if (frame == 11) screen = (world.Screen.Width, world.Screen.Height);
            });

        Assert.Equal(0, exit);
        Assert.Equal((400, 700), screen);
        var picture = Picture.Load(shot);
        Assert.Equal((400, 700), (picture.Width, picture.Height));
    }

    [DisplayFact]
    public void Without_a_display_it_returns_1_and_says_why_on_stderr()
    {
        var error = new StringWriter();
        var previousError = Console.Error;
        // Opening a window has to fail, so the published name points at a display that is not
        // there. This name and Console.Error are shared with the tests that follow, so the finally
        // block puts both back even when the run throws.
        Xvfb.Publish(":9999");
        Console.SetError(error);
        int exit;
        try
        {
            exit = WindowHost.Run(new HeadlessHost(), new WindowRunOptions(1, new Dictionary<int, string>(), true));
        }
        finally
        {
            Console.SetError(previousError);
            Xvfb.Publish(_display.Display);
        }

        Assert.Equal(1, exit);
        Assert.Contains("could not open a window", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks the exit code before loading, so a failed run is not reported as a missing picture.
    /// The file name is fixed: a second call in one test writes to the same path.
    /// </summary>
    private Picture RunAndCapture(HeadlessHost host, int frames, int shotFrame)
    {
        var shot = Path.Combine(_folder, "shot.png");
        Assert.Equal(0, Run(host, frames, new Dictionary<int, string> { [shotFrame] = shot }));
        return Picture.Load(shot);
    }

    /// <summary>
    /// The handler stays attached to the host after the run, so running the same host again would
    /// call it again; the tests use a new host for each run.
    /// </summary>
    private static int Run(HeadlessHost host, int frames, Dictionary<int, string> screenshots, Action<int>? beforeFrame = null)
    {
        if (beforeFrame is not null) host.BeforeFrame += beforeFrame;
        return WindowHost.Run(host, new WindowRunOptions(frames, screenshots, UseScriptedPointer: true));
    }

    /// <summary>Where a world point lands in the picture, rows counted from the top.</summary>
    private static (int X, int Y) ScreenPoint(Camera camera, Vector3 world, Picture picture)
    {
        var screen = camera.WorldToScreenPoint(world);
        // The cast cuts off the fraction before the flip: a screen y of 600.7 in a picture 960
        // high becomes 600 and then row 360.
        return ((int)screen.X, picture.Height - (int)screen.Y);
    }

    private static SceneObject AddCanvas(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        // The same reference size for each canvas makes them scale alike, so equal positions on
        // two canvases overlap and the sort order decides which is seen.
        canvas.referenceWidth = 200;
        canvas.referenceHeight = 480;
        canvas.sortOrder = sortOrder;
        return obj;
    }

    /// <summary>An image whose rectangle's pivot sits on its anchor point (both <paramref name="anchor"/>).</summary>
    private static UIRect AddImage(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = world.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UIRect>();
        // Equal anchors keep the parent from stretching the rectangle, so size is its true size.
        // With anchor (0.5, 1), position (0, -60) and height 40 on a canvas 480 high, it spans y
        // 380..420.
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = position;
        rect.size = size;
        obj.AddComponent<Image>().color = color;
        return rect;
    }

    /// <summary>One still particle, 2 units across, at the position.</summary>
    private static void AddEmitter(World world, string name, Vector3 position, Color color)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var emitter = obj.AddComponent<ParticleEmitter>();
        // No speed and a sphere of radius 0 hold the particle at the emitter's own position, and
        // the lifetime outlasts the short run. With the steady rate at 0, the burst of one at time
        // 0 is the only source.
        emitter.main.startSpeed = 0f;
        emitter.main.startLifetime = 100f;
        emitter.main.startSize = 2f;
        emitter.main.startColor = color;
        emitter.shape.shapeType = EmitterShape.Sphere;
        emitter.shape.radius = 0f;
        emitter.emission.rateOverTime = 0f;
        emitter.emission.SetBursts([new Burst(0f, 1f)]);
    }

    /// <summary>
    /// The grime colour (0.6, 0.4, 0.2) has more red than blue and the clean one (0.3, 0.6, 1) has
    /// less, so comparing the two channels tells them apart under the light.
    /// </summary>
    private static bool IsGrime(Vector4 color) => color.X > color.Z + 0.1f;

    private static Vector3 Rgb(Vector4 color) => new(color.X, color.Y, color.Z);

    /// <summary>
    /// The distance spans three channels together: 0.04 off in each gives about 0.07 and passes,
    /// 0.05 in each gives about 0.09 and fails. Alpha is ignored.
    /// </summary>
    private static void AssertColor(Vector4 actual, Vector3 expected, string what) =>
        Assert.True(Vector3.Distance(Rgb(actual), expected) < 0.08f, $"Expected {what} to be {expected}, not {Picture.Describe(actual)}.");

    /// <summary>
    /// A colour between AssertColor's 0.08 and this 0.3 fails both checks, so a slightly wrong
    /// shade does not pass as a different colour.
    /// </summary>
    private static void AssertNotColor(Vector4 actual, Vector3 unexpected, string what) =>
        Assert.True(Vector3.Distance(Rgb(actual), unexpected) > 0.3f, $"Expected {what} not to be {unexpected}, but it is {Picture.Describe(actual)}.");

    /// <summary>
    /// Counts instead of averaging, because glyphs fill an unknown share of the area. The far edges
    /// are left out: x 110 with width 320 covers 110..429.
    /// </summary>
    private static int CountPixels(Picture picture, int x, int y, int width, int height, Func<Vector4, bool> match)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
            for (var column = x; column < x + width; column++)
                if (match(picture.At(column, row))) count++;
        return count;
    }
}
