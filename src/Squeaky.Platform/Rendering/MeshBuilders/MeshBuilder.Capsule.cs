namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>
    /// A capsule along Y, <paramref name="height"/> tall in all (at least twice the radius), with
    /// <paramref name="rings"/> steps per hemisphere, laid out as one rectangle from pole to pole.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments, int rings)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2 * radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);

        var halfStraight = (height - 2 * radius) * 0.5f;
        // Without a straight part both hemispheres share the equator row.
        var northStart = halfStraight > 0 ? 0 : 1;
        var profile = new ProfilePoint[2 * rings + 2 - northStart];
        var i = 0;
        for (var k = 0; k <= rings; k++)
            profile[i++] = SpherePoint(radius, 0.5f * k / rings, -halfStraight, k == 0);
        for (var k = northStart; k <= rings; k++)
            profile[i++] = SpherePoint(radius, 0.5f + 0.5f * k / rings, halfStraight, k == rings);
        return Revolution.ToMesh("capsule", profile, segments);
    }
}
