/*
 * Draws the same two labels in two window runs, one after a call to WindowHost.PrepareAhead and
 * one without it, and requires the two screenshots to match in every pixel. Draw builds a fresh
 * world for each run and returns its picture, and AddLabel places one line of text in that world.
 * The runs differ only in that call and in the screenshot's name.
 */
using System.Numerics;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The font's glyphs rasterised on a worker thread before the window opens draw exactly as those made with the window open.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FontAheadWindowTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-font-").FullName;
    private readonly Xvfb _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Text_drawn_with_glyphs_made_ahead_is_pixel_for_pixel_the_text_made_in_place()
    {
        // The run without preparation goes first, so this test has not yet called PrepareAhead
        // when it draws.
        var inPlace = Draw("in-place.png", ahead: false);
        var ahead = Draw("ahead.png", ahead: true);

        Assert.Equal((inPlace.Width, inPlace.Height), (ahead.Width, ahead.Height));
        var bright = 0;
        for (var y = 0; y < inPlace.Height; y++)
        for (var x = 0; x < inPlace.Width; x++)
        {
            // Equality is exact, with no tolerance, so counting bright pixels in one picture
            // covers both.
            Assert.Equal(inPlace.At(x, y), ahead.At(x, y));
            if (inPlace.At(x, y).X > 0.8f) bright++;
        }
        // Both sizes of raster drew: small text through the smaller one's mipmaps, the title through the large one.
        Assert.InRange(bright, 2000, inPlace.Width * inPlace.Height / 3);
    }

    private Picture Draw(string name, bool ahead)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Menus");
        canvas.AddComponent<Canvas>();
        AddLabel(world, canvas, "Small", new Vector2(270, 800), 14, "Wash it. Spin it. Make it shine. 0123456789 $ €");
        AddLabel(world, canvas, "Title", new Vector2(270, 500), 110, "Squeaky!");
        var shot = Path.Combine(_folder, name);
        // This has to come before Run, which opens the window.
        if (ahead) WindowHost.PrepareAhead();

        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(3, new Dictionary<int, string> { [2] = shot }, UseScriptedPointer: true)));
        return Picture.Load(shot);
    }

    private static void AddLabel(Platform.Scene.World world, Platform.Scene.SceneObject canvas, string name, Vector2 centre, float size, string text)
    {
        var obj = world.CreateObject(name, canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = centre;
        // The height follows the font size: 14 gives 19.6 and 110 gives 154.
        rect.size = new Vector2(520, size * 1.4f);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.fontSize = size;
    }
}
