using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// Sweeps a profile once around the Y axis. The profile must run so that the outward normal lies to its right
/// (bottom to top on the outside). One chart: u goes around, v follows the profile's arc length.
/// </summary>
internal static class Revolution
{
    /// <summary>Horizontal direction (x, z) at a fraction of a full turn; turn 0 faces -Z so the seam is at the back.</summary>
    public static Vector2 Around(float turn)
    {
        var (sin, cos) = float.SinCosPi(2 * turn - 1);
        return new Vector2(sin, cos);
    }

    /// <summary>
    /// A chart as tall as the profile and as wide as makes the UV area of the triangles match their surface area
    /// (a strip ending in a pole fills only half its width).
    /// </summary>
    public static Vector2 ChartSize(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        var (halfAngleSin, halfAngleCos) = float.SinCosPi(1f / segments);
        var length = 0f;
        var filledLength = 0f;
        var area = 0f;
        for (var k = 1; k < profile.Length; k++)
        {
            var (a, b) = (profile[k - 1], profile[k]);
            var step = Distance(a, b);
            length += step;
            filledLength += a.IsPole || b.IsPole ? step * 0.5f : step;
            // Each strip is a ring of flat isosceles trapezoids between the chords of the two circles.
            var between = new Vector2((b.Radius - a.Radius) * halfAngleCos, b.Y - a.Y).Length();
            area += segments * halfAngleSin * (a.Radius + b.Radius) * between;
        }
        return new Vector2(area / filledLength, length);
    }

    public static int VertexCount(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        var count = 0;
        foreach (var point in profile) count += RowLength(point, segments);
        return count;
    }

    public static int IndexCount(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        var count = 0;
        for (var k = 1; k < profile.Length; k++)
            count += profile[k - 1].IsPole || profile[k].IsPole ? 3 * segments : 6 * segments;
        return count;
    }

    public static void Write(MeshWriter writer, ReadOnlySpan<ProfilePoint> profile, int segments, UvRect chart)
    {
        var first = writer.VertexCount;
        var totalLength = ChartSize(profile, segments).Y;
        var length = 0f;
        for (var k = 0; k < profile.Length; k++)
        {
            if (k > 0) length += Distance(profile[k - 1], profile[k]);
            var point = profile[k];
            var v = length / totalLength;
            // A pole gets one vertex per column, centred over it, so its triangles keep a proper UV area.
            var shift = point.IsPole ? 0.5f : 0f;
            var count = RowLength(point, segments);
            for (var j = 0; j < count; j++)
            {
                var turn = (j + shift) / segments;
                var around = Around(turn);
                var position = new Vector3(point.Radius * around.X, point.Y, point.Radius * around.Y);
                var normal = new Vector3(point.Normal.X * around.X, point.Normal.Y, point.Normal.X * around.Y);
                writer.AddVertex(position, normal, chart.Map(new Vector2(turn, v)));
            }
        }

        var row = first;
        for (var k = 1; k < profile.Length; k++)
        {
            var next = row + RowLength(profile[k - 1], segments);
            for (var j = 0; j < segments; j++)
            {
                if (profile[k - 1].IsPole) writer.AddTriangle(row + j, next + j + 1, next + j);
                else if (profile[k].IsPole) writer.AddTriangle(row + j, row + j + 1, next + j);
                else
                {
                    writer.AddTriangle(row + j, row + j + 1, next + j + 1);
                    writer.AddTriangle(row + j, next + j + 1, next + j);
                }
            }
            row = next;
        }
    }

    /// <summary>Builds a mesh of the swept profile alone.</summary>
    public static Mesh ToMesh(string name, ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        Span<Vector2> size = [ChartSize(profile, segments)];
        Span<UvRect> chart = stackalloc UvRect[1];
        UvLayout.Pack(size, chart);
        var writer = new MeshWriter(VertexCount(profile, segments), IndexCount(profile, segments));
        Write(writer, profile, segments, chart[0]);
        return writer.ToMesh(name);
    }

    private static int RowLength(ProfilePoint point, int segments) => point.IsPole ? segments : segments + 1;

    private static float Distance(ProfilePoint a, ProfilePoint b) =>
        Vector2.Distance(new Vector2(a.Radius, a.Y), new Vector2(b.Radius, b.Y));
}
