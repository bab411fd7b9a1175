/*
 * Builds a torus by revolving a closed circular profile, held majorRadius away from the Y axis,
 * through the shared Revolution code.
 */
using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A ring around the Y axis; its tube's seam runs along the inside of the ring.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments, int minorSegments)
    {
        RequirePositive(minorRadius, nameof(minorRadius));
        RequirePositive(majorRadius, nameof(majorRadius));
        // Equal radii are refused too, so the profile's smallest radius, majorRadius -
        // minorRadius, stays above zero.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(majorRadius, minorRadius);
        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);

        var profile = new ProfilePoint[minorSegments + 1];
        for (var k = 0; k <= minorSegments; k++)
        {
            // Angles run from -1 to 1 half turns, so the last point repeats the first; four
            // segments visit inside, bottom, outside, top, inside.
            var (sin, cos) = float.SinCosPi(2f * k / minorSegments - 1);
            profile[k] = new ProfilePoint(majorRadius + minorRadius * cos, minorRadius * sin, new Vector2(cos, sin));
        }
        return Revolution.ToMesh("torus", profile, majorSegments);
    }
}
