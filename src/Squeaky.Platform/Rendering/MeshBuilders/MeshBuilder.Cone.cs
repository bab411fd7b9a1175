/*
 * Builds a cone by revolving a two-point side profile and closing it with a downward disc, both
 * written to one MeshWriter sized for their summed counts.
 */
using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A cone along Y with its apex up, smooth sides and a flat base.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);

        var half = height * 0.5f;
        // The side runs along (-radius, height) in the profile plane, and (height, radius) is
        // perpendicular to that: radius 3 and height 4 give the normal (0.8, 0.6).
        var slope = Vector2.Normalize(new Vector2(height, radius));
        ReadOnlySpan<ProfilePoint> side =
        [
            new(radius, -half, slope),
            new(0, half, slope),
        ];
        // Order matters: rects[0] goes to the side and rects[1] to the base.
        Span<Vector2> charts = [Revolution.ChartSize(side, segments), Disc.ChartSize(radius)];
        Span<UvRect> rects = stackalloc UvRect[charts.Length];
        UvLayout.Pack(charts, rects);

        var writer = new MeshWriter(
            Revolution.VertexCount(side, segments) + Disc.VertexCount(segments),
            Revolution.IndexCount(side, segments) + Disc.IndexCount(segments));
        Revolution.Write(writer, side, segments, rects[0]);
        Disc.Write(writer, -half, radius, segments, facesUp: false, rects[1]);
        return writer.ToMesh("cone");
    }
}
