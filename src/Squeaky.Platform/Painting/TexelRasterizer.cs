using System.Numerics;

namespace Squeaky.Platform.Painting;

/// <summary>Receives each texel whose centre a triangle covers, with the barycentric weights of its corners.</summary>
internal interface ITexelSink
{
    void Add(int x, int y, double weightA, double weightB, double weightC);
}

/// <summary>
/// Finds the texel centres inside a triangle given in texture space. Corners snap to 1/256 texel so the edge
/// tests are exact integers, and a top-left style tie rule gives a centre on a shared edge or vertex to exactly
/// one of the triangles around it.
/// </summary>
internal static class TexelRasterizer
{
    private const int SubTexels = 256;
    private const int HalfTexel = SubTexels / 2;

    // Keeps the snapped coordinates small enough that edge products fit in a long.
    private const double UvLimit = 64;

    public static void Rasterize<TSink>(Vector2 a, Vector2 b, Vector2 c, int width, int height, ref TSink sink)
        where TSink : struct, ITexelSink
    {
        long ax = Snap(a.X, width), ay = Snap(a.Y, height);
        long bx = Snap(b.X, width), by = Snap(b.Y, height);
        long cx = Snap(c.X, width), cy = Snap(c.Y, height);
        var area = EdgeValue(ax, ay, bx, by, cx, cy);
        if (area == 0) return;
        var mirrored = area < 0;
        if (mirrored)
        {
            (bx, cx) = (cx, bx);
            (by, cy) = (cy, by);
            area = -area;
        }

        var x0 = Math.Max(0, CeilDiv(Math.Min(ax, Math.Min(bx, cx)) - HalfTexel, SubTexels));
        var x1 = Math.Min(width - 1, FloorDiv(Math.Max(ax, Math.Max(bx, cx)) - HalfTexel, SubTexels));
        var y0 = Math.Max(0, CeilDiv(Math.Min(ay, Math.Min(by, cy)) - HalfTexel, SubTexels));
        var y1 = Math.Min(height - 1, FloorDiv(Math.Max(ay, Math.Max(by, cy)) - HalfTexel, SubTexels));

        // An edge owns the centres lying exactly on it when it points down, or right if horizontal.
        var biasA = Owns(cx - bx, cy - by) ? 0 : -1;
        var biasB = Owns(ax - cx, ay - cy) ? 0 : -1;
        var biasC = Owns(bx - ax, by - ay) ? 0 : -1;
        var inverseArea = 1.0 / area;

        for (var y = y0; y <= y1; y++)
        {
            long py = (long)y * SubTexels + HalfTexel;
            for (var x = x0; x <= x1; x++)
            {
                long px = (long)x * SubTexels + HalfTexel;
                var ea = EdgeValue(bx, by, cx, cy, px, py);
                var eb = EdgeValue(cx, cy, ax, ay, px, py);
                var ec = EdgeValue(ax, ay, bx, by, px, py);
                if (ea + biasA < 0 || eb + biasB < 0 || ec + biasC < 0) continue;
                double wa = ea * inverseArea, wb = eb * inverseArea, wc = ec * inverseArea;
                if (mirrored) (wb, wc) = (wc, wb);
                sink.Add(x, y, wa, wb, wc);
            }
        }
    }

    private static long Snap(float uv, int texels)
    {
        var clamped = double.IsFinite(uv) ? Math.Clamp(uv, -UvLimit, UvLimit) : 0;
        return (long)Math.Round(clamped * texels * SubTexels);
    }

    // Twice the signed area of (p0, p1, p): positive when p lies left of the edge p0 -> p1.
    private static long EdgeValue(long x0, long y0, long x1, long y1, long px, long py) =>
        (x1 - x0) * (py - y0) - (y1 - y0) * (px - x0);

    private static bool Owns(long dx, long dy) => dy < 0 || (dy == 0 && dx > 0);

    private static int FloorDiv(long value, int divisor) =>
        (int)Math.Clamp(value >= 0 ? value / divisor : -((-value + divisor - 1) / divisor), int.MinValue, int.MaxValue);

    private static int CeilDiv(long value, int divisor) => -FloorDiv(-value, divisor);
}
