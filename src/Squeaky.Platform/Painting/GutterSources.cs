namespace Squeaky.Platform.Painting;

/// <summary>
/// Pairs each gutter texel near a chart with the nearest covered texel it copies, so bilinear and mipmapped
/// sampling across chart borders sees the chart's own value instead of a seam.
/// </summary>
internal static class GutterSources
{
    public const int Reach = 4;
    private const sbyte None = sbyte.MaxValue;

    /// <summary>Returns (gutter pixel, source pixel) pairs; a gutter texel takes the covered texel at the least
    /// Euclidean distance within <see cref="Reach"/> texels along each axis.</summary>
    public static (int[] Targets, int[] Sources) Find(int[] slotOfPixel, int width, int height)
    {
        var rowOffset = NearestInRow(slotOfPixel, width, height);
        var targets = new List<int>();
        var sources = new List<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var pixel = y * width + x;
                if (slotOfPixel[pixel] >= 0) continue;
                var best = int.MaxValue;
                var source = -1;
                for (var dy = -Reach; dy <= Reach; dy++)
                {
                    var row = y + dy;
                    if ((uint)row >= (uint)height) continue;
                    int dx = rowOffset[row * width + x];
                    if (dx == None) continue;
                    var distance = dx * dx + dy * dy;
                    if (distance >= best) continue;
                    best = distance;
                    source = row * width + x + dx;
                }
                if (source < 0) continue;
                targets.Add(pixel);
                sources.Add(source);
            }
        }
        return ([.. targets], [.. sources]);
    }

    // For every pixel, the signed column offset to the nearest covered pixel of its own row within reach
    // (the left one on a tie), so the 2D search only looks at one candidate per row.
    private static sbyte[] NearestInRow(int[] slotOfPixel, int width, int height)
    {
        var offsets = new sbyte[slotOfPixel.Length];
        for (var y = 0; y < height; y++)
        {
            var rowStart = y * width;
            var last = int.MinValue / 2;
            for (var x = 0; x < width; x++)
            {
                if (slotOfPixel[rowStart + x] >= 0) last = x;
                offsets[rowStart + x] = x - last <= Reach ? (sbyte)(last - x) : None;
            }
            var next = int.MaxValue / 2;
            for (var x = width - 1; x >= 0; x--)
            {
                if (slotOfPixel[rowStart + x] >= 0) next = x;
                var rightDistance = next - x;
                var current = offsets[rowStart + x];
                if (rightDistance <= Reach && (current == None || rightDistance < -current))
                    offsets[rowStart + x] = (sbyte)rightDistance;
            }
        }
        return offsets;
    }
}
