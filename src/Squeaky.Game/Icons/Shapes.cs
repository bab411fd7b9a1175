using System.Numerics;

namespace Squeaky.Game.Icons;

/// <summary>Signed distances (negative inside) of the few shapes the icons are made of, in unit coordinates.</summary>
internal static class Shapes
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A segment from a to b thickened to a radius: a stroke with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon, its points in either winding.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var crosses = (points[i].Y > p.Y) != (points[j].Y > p.Y);
            if (crosses && p.X < points[i].X + (p.Y - points[i].Y) * e.X / e.Y) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>A ring of a thickness around a circle, only between two angles (radians, counter-clockwise from +x).</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float from, float to)
    {
        var v = p - centre;
        var angle = MathF.Atan2(v.Y, v.X);
        if (angle < from) angle += MathF.Tau;
        if (angle >= from && angle <= to) return MathF.Abs(v.Length() - radius) - thickness;
        var a = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = centre + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>A union with a rounded seam, so joined parts read as one piece.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1f - h);
    }

    public static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);
}
