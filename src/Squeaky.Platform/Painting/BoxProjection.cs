using System.Numerics;

namespace Squeaky.Platform.Painting;

/// <summary>The six axis directions (+X, -X, +Y, -Y, +Z, -Z) triangles are sorted into and projected along.</summary>
internal static class BoxProjection
{
    /// <summary>The axis direction closest to a normal.</summary>
    public static int Direction(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        if (a.X >= a.Y && a.X >= a.Z) return normal.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z) return normal.Y >= 0 ? 2 : 3;
        return normal.Z >= 0 ? 4 : 5;
    }

    /// <summary>Projects onto the plane across a direction, keeping front faces counter-clockwise.</summary>
    public static Vector2 Project(Vector3 p, int direction) => direction switch
    {
        0 => new(-p.Z, p.Y),
        1 => new(p.Z, p.Y),
        2 => new(p.X, -p.Z),
        3 => new(p.X, p.Z),
        4 => new(p.X, p.Y),
        _ => new(-p.X, p.Y),
    };
}
