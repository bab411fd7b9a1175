using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// Packs charts into the unit square with one shared scale, so every chart gets the same texel density,
/// using shelf packing with gutters between the charts and half a gutter along the border.
/// </summary>
internal static class UvLayout
{
    private const float WideGutter = 1f / 64;
    private const int SearchSteps = 32;

    /// <summary>Places the charts of the given world-unit sizes; zero sizes are allowed.</summary>
    public static void Pack(ReadOnlySpan<Vector2> sizes, Span<UvRect> rects)
    {
        if (sizes.Length != rects.Length) throw new ArgumentException("One rectangle is needed per chart.", nameof(rects));
        if (sizes.IsEmpty) return;

        // Many charts narrow the gutters so they never take more than a quarter of the square.
        var gutter = MathF.Min(WideGutter, 0.25f / MathF.Ceiling(MathF.Sqrt(sizes.Length)));
        var order = new int[sizes.Length];
        var tallestFirst = new float[sizes.Length];
        var area = 0f;
        var longestSide = 0f;
        for (var i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            tallestFirst[i] = -sizes[i].Y;
            area += sizes[i].X * sizes[i].Y;
            longestSide = MathF.Max(longestSide, MathF.Max(sizes[i].X, sizes[i].Y));
        }
        Array.Sort(tallestFirst, order);

        if (longestSide <= 0)
        {
            Shelve(0, sizes, order, gutter, rects);
            return;
        }
        var high = (1 - gutter) / longestSide;
        if (area > 0) high = MathF.Min(high, 1 / MathF.Sqrt(area));
        if (Shelve(high, sizes, order, gutter, rects)) return;
        var low = 0f;
        for (var step = 0; step < SearchSteps; step++)
        {
            var middle = (low + high) * 0.5f;
            if (Shelve(middle, sizes, order, gutter, rects)) low = middle;
            else high = middle;
        }
        Shelve(low, sizes, order, gutter, rects);
    }

    private static bool Shelve(float scale, ReadOnlySpan<Vector2> sizes, int[] order, float gutter, Span<UvRect> rects)
    {
        var margin = gutter * 0.5f;
        var x = margin;
        var y = margin;
        var shelfHeight = 0f;
        foreach (var index in order)
        {
            var size = sizes[index] * scale;
            if (size.X + gutter > 1) return false;
            if (x > margin && x + size.X + margin > 1)
            {
                y += shelfHeight + gutter;
                x = margin;
                shelfHeight = 0;
            }
            rects[index] = new UvRect(new Vector2(x, y), size);
            x += size.X + gutter;
            shelfHeight = MathF.Max(shelfHeight, size.Y);
        }
        return y + shelfHeight + margin <= 1;
    }
}
