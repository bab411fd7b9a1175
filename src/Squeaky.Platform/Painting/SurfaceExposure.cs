using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Finds the surface that no water can reach: surface buried inside another part of the same model (a
/// wheel's hub inside its tyre, a head sunk into a body). A point is open when a ray from it escapes the
/// model in some direction of the hemisphere its triangle faces. Buried surface does not count towards
/// how dirty a model is, or no one could ever finish cleaning it.
/// </summary>
internal static class SurfaceExposure
{
    // A cone of directions around the face normal, wide enough to see out of creases.
    private const int RingDirections = 8;
    private const float RingAngle = 1.0f;

    /// <summary>Whether each surface point (on the given triangle of the mesh) is out of every ray's reach.</summary>
    public static bool[] HiddenPoints(Mesh mesh, IReadOnlyList<Vector3> points, IReadOnlyList<int> triangles)
    {
        var hidden = new bool[points.Count];
        if (points.Count == 0) return hidden;
        var normals = FaceNormals(mesh);
        // The same hierarchy the model's collider uses, so a mesh is organised for rays once.
        var bvh = MeshCollider.SharedBvh(mesh);
        var diagonal = mesh.Bounds.Size.Length();
        var reach = diagonal * 3f;
        var lift = diagonal * 1e-4f;
        Parallel.For(0, points.Count, s =>
        {
            var normal = normals[triangles[s]];
            if (normal == Vector3.Zero) return;
            hidden[s] = !Escapes(bvh, points[s] + normal * lift, normal, reach);
        });
        return hidden;
    }

    private static Vector3[] FaceNormals(Mesh mesh)
    {
        var normals = new Vector3[mesh.TriangleCount];
        var p = mesh.Positions;
        var i = mesh.Indices;
        for (var t = 0; t < normals.Length; t++)
        {
            var cross = Vector3.Cross(p[i[3 * t + 1]] - p[i[3 * t]], p[i[3 * t + 2]] - p[i[3 * t]]);
            // A degenerate triangle has no side to face; its texels stay counted.
            normals[t] = cross.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(cross);
        }
        return normals;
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
