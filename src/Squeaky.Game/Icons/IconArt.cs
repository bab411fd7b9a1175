/*
 * Composes icons from signed distance functions, negative inside a shape, painted as layers where
 * a later one covers those before it. Register hands the lazies in All to the asset library, and
 * the first read of a lazy's value runs its painter, which ends in ToTexture. The painters share
 * only fixed colours and the size, so they can run on different threads. In the distance formulas,
 * subtracting a number grows a shape by that much, adding one shrinks it, and MathF.Max keeps only
 * the overlap. Painters usually lay a grown dark silhouette first, then colours, then highlights.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;
using static Squeaky.Game.Icons.Shapes;

namespace Squeaky.Game.Icons;

/// <summary>
/// The game's icons, painted in code: the four upgrades, the tutorial hand, a coin, a water drop, a lock for
/// tank capacity still to buy, a star for the win and a glint for the cleaned share. Each is built once per process and shared.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Shapes are given in unit coordinates, so another size rescales the art without touching a
    /// painter. One pixel is 1/192, about 0.005 units.
    /// </summary>
    private const int Size = 192;

    private static readonly Color Ink = Hex("#1f2d4d");
    private static readonly Color Highlight = new(1f, 1f, 1f, 0.75f);

    /// <summary>
    /// Lazy's default mode runs a painter once even when two threads ask together, and also keeps
    /// an exception it throws. Each name here is repeated in its painter's ToTexture call, so
    /// rename both together.
    /// </summary>
    private static readonly (string Name, Lazy<Texture2D> Texture)[] All =
    [
        ("Icon/WaterVolume", new(WaterVolume)),
        ("Icon/SprayPower", new(SprayPower)),
        ("Icon/SprayRadius", new(SprayRadius)),
        ("Icon/FeverMode", new(FeverMode)),
        ("Icon/Hand", new(Hand)),
        ("Icon/Coin", new(Coin)),
        ("Icon/Drop", new(Drop)),
        ("Icon/Lock", new(Lock)),
        ("Icon/Star", new(Star)),
        ("Icon/Sparkle", new(Sparkle)),
    ];

    /// <summary>
    /// Reads the names only, so listing them paints nothing.
    /// </summary>
    public static IEnumerable<string> Names => All.Select(icon => icon.Name);

    /// <summary>Makes every icon available to scene files as "procedural:Icon/NAME", each painted ahead on a worker thread.</summary>
    public static void Register(AssetLibrary assets)
    {
        // Passes the lazy itself, not its value, so this loop does not paint on the calling
        // thread.
        foreach (var (name, texture) in All) assets.RegisterTextureAhead(name, texture);
    }

    /// <summary>A jerrycan with water inside: a bigger tank.</summary>
    private static Texture2D WaterVolume()
    {
        var canvas = new IconCanvas(Size, Ink);
        float Body(Vector2 p) => RoundedBox(p, new(0.5f, 0.44f), new(0.31f, 0.34f), 0.09f);
        float Cap(Vector2 p) => RoundedBox(p, new(0.5f, 0.86f), new(0.11f, 0.06f), 0.03f);
        // Growing the union gives one outline around both parts. The body ends at y 0.78 and the
        // cap starts at 0.80, so the gap between them stays ink.
        canvas.Fill(p => Union(Body(p), Cap(p)) - 0.035f, Ink);
        canvas.Fill(Cap, Hex("#ff8a3d"));
        canvas.Fill(Body, Hex("#e4f4ff"));
        // The overlap of the body and everything below a wavy line: the water surface swings
        // between y 0.475 and 0.525.
        canvas.Fill(p => MathF.Max(Body(p), p.Y - (0.5f + 0.025f * MathF.Sin(p.X * 22f))), p => Gradient(p, "#2f86e8", "#5cc2ff", 0.1f, 0.55f));
        canvas.Fill(p => Capsule(p, new(0.3f, 0.22f), new(0.3f, 0.62f), 0.028f), Highlight);
        canvas.Fill(p => Capsule(p, new(0.62f, 0.66f), new(0.7f, 0.66f), 0.02f), Hex("#9fb4d0"));
        return canvas.ToTexture("Icon/WaterVolume");
    }

    /// <summary>A lightning bolt: a harder spray.</summary>
    private static Texture2D SprayPower()
    {
        ReadOnlySpan<Vector2> bolt =
        [
            new(0.6f, 0.94f), new(0.22f, 0.45f), new(0.47f, 0.45f), new(0.36f, 0.06f), new(0.8f, 0.58f), new(0.54f, 0.58f),
        ];
        // A lambda cannot capture a span, so the points are copied to an array.
        var points = bolt.ToArray();
        var canvas = new IconCanvas(Size, Ink);
        // Growing by 0.015 rounds the tips, and the outline adds 0.04. The top tip at 0.94 thus
        // reaches 0.995, just inside the canvas.
        canvas.FillOutlined(p => Polygon(p, points) - 0.015f, Hex("#ffd23f"), Ink, 0.04f);
        // A paler facet: the bolt shrunk by 0.03 and cut off right of x 0.48.
        canvas.Fill(p => MathF.Max(Polygon(p, points) + 0.03f, p.X - 0.48f), Hex("#fff3b0"));
        return canvas.ToTexture("Icon/SprayPower");
    }

    /// <summary>A nozzle with a widening fan of spray: a wider cone.</summary>
    private static Texture2D SprayRadius()
    {
        var origin = new Vector2(0.5f, 0.16f);
        float Fan(Vector2 p)
        {
            var v = p - origin;
            // X and Y are swapped on purpose: the angle is 0 straight up and grows to either side,
            // so Abs makes the fan symmetric.
            var angle = MathF.Atan2(v.X, v.Y);
            var wedge = MathF.Abs(angle) - 0.62f;
            // Multiplying by the length turns radians into a distance along the arc, which keeps
            // the outline about equally wide near the nozzle and far out. The other two terms
            // limit the radius to 0.12..0.7.
            return MathF.Max(MathF.Max(v.Length() - 0.7f, -v.Length() + 0.12f), wedge * v.Length());
        }
        float Nozzle(Vector2 p) => RoundedBox(p, new(0.5f, 0.12f), new(0.12f, 0.09f), 0.04f);
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(p => Fan(p) - 0.035f, Ink);
        canvas.Fill(Fan, p => Gradient(p, "#5cc2ff", "#c8ecff", 0.2f, 0.85f));
        for (var i = 0; i < 3; i++)
        {
            var r = 0.3f + i * 0.15f;
            // Arc measures from +x, so straight up is PI/2 here. The half-angle 0.45 stays below
            // the fan's 0.62, which keeps the round ends inside it.
            canvas.Fill(p => Arc(p, origin, r, 0.018f, MathF.PI / 2 - 0.45f, MathF.PI / 2 + 0.45f), Hex("#ffffffd0"));
        }
        canvas.FillOutlined(Nozzle, Hex("#ff8a3d"), Ink, 0.035f);
        return canvas.ToTexture("Icon/SprayRadius");
    }

    /// <summary>A flame: fever mode.</summary>
    private static Texture2D FeverMode()
    {
        var canvas = new IconCanvas(Size, Ink);
        // Height runs from the circle's centre to the apex: 0.36 + 0.54 puts the main tip at y
        // 0.9. The triangle's lower corners lie 0.94 radii from the centre, inside the circle, so
        // they do not stick out.
        float Flame(Vector2 p, Vector2 centre, float radius, float height)
        {
            var body = Circle(p, centre, radius);
            ReadOnlySpan<Vector2> tip = [new(centre.X - radius * 0.92f, centre.Y + radius * 0.2f), new(centre.X + radius * 0.15f, centre.Y + height), new(centre.X + radius * 0.92f, centre.Y + radius * 0.2f)];
            return SmoothUnion(body, Polygon(p, tip), radius * 0.35f);
        }
        float Outer(Vector2 p) => SmoothUnion(Flame(p, new(0.5f, 0.36f), 0.27f, 0.54f), Flame(p, new(0.3f, 0.42f), 0.1f, 0.28f), 0.05f);
        canvas.Fill(p => Outer(p) - 0.035f, Ink);
        canvas.Fill(Outer, p => Gradient(p, "#e8413a", "#ff9a3d", 0.1f, 0.9f));
        canvas.Fill(p => Flame(p, new(0.52f, 0.3f), 0.14f, 0.3f), p => Gradient(p, "#ffd23f", "#fff3b0", 0.15f, 0.55f));
        return canvas.ToTexture("Icon/FeverMode");
    }

    /// <summary>A hand with its index finger up, the tutorial's finger.</summary>
    private static Texture2D Hand()
    {
        var canvas = new IconCanvas(Size, Ink);
        float Shape(Vector2 p)
        {
            var finger = Capsule(p, new(0.42f, 0.5f), new(0.42f, 0.86f), 0.075f);
            var palm = RoundedBox(p, new(0.52f, 0.31f), new(0.19f, 0.19f), 0.1f);
            // A plain union keeps a crease between the two folded fingers, where a smooth one
            // would blend them.
            var knuckles = Union(Capsule(p, new(0.55f, 0.46f), new(0.55f, 0.52f), 0.065f),
                Capsule(p, new(0.67f, 0.42f), new(0.67f, 0.47f), 0.06f));
            var thumb = Capsule(p, new(0.36f, 0.3f), new(0.23f, 0.44f), 0.065f);
            return SmoothUnion(SmoothUnion(finger, palm, 0.04f), SmoothUnion(knuckles, thumb, 0.02f), 0.03f);
        }
        canvas.Fill(p => Shape(p) - 0.035f, Ink);
        canvas.Fill(Shape, p => Gradient(p, "#e6ecf5", "#ffffff", 0.1f, 0.7f));
        canvas.Fill(p => Capsule(p, new(0.55f, 0.44f), new(0.55f, 0.39f), 0.008f), Hex("#1f2d4d80"));
        canvas.Fill(p => Capsule(p, new(0.67f, 0.4f), new(0.67f, 0.35f), 0.008f), Hex("#1f2d4d80"));
        return canvas.ToTexture("Icon/Hand");
    }

    /// <summary>A gold coin stamped with a dollar sign.</summary>
    private static Texture2D Coin()
    {
        var centre = new Vector2(0.5f, 0.5f);
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(p => Circle(p, centre, 0.45f), Hex("#b86e00"));
        // Raising the face by 0.02 leaves a rim 0.05 deep at the bottom but only 0.01 at the top,
        // which makes the coin look thick.
        canvas.Fill(p => Circle(p, centre + new Vector2(0, 0.02f), 0.42f), p => Gradient(p, "#f5b021", "#ffe07a", 0.1f, 0.9f));
        // Abs turns the disc into a ring, here from radius 0.315 to 0.345.
        canvas.Fill(p => MathF.Abs(Circle(p, centre, 0.33f)) - 0.015f, Hex("#d98f00"));
        float Dollar(Vector2 p)
        {
            // The two arcs meet at (0.5, 0.5) to form the S. An end beyond PI works because Arc
            // adds a full turn to angles below its start: -2.36 becomes 3.93, within 0.5..4.71.
            var top = Arc(p, new(0.5f, 0.585f), 0.085f, 0.034f, 0.5f, 3f * MathF.PI / 2f);
            var bottom = Arc(p, new(0.5f, 0.415f), 0.085f, 0.034f, -MathF.PI + 0.5f, MathF.PI / 2f);
            return Union(Union(top, bottom), Capsule(p, new(0.5f, 0.26f), new(0.5f, 0.74f), 0.022f));
        }
        canvas.Fill(Dollar, Hex("#b86e00"));
        canvas.Fill(p => Arc(p, centre, 0.37f, 0.025f, 1.9f, 2.7f), Highlight);
        return canvas.ToTexture("Icon/Coin");
    }

    /// <summary>A water drop.</summary>
    private static Texture2D Drop()
    {
        var canvas = new IconCanvas(Size, Ink);
        float Shape(Vector2 p)
        {
            ReadOnlySpan<Vector2> tip = [new(0.27f, 0.45f), new(0.5f, 0.94f), new(0.73f, 0.45f)];
            return SmoothUnion(Circle(p, new(0.5f, 0.36f), 0.28f), Polygon(p, tip), 0.06f);
        }
        canvas.Fill(p => Shape(p) - 0.035f, Ink);
        canvas.Fill(Shape, p => Gradient(p, "#2f86e8", "#7fd3ff", 0.1f, 0.85f));
        canvas.Fill(p => Arc(p, new(0.5f, 0.36f), 0.18f, 0.03f, MathF.PI * 0.95f, MathF.PI * 1.35f), Highlight);
        return canvas.ToTexture("Icon/Drop");
    }

    /// <summary>A padlock: tank capacity that is still to be bought.</summary>
    private static Texture2D Lock()
    {
        var canvas = new IconCanvas(Size, Ink);
        float Shackle(Vector2 p) => Arc(p, new(0.5f, 0.55f), 0.17f, 0.05f, 0f, MathF.PI);
        // The legs continue the shackle's ends at x 0.33 and 0.67 down to y 0.45, below the body's
        // top at 0.54. The body is painted later and hides their ends.
        float Legs(Vector2 p) => Union(Capsule(p, new(0.33f, 0.55f), new(0.33f, 0.45f), 0.05f), Capsule(p, new(0.67f, 0.55f), new(0.67f, 0.45f), 0.05f));
        float Body(Vector2 p) => RoundedBox(p, new(0.5f, 0.32f), new(0.28f, 0.22f), 0.06f);
        canvas.Fill(p => Union(Union(Shackle(p), Legs(p)), Body(p)) - 0.035f, Ink);
        canvas.Fill(p => Union(Shackle(p), Legs(p)), Hex("#9fb4d0"));
        canvas.Fill(Body, p => Gradient(p, "#f5b021", "#ffd86b", 0.1f, 0.54f));
        canvas.Fill(p => Union(Circle(p, new(0.5f, 0.35f), 0.05f), Capsule(p, new(0.5f, 0.33f), new(0.5f, 0.22f), 0.025f)), Ink);
        return canvas.ToTexture("Icon/Lock");
    }

    /// <summary>A five-pointed star.</summary>
    private static Texture2D Star()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            // Even points are tips and odd ones notches, 36 degrees apart from straight up: point
            // 0 is (0.5, 0.91), point 1 about (0.39, 0.62).
            var radius = i % 2 == 0 ? 0.44f : 0.19f;
            points[i] = new Vector2(0.5f, 0.47f) + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(p => Polygon(p, points) - 0.05f, Hex("#b86e00"));
        canvas.Fill(p => Polygon(p, points) - 0.012f, p => Gradient(p, "#ffb300", "#ffe680", 0.1f, 0.85f));
        // Lightens only the upper half, since 0.5 - p.Y is positive below the middle.
        canvas.Fill(p => MathF.Max(Polygon(p, points) + 0.05f, 0.5f - p.Y), Hex("#fff5c8a0"));
        return canvas.ToTexture("Icon/Star");
    }

    /// <summary>A four-pointed glint with a small one beside it: how clean the model is.</summary>
    private static Texture2D Sparkle()
    {
        static Vector2[] Glint(Vector2 centre, float arm, float waist)
        {
            var points = new Vector2[8];
            for (var i = 0; i < 8; i++)
            {
                var angle = MathF.PI / 2 + i * MathF.PI / 4;
                // Arms point along the axes and waists along the diagonals. The big glint's left
                // arm ends at x 0.04, so its 0.04 outline just reaches the canvas edge.
                points[i] = centre + (i % 2 == 0 ? arm : waist) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            return points;
        }
        var big = Glint(new(0.44f, 0.46f), 0.4f, 0.1f);
        var small = Glint(new(0.78f, 0.8f), 0.16f, 0.045f);
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(p => Union(Polygon(p, big), Polygon(p, small)) - 0.04f, Ink);
        canvas.Fill(p => Union(Polygon(p, big), Polygon(p, small)), p => Gradient(p, "#5cc2ff", "#e6f7ff", 0.1f, 0.8f));
        canvas.Fill(p => Circle(p, new(0.44f, 0.46f), 0.05f), Hex("#ffffff"));
        return canvas.ToTexture("Icon/Sparkle");
    }

    /// <summary>A vertical gradient between two colours from y0 to y1.</summary>
    internal static Color Gradient(Vector2 p, string bottom, string top, float y0, float y1) =>
        Color.Lerp(Hex(bottom), Hex(top), Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>
    /// A bad colour in a painter throws when that icon is painted, but one in Ink fails the
    /// initialisation of the whole class.
    /// </summary>
    internal static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : throw new ArgumentException(text);
}
