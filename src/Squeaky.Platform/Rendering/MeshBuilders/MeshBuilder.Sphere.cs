using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A latitude/longitude sphere laid out as one rectangle; the poles are fans of triangles.</summary>
    public static Mesh Sphere(float radius, int longitudeSegments, int latitudeSegments)
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitudeSegments, 2);

        var profile = new ProfilePoint[latitudeSegments + 1];
        for (var k = 0; k <= latitudeSegments; k++)
            profile[k] = SpherePoint(radius, (float)k / latitudeSegments, 0, k == 0 || k == latitudeSegments);
        return Revolution.ToMesh("sphere", profile, longitudeSegments);
    }

    /// <summary>A point of a circle of latitude, <paramref name="halfTurn"/> of the way from the south pole.</summary>
    private static ProfilePoint SpherePoint(float radius, float halfTurn, float centreY, bool pole)
    {
        var (sin, cos) = float.SinCosPi(halfTurn);
        if (pole) sin = 0;
        return new ProfilePoint(radius * sin, centreY - radius * cos, new Vector2(sin, -cos));
    }
}
