using Squeaky.Platform.Rendering;

/// <summary>A fat white arrow with a dark rim, drawn once at start-up in the four directions a drag can go.</summary>
internal static class ArrowPictures
{
    private const int Size = 64;

    public static Texture2D Right { get; } = Draw("ArrowRight", (x, y) => (x, y));
    public static Texture2D Left { get; } = Draw("ArrowLeft", (x, y) => (Size - 1 - x, y));
    public static Texture2D Up { get; } = Draw("ArrowUp", (x, y) => (y, x));
    public static Texture2D Down { get; } = Draw("ArrowDown", (x, y) => (Size - 1 - y, x));

    /// <summary>Samples the right-pointing arrow through <paramref name="toRight"/>, which maps a pixel to it.</summary>
    private static Texture2D Draw(string name, Func<int, int, (int X, int Y)> toRight)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var (rx, ry) = toRight(x, y);
            var inside = Distance(rx + 0.5f, ry + 0.5f);
            // Inside the arrow white, a 4-pixel rim of dark blue-grey, soft by a pixel at both edges.
            var body = Math.Clamp(0.5f - inside, 0f, 1f);
            var rim = Math.Clamp(4.5f - inside, 0f, 1f);
            var shade = body + (1 - body) * 0.16f;
            var at = (y * Size + x) * 4;
            pixels[at] = (byte)(255 * shade);
            pixels[at + 1] = (byte)(255 * (body + (1 - body) * 0.2f));
            pixels[at + 2] = (byte)(255 * (body + (1 - body) * 0.28f));
            pixels[at + 3] = (byte)(255 * rim);
        }
        return new Texture2D(name, Size, Size, pixels) { Repeat = false };
    }

    /// <summary>Signed distance in pixels from a point to the right-pointing arrow (negative inside).</summary>
    private static float Distance(float x, float y)
    {
        var c = Size / 2f;
        // Shaft: a bar from x 8 to 36, 18 tall; head: a triangle from x 30 to 58, 44 tall.
        var shaft = MathF.Max(MathF.Max(8 - x, x - 36), MathF.Abs(y - c) - 9);
        var headBack = 30 - x;
        // The head's slanted edges meet at the tip (58, c) and pass through (30, c +- 22).
        var slope = 22f / 28f;
        var edge = (MathF.Abs(y - c) - (58 - x) * slope) / MathF.Sqrt(1 + slope * slope);
        var head = MathF.Max(headBack, edge);
        return MathF.Min(shaft, head);
    }
}
