using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

/// <summary>
/// The shipped shop as drawn: the fever card, which does nothing yet, is never the card that catches the eye, whatever
/// the wallet holds and whichever card is finished.
/// </summary>
public sealed class ShopBrightnessTests
{
    private static readonly string[] WorkingCards = ["WaterVolume", "SprayPower", "SprayRadius"];

    [Theory]
    [InlineData(0, null)]
    [InlineData(100_000, null)]
    [InlineData(0, "SprayPower")]
    [InlineData(100_000, "SprayPower")]
    [InlineData(300, "WaterVolume")]
    public void The_fever_card_is_darker_than_every_working_card_in_every_state_of_the_wallet(int money, string? maxed)
    {
        using var test = new TestWorld();
        test.Prefs.SetInt("Money", money);
        if (maxed is not null) test.Prefs.SetInt($"Upgrade_{maxed}_Value", 99);
        test.World.Scenes.Add(GameScenes.Main());
        test.World.LoadSceneNow(0);
        test.RunFrames(12);
        var layout = test.World.Service<UiLayout>();
        layout.Update();

        var fever = Brightness(layout, "Menus/Home/Shop/FeverMode");
        var working = WorkingCards.ToDictionary(c => c, c => Brightness(layout, "Menus/Home/Shop/" + c));

        var states = string.Join(", ", working.Select(w => $"{w.Key} {w.Value:0.000}"));
        var dimmest = working.Values.Min();
        // Clearly below, not a shade: at least a tenth under the dimmest working card.
        Assert.True(fever < dimmest * 0.9f, $"fever {fever:0.000}; {states}");
        // The state was what it says: greyed cards when the wallet cannot pay, a finished one in gold.
        var greyed = WorkingCards.Count(c => Element(layout, "Menus/Home/Shop/" + c).Greyed);
        Assert.Equal(money == 0 ? WorkingCards.Length - (maxed is null ? 0 : 1) : 0, greyed);
    }

    [Fact]
    public void The_measure_sees_a_greyed_card_darker_than_the_same_card_the_wallet_can_pay()
    {
        float Tank(int money)
        {
            using var test = new TestWorld();
            test.Prefs.SetInt("Money", money);
            test.World.Scenes.Add(GameScenes.Main());
            test.World.LoadSceneNow(0);
            test.RunFrames(12);
            var layout = test.World.Service<UiLayout>();
            layout.Update();
            return Brightness(layout, "Menus/Home/Shop/WaterVolume");
        }

        var payable = Tank(1000);
        var greyed = Tank(0);
        Assert.InRange(payable, 0.6f, 1f);
        Assert.InRange(greyed, 0.2f, payable * 0.8f);
    }

    private static UiElement Element(UiLayout layout, string path)
    {
        foreach (var element in layout.Elements)
            if (element.Object.Path == path) return element;
        throw new Xunit.Sdk.XunitException($"{path} is not laid out");
    }

    /// <summary>
    /// The mean relative luminance of what is painted over the card's rounded rectangle, sampled every screen pixel:
    /// the card and every image on it in drawing order, each in the colour the window draws it (greyed, tinted, faded),
    /// its outline inside its edge and its picture's own texels, blended by alpha. Text is left out: its glyphs cover
    /// too little of a card to change the mean, and their coverage is the window's font's to know.
    /// </summary>
    private static float Brightness(UiLayout layout, string cardPath)
    {
        var card = Element(layout, cardPath);
        var layers = new List<UiElement>();
        foreach (var element in layout.Elements)
            if (element.Visible && element.Image is not null && (element.Object.Path == cardPath || element.Object.Path.StartsWith(cardPath + "/", StringComparison.Ordinal)))
                layers.Add(element);

        double sum = 0;
        var samples = 0;
        var rect = card.Rect;
        for (var y = MathF.Floor(rect.Min.Y) + 0.5f; y < rect.Max.Y; y++)
        for (var x = MathF.Floor(rect.Min.X) + 0.5f; x < rect.Max.X; x++)
        {
            var point = new Vector2(x, y);
            if (EdgeDistance(card, point) > 0f) continue;
            var colour = Vector3.Zero;
            foreach (var layer in layers)
            {
                var distance = EdgeDistance(layer, point);
                if (distance > 0f) continue;
                var image = layer.Image!;
                var outlined = image.outlineWidth > 0f && distance > -image.outlineWidth * layer.PixelsPerUnit;
                var paint = layer.Shade(outlined ? image.outlineColor : image.color);
                var rgb = new Vector3(paint.R, paint.G, paint.B);
                var alpha = paint.A;
                if (!outlined && image.texture is { } texture)
                {
                    var texel = Texel(texture, (point - layer.Rect.Min) / layer.Rect.Size);
                    rgb *= new Vector3(texel.X, texel.Y, texel.Z);
                    alpha *= texel.W;
                }
                colour = rgb * alpha + colour * (1f - alpha);
            }
            sum += 0.2126 * Linear(colour.X) + 0.7152 * Linear(colour.Y) + 0.0722 * Linear(colour.Z);
            samples++;
        }
        Assert.True(samples > 1000, $"{cardPath} covers {samples} pixels");
        return (float)(sum / samples);
    }

    /// <summary>Screen pixels from the element's rounded edge: negative inside.</summary>
    private static float EdgeDistance(in UiElement element, Vector2 point)
    {
        var half = element.Rect.Size * 0.5f;
        var radius = Math.Clamp(element.Image!.cornerRadius * element.PixelsPerUnit, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(point - element.Rect.Center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The picture's texel at a place in it (0 to 1, row 0 at the bottom), as 0 to 1 channels.</summary>
    private static Vector4 Texel(ITextureSource texture, Vector2 uv)
    {
        var x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        var at = (y * texture.Width + x) * 4;
        var pixels = texture.Pixels;
        return new Vector4(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) / 255f;
    }

    private static double Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
