/*
 * Builds a cylinder from a revolved straight side and two optional discs, with the caps flag
 * deciding the charts packed, the space reserved and the discs written, which must all agree.
 */
using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A cylinder along Y with smooth sides and, when <paramref name="caps"/> is set, flat ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, bool caps = true)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);

        var half = height * 0.5f;
        ReadOnlySpan<ProfilePoint> side =
        [
            new(radius, -half, Vector2.UnitX),
            new(radius, half, Vector2.UnitX),
        ];
        Span<Vector2> charts = [Revolution.ChartSize(side, segments), Disc.ChartSize(radius), Disc.ChartSize(radius)];
        // Without caps only the side's chart is packed, so no texture space goes to missing ends,
        // and rects has one entry; rects[1] and rects[2] may be read only when caps is set.
        if (!caps) charts = charts[..1];
        Span<UvRect> rects = stackalloc UvRect[charts.Length];
        UvLayout.Pack(charts, rects);

        var capCount = caps ? 2 : 0;
        // ToMesh throws unless these counts are filled exactly, so capCount must match the number
        // of discs written below.
        var writer = new MeshWriter(
            Revolution.VertexCount(side, segments) + capCount * Disc.VertexCount(segments),
            Revolution.IndexCount(side, segments) + capCount * Disc.IndexCount(segments));
        Revolution.Write(writer, side, segments, rects[0]);
        if (caps)
        {
            Disc.Write(writer, half, radius, segments, facesUp: true, rects[1]);
            Disc.Write(writer, -half, radius, segments, facesUp: false, rects[2]);
        }
        return writer.ToMesh("cylinder");
    }
}
