using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>A flat cap facing up or down, fanned from its centre and mapped straight onto its chart.</summary>
internal static class Disc
{
    public static Vector2 ChartSize(float radius) => new(2 * radius, 2 * radius);

    public static int VertexCount(int segments) => segments + 1;

    public static int IndexCount(int segments) => 3 * segments;

    public static void Write(MeshWriter writer, float y, float radius, int segments, bool facesUp, UvRect chart)
    {
        var normal = facesUp ? Vector3.UnitY : -Vector3.UnitY;
        // Seen from the front, +X is right; the far edge is -Z from above and +Z from below.
        var depthSign = facesUp ? -1f : 1f;
        var centre = writer.AddVertex(new Vector3(0, y, 0), normal, chart.Map(new Vector2(0.5f)));
        for (var j = 0; j < segments; j++)
        {
            var around = Revolution.Around((float)j / segments);
            var local = new Vector2(around.X, depthSign * around.Y) * 0.5f + new Vector2(0.5f);
            writer.AddVertex(new Vector3(radius * around.X, y, radius * around.Y), normal, chart.Map(local));
        }
        for (var j = 0; j < segments; j++)
        {
            var a = centre + 1 + j;
            var b = centre + 1 + (j + 1) % segments;
            if (facesUp) writer.AddTriangle(centre, a, b);
            else writer.AddTriangle(centre, b, a);
        }
    }
}
