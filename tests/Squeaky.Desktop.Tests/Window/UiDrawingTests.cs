using System.Numerics;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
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
        AddButton(world, canvas, "Greyed", new Vector2(390, 700), new Color(1f, 0.15f, 0.1f)).interactable = false;
        var pressed = AddButton(world, canvas, "Pressed", new Vector2(150, 400), Green);
        host.Pointer.Press(new Vector2(150, 400));
        var shot = Path.Combine(_folder, "buttons.png");

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(4, new Dictionary<int, string> { [3] = shot }, UseScriptedPointer: true)));

        Assert.True(pressed.Held);
        var picture = Picture.Load(shot);
        AssertNear(picture.Mean(140, 250, 20, 20), Rgb(Blue), "the plain button's fill");
        AssertNear(picture.Mean(51, 255, 3, 10), Vector3.One, "the plain button's white outline on its left edge");
        // The corner of the bounding box lies outside the 30-pixel rounding: the background shows there.
        AssertNear(picture.Mean(51, 211, 3, 3), Background, "the rounded-off corner");
        // Along the diagonal into the corner, the step from background to outline passes through a blended pixel.
        var diagonal = Enumerable.Range(0, 12).Select(k => Rgb(picture.At(52 + k, 212 + k))).ToList();
        Assert.Contains(diagonal, p => Vector3.Distance(p, Background) > 0.1f && Vector3.Distance(p, Vector3.One) > 0.1f);

        var grey = picture.Mean(380, 250, 20, 20);
        Assert.True(MathF.Abs(grey.X - grey.Y) < 0.02f && MathF.Abs(grey.Y - grey.Z) < 0.02f, $"the greyed button should be grey, not {Picture.Describe(grey)}");

        AssertNear(picture.Mean(140, 550, 20, 20), Rgb(Green) * 0.8f, "the pressed button's darker fill");
        // Pressed, it gives a little: 96 % of 200 pixels leaves its old left edge (x 50..53) to the background.
        AssertNear(picture.Mean(50, 555, 3, 10), Background, "where the pressed button's edge was before it shrank");
    }

    private static Button AddButton(World world, SceneObject canvas, string name, Vector2 centre, Color color)
    {
        var obj = world.CreateObject(name, canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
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

    private static void AssertNear(Vector4 actual, Vector3 expected, string what) =>
        Assert.True(Vector3.Distance(Rgb(actual), expected) < 0.06f, $"Expected {what} to be {expected}, not {Picture.Describe(actual)}.");
}
