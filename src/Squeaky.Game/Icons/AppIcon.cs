using System.Numerics;
using Squeaky.Platform.Rendering;
using static Squeaky.Game.Icons.IconArt;
using static Squeaky.Game.Icons.Shapes;

namespace Squeaky.Game.Icons;

/// <summary>
/// The game's own icon, painted like the UI icons: a sky-blue tile with a water drop and a glint. It is painted
/// at each size a system asks for (the window, the Windows and macOS icon files, the Linux PNG) rather than
/// scaled from one picture, so small sizes stay sharp.
/// </summary>
public static class AppIcon
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    /// <summary>The icon as a square RGBA picture, row 0 at the bottom.</summary>
    public static Texture2D Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        var ink = Hex("#1f2d4d");
        var canvas = new IconCanvas(size, ink);
        float Tile(Vector2 p) => RoundedBox(p, new(0.5f, 0.5f), new(0.46f, 0.46f), 0.2f);
        float Drop(Vector2 p)
        {
            ReadOnlySpan<Vector2> tip = [new(0.3f, 0.44f), new(0.5f, 0.86f), new(0.7f, 0.44f)];
            return SmoothUnion(Circle(p, new(0.5f, 0.37f), 0.24f), Polygon(p, tip), 0.05f);
        }
        canvas.Fill(Tile, p => Gradient(p, "#2f86e8", "#8fdcff", 0.05f, 0.95f));
        canvas.Fill(p => Drop(p) - 0.035f, ink);
        canvas.Fill(Drop, p => Gradient(p, "#bfe9ff", "#ffffff", 0.15f, 0.8f));
        canvas.Fill(p => Arc(p, new(0.5f, 0.37f), 0.15f, 0.028f, MathF.PI * 0.95f, MathF.PI * 1.35f), Hex("#5cc2ff"));
        ReadOnlySpan<Vector2> glint =
        [
            new(0.78f, 0.9f), new(0.8f, 0.8f), new(0.9f, 0.78f), new(0.8f, 0.76f),
            new(0.78f, 0.66f), new(0.76f, 0.76f), new(0.66f, 0.78f), new(0.76f, 0.8f),
        ];
        var star = glint.ToArray();
        canvas.Fill(p => Polygon(p, star), Hex("#ffffff"));
        return canvas.ToTexture("Icon/App");
    }
}
