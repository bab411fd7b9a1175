using System.Numerics;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Finds the triangles that no water can reach: surface buried inside another part of the same model (a
/// wheel's hub inside its tyre, a head sunk into a body). A triangle is open when a ray from a point on it
/// escapes the model in some direction of the hemisphere it faces. Buried surface does not count towards
/// how dirty a model is, or no one could ever finish cleaning it.
/// </summary>
internal static class SurfaceExposure
{
    // A cone of directions around the face normal, wide enough to see out of creases.
    private const int RingDirections = 8;
    private const float RingAngle = 1.0f;

    public static bool[] HiddenTriangles(Mesh mesh)
    {
        var count = mesh.TriangleCount;
        var hidden = new bool[count];
        if (count == 0) return hidden;
        var bvh = TriangleBvh.Build(mesh.Positions, mesh.Indices);
        var diagonal = mesh.Bounds.Size.Length();
        var reach = diagonal * 3f;
        var lift = diagonal * 1e-4f;
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        Parallel.For(0, count, t =>
        {
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-20f) return; // degenerate: no area, no say
            var normal = Vector3.Normalize(cross);
            var centre = (a + b + c) / 3f;
            Span<Vector3> samples = [centre, (centre + a) * 0.5f, (centre + b) * 0.5f, (centre + c) * 0.5f];
            foreach (var sample in samples)
                if (Escapes(bvh, sample + normal * lift, normal, reach)) return;
            hidden[t] = true;
        });
        return hidden;
    }

    private static bool Escapes(TriangleBvh bvh, Vector3 origin, Vector3 normal, float reach)
    {
        if (!bvh.RaycastNearest(new Ray(origin, normal), reach, out _)) return true;
        var tangent = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var bitangent = Vector3.Cross(normal, tangent);
        var (sin, cos) = MathF.SinCos(RingAngle);
        for (var i = 0; i < RingDirections; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / RingDirections);
            var direction = Vector3.Normalize(normal * cos + (tangent * c + bitangent * s) * sin);
            if (!bvh.RaycastNearest(new Ray(origin, direction), reach, out _)) return true;
        }
        return false;
    }
}
