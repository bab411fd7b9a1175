using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/>, each quarter round cut into
    /// <paramref name="cornerSegments"/> steps. Normals are smooth over the rounding; every face's chart also
    /// holds the half of each rounding next to it.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments)
    {
        RequirePositive(size, nameof(size));
        RequirePositive(radius, nameof(radius));
        var smallestSide = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(radius, smallestSide * 0.5f);
        ArgumentOutOfRangeException.ThrowIfLessThan(cornerSegments, 1);

        var shape = new RoundedShape(size, radius);
        var faces = BoxFace.All;
        var samples = new EdgeSample[faces.Length * 2][];
        Span<Vector2> charts = stackalloc Vector2[faces.Length];
        Span<UvRect> rects = stackalloc UvRect[faces.Length];
        var vertexCount = 0;
        var indexCount = 0;
        for (var f = 0; f < faces.Length; f++)
        {
            var extent = faces[f].Extent(size);
            var across = samples[2 * f] = EdgeSamples(extent.X * 0.5f, radius, cornerSegments);
            var up = samples[2 * f + 1] = EdgeSamples(extent.Y * 0.5f, radius, cornerSegments);
            charts[f] = ChartSize(shape, faces[f], across, up);
            vertexCount += across.Length * up.Length;
            indexCount += (across.Length - 1) * (up.Length - 1) * 6;
        }
        UvLayout.Pack(charts, rects);

        var writer = new MeshWriter(vertexCount, indexCount);
        for (var f = 0; f < faces.Length; f++)
        {
            var across = samples[2 * f];
            var up = samples[2 * f + 1];
            var first = writer.VertexCount;
            foreach (var v in up)
            {
                foreach (var u in across)
                {
                    var (position, normal) = shape.Surface(faces[f], u.Offset, v.Offset);
                    var local = new Vector2(u.Arc / across[^1].Arc, v.Arc / up[^1].Arc);
                    writer.AddVertex(position, normal, rects[f].Map(local));
                }
            }
            writer.AddGrid(first, across.Length - 1, up.Length - 1);
        }
        return writer.ToMesh("rounded box");
    }

    /// <summary>The rounded box as a sharp box whose points are pushed out from the nearest point of a shrunken box.</summary>
    private readonly struct RoundedShape(Vector3 size, float radius)
    {
        private readonly Vector3 _inner = Vector3.Max(size * 0.5f - new Vector3(radius), Vector3.Zero);

        public (Vector3 Position, Vector3 Normal) Surface(BoxFace face, float acrossOffset, float upOffset)
        {
            var sharp = face.Normal * face.Depth(size) + face.U * acrossOffset + face.V * upOffset;
            var core = Vector3.Clamp(sharp, -_inner, _inner);
            var normal = Vector3.Normalize(sharp - core);
            return (core + normal * radius, normal);
        }
    }

    /// <summary>A chart shaped by the arc lengths across the face and sized to the area of its triangles.</summary>
    private static Vector2 ChartSize(RoundedShape shape, BoxFace face, EdgeSample[] across, EdgeSample[] up)
    {
        var area = 0f;
        for (var j = 1; j < up.Length; j++)
        {
            for (var i = 1; i < across.Length; i++)
            {
                var a = shape.Surface(face, across[i - 1].Offset, up[j - 1].Offset).Position;
                var b = shape.Surface(face, across[i].Offset, up[j - 1].Offset).Position;
                var c = shape.Surface(face, across[i].Offset, up[j].Offset).Position;
                var d = shape.Surface(face, across[i - 1].Offset, up[j].Offset).Position;
                area += (Vector3.Cross(b - a, c - a).Length() + Vector3.Cross(c - a, d - a).Length()) * 0.5f;
            }
        }
        var arcs = new Vector2(across[^1].Arc, up[^1].Arc);
        return arcs * MathF.Sqrt(area / (arcs.X * arcs.Y));
    }

    /// <summary>A cut across one face: the offset on the sharp box and the arc length walked so far.</summary>
    private readonly record struct EdgeSample(float Offset, float Arc);

    /// <summary>
    /// Cuts across a face whose rounding covers the outer <paramref name="radius"/> at both ends. Offsets follow the
    /// tangent of evenly spaced angles, so pushed-out points split each half rounding (45°) into equal steps.
    /// </summary>
    private static EdgeSample[] EdgeSamples(float halfExtent, float radius, int segments)
    {
        var flat = MathF.Max(halfExtent - radius, 0);
        var samples = new EdgeSample[flat > 0 ? 2 * segments + 2 : 2 * segments + 1];
        var halfRound = MathF.PI / 4 * radius;
        var i = 0;
        samples[i++] = new EdgeSample(-halfExtent, 0);
        for (var k = 1; k <= segments; k++)
        {
            var angle = MathF.PI / 4 * (segments - k) / segments;
            samples[i++] = new EdgeSample(-(flat + radius * MathF.Tan(angle)), halfRound - radius * angle);
        }
        for (var k = flat > 0 ? 0 : 1; k < segments; k++)
        {
            var angle = MathF.PI / 4 * k / segments;
            samples[i++] = new EdgeSample(flat + radius * MathF.Tan(angle), halfRound + 2 * flat + radius * angle);
        }
        samples[i] = new EdgeSample(halfExtent, 2 * (halfRound + flat));
        return samples;
    }
}
