/*
 * Asserts geometric properties of a Mesh for the test classes: normals, winding, UV layout,
 * closedness and texel density. Checks on the surface walk the vertices or the index triples
 * directly, while those on seams and holes first weld vertices by position. Checks on UV charts
 * first group vertices that are connected through triangles. The methods keep no state and leave
 * the mesh unchanged, so they can run in any order.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Rendering;

/// <summary>Geometric checks shared by the mesh tests; each fails naming the first offending vertex or triangle.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Slack in UV units that lets triangles share an edge or overlap by a rounding error without
    /// counting as overlapping.
    /// </summary>
    private const float UvTolerance = 1e-5f;

    /// <summary>
    /// The inside function returns, for a surface position, a point that the normal there must lead
    /// away from. One fixed point is not enough for shapes such as a ring.
    /// </summary>
    public static void NormalsAreUnitAndPointAway(Mesh mesh, Func<Vector3, Vector3> inside)
    {
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var normal = mesh.Normals[v];
            var position = mesh.Positions[v];
            Assert.True(MathF.Abs(normal.Length() - 1) < 1e-4f, $"vertex {v}: normal {normal} is not unit length");
            Assert.True(Vector3.Dot(normal, position - inside(position)) > 0, $"vertex {v} at {position}: normal {normal} points inwards");
        }
    }

    public static void WindingAgreesWithNormals(Mesh mesh)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var face = FaceNormal(mesh, t);
            // Tested before the normals, since a triangle without area would give a zero dot
            // product and be reported as wound the wrong way.
            Assert.True(face.Length() > 0, $"triangle {t} has no area");
            for (var corner = 0; corner < 3; corner++)
            {
                var normal = mesh.Normals[mesh.Indices[3 * t + corner]];
                // Needs no more than an angle below 90 degrees, because smooth vertex normals lean
                // away from the face normal.
                Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {t} winds against its vertex normal {normal}");
            }
        }
    }

    public static void UvsInsideUnitSquare(Mesh mesh)
    {
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var uv = mesh.Uv[v];
            // The range patterns are false for NaN too, so an undefined UV fails here.
            Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"vertex {v}: uv {uv} is outside the unit square");
        }
    }

    /// <summary>Every UV triangle has area, turns counter-clockwise like its face, and no two overlap (touching is fine).</summary>
    public static void UvTrianglesDoNotOverlap(Mesh mesh)
    {
        var count = mesh.TriangleCount;
        var boxes = new (Vector2 Min, Vector2 Max, int Triangle)[count];
        for (var t = 0; t < count; t++)
        {
            var (a, b, c) = UvTriangle(mesh, t);
            // The cross product is twice the signed area: negative when the triangle is mirrored,
            // close to zero when it is empty. Passing this also guarantees edges with a length,
            // which HasSeparatingEdge needs to normalise its axes.
            Assert.True(Cross(b - a, c - a) > 1e-12f, $"triangle {t}: its UV triangle {a} {b} {c} is empty or mirrored");
            // The triangle number travels with its box because sorting changes the order.
            boxes[t] = (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)), t);
        }
        // Sorting by left edge allows a sweep: once a box starts beyond the right edge of box i,
        // so do the ones after it, and the inner loop can stop. This avoids testing each pair on
        // larger meshes.
        Array.Sort(boxes, (x, y) => x.Min.X.CompareTo(y.Min.X));
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count && boxes[j].Min.X < boxes[i].Max.X - UvTolerance; j++)
            {
                // The loop condition has settled X; boxes that are apart in Y cannot overlap
                // either, so the costlier exact test is skipped.
                if (boxes[j].Min.Y >= boxes[i].Max.Y - UvTolerance || boxes[i].Min.Y >= boxes[j].Max.Y - UvTolerance) continue;
                var first = UvTriangle(mesh, boxes[i].Triangle);
                var second = UvTriangle(mesh, boxes[j].Triangle);
                Assert.False(Overlap(first, second), $"UV triangles {boxes[i].Triangle} and {boxes[j].Triangle} overlap");
            }
        }
    }

    /// <summary>Each edge between welded positions is used once in each direction: no holes, no flipped faces.</summary>
    public static void IsClosed(Mesh mesh)
    {
        // Seams repeat a position under several vertex indices, so edges taken from raw indices
        // would look open there.
        var point = Weld(mesh);
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            for (var corner = 0; corner < 3; corner++)
            {
                // The modulo wraps the last corner back to the first, giving the edges 0-1, 1-2
                // and 2-0.
                var edge = (point[mesh.Indices[i + corner]], point[mesh.Indices[i + (corner + 1) % 3]]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((from, to), uses) in edges)
        {
            // A second use in the same direction means a flipped or duplicated face, while a
            // missing reverse edge means a hole. Both tests are needed to prove the surface
            // closed.
            Assert.True(uses == 1, $"edge {mesh.Positions[Array.IndexOf(point, from)]} -> {mesh.Positions[Array.IndexOf(point, to)]} is used {uses} times");
            Assert.True(edges.ContainsKey((to, from)), $"edge {mesh.Positions[Array.IndexOf(point, from)]} -> {mesh.Positions[Array.IndexOf(point, to)]} has no neighbour");
        }
    }

    /// <summary>Vertices at the same place carry the same normal, so seams do not show in the shading.</summary>
    public static void NormalsAgreeAtSeams(Mesh mesh)
    {
        var point = Weld(mesh);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var first = point[v];
            Assert.True(Vector3.Distance(mesh.Normals[v], mesh.Normals[first]) < 1e-4f,
                $"vertices {first} and {v} share the place {mesh.Positions[v]} but not the normal");
        }
    }

    /// <summary>For each connected UV chart: its UV area divided by its surface area.</summary>
    public static float[] TexelDensityPerChart(Mesh mesh)
    {
        var chartOf = Charts(mesh);
        var areas = new Dictionary<int, (float Uv, float Surface)>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = UvTriangle(mesh, t);
            // One corner is enough to find the chart, since Charts gives the three corners of a
            // triangle the same label.
            var chart = chartOf[mesh.Indices[3 * t]];
            var sum = areas.GetValueOrDefault(chart);
            // Both cross products measure twice the area, hence the halves. Summing before
            // dividing weights triangles by their size.
            areas[chart] = (sum.Uv + Cross(b - a, c - a) * 0.5f, sum.Surface + FaceNormal(mesh, t).Length() * 0.5f);
        }
        return [.. areas.Values.Select(area => area.Uv / area.Surface)];
    }

    /// <summary>The UV bounds of separate charts stay at least <paramref name="gap"/> apart.</summary>
    public static void ChartsKeepApart(Mesh mesh, float gap)
    {
        var chartOf = Charts(mesh);
        var bounds = new Dictionary<int, (Vector2 Min, Vector2 Max)>();
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var uv = mesh.Uv[v];
            // The first vertex of a chart starts its box as a single point; later ones stretch it.
            bounds[chartOf[v]] = bounds.TryGetValue(chartOf[v], out var box) ? (Vector2.Min(box.Min, uv), Vector2.Max(box.Max, uv)) : (uv, uv);
        }
        BoundsKeepApart([.. bounds.Values], gap);
    }

    /// <summary>The UV bounds of the sub-meshes stay at least <paramref name="gap"/> apart.</summary>
    public static void SubMeshesKeepApart(Mesh mesh, float gap)
    {
        var bounds = mesh.SubMeshes.Select(range =>
        {
            // Goes through the indices, because a sub-mesh is a range of indices and not of
            // vertices.
            var uvs = mesh.Indices.Skip(range.IndexStart).Take(range.IndexCount).Select(i => mesh.Uv[i]).ToArray();
            return (uvs.Aggregate(Vector2.Min), uvs.Aggregate(Vector2.Max));
        });
        BoundsKeepApart([.. bounds], gap);
    }

    private static void BoundsKeepApart((Vector2 Min, Vector2 Max)[] boxes, float gap)
    {
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                // On each axis the larger difference is the gap, and it is negative when the boxes
                // overlap there. For X ranges 0 to 0.4 and 0.5 to 1 the differences are 0.1 and
                // -1, so the gap is 0.1. Being far enough apart on one axis is sufficient.
                var apart = Vector2.Max(boxes[j].Min - boxes[i].Max, boxes[i].Min - boxes[j].Max);
                Assert.True(MathF.Max(apart.X, apart.Y) >= gap, $"UV regions {boxes[i]} and {boxes[j]} are closer than {gap}");
            }
        }
    }

    /// <summary>Labels each vertex with its chart: vertices joined through shared triangles.</summary>
    private static int[] Charts(Mesh mesh)
    {
        // A union-find forest in which each vertex starts as its own root.
        var parent = Enumerable.Range(0, mesh.VertexCount).ToArray();
        // Stores the root on the way back, which keeps later lookups short.
        int Root(int v) => parent[v] == v ? v : parent[v] = Root(parent[v]);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            parent[Root(mesh.Indices[i + 1])] = Root(mesh.Indices[i]);
            parent[Root(mesh.Indices[i + 2])] = Root(mesh.Indices[i]);
        }
        // Unions can leave entries pointing at a former root, so they are resolved once more. The
        // resulting labels are vertex indices, equal within a chart but not consecutive.
        for (var v = 0; v < parent.Length; v++) parent[v] = Root(v);
        return parent;
    }

    /// <summary>
    /// Sums signed areas, so a mirrored triangle would lower the result. The range must start on a
    /// multiple of three, or i / 3 would pick the wrong triangles.
    /// </summary>
    public static float UvArea(Mesh mesh, SubMesh range)
    {
        var area = 0f;
        for (var i = range.IndexStart; i < range.IndexStart + range.IndexCount; i += 3)
        {
            var (a, b, c) = UvTriangle(mesh, i / 3);
            area += Cross(b - a, c - a) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Not normalised: the length is twice the triangle's area, which callers use for areas and for
    /// spotting empty triangles. The direction follows counter-clockwise winding.
    /// </summary>
    public static Vector3 FaceNormal(Mesh mesh, int triangle)
    {
        var a = mesh.Positions[mesh.Indices[3 * triangle]];
        var b = mesh.Positions[mesh.Indices[3 * triangle + 1]];
        var c = mesh.Positions[mesh.Indices[3 * triangle + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>Maps each vertex to the first vertex at (nearly) the same place.</summary>
    private static int[] Weld(Mesh mesh)
    {
        // Grows with the mesh, as rounding errors do, but never drops below 1e-4 for small ones.
        var tolerance = 1e-4f * MathF.Max(1, mesh.Bounds.Size.Length());
        var point = new int[mesh.VertexCount];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            point[v] = v;
            for (var w = 0; w < v; w++)
            {
                // Compares with representatives alone, so an entry leads straight to a vertex that
                // maps to itself and never through a chain.
                if (point[w] == w && Vector3.Distance(mesh.Positions[v], mesh.Positions[w]) < tolerance)
                {
                    point[v] = w;
                    break;
                }
            }
        }
        return point;
    }

    private static (Vector2, Vector2, Vector2) UvTriangle(Mesh mesh, int triangle) =>
        (mesh.Uv[mesh.Indices[3 * triangle]], mesh.Uv[mesh.Indices[3 * triangle + 1]], mesh.Uv[mesh.Indices[3 * triangle + 2]]);

    /// <summary>
    /// Two convex shapes are disjoint exactly when an edge of one of them separates them, so the
    /// edges of both triangles must be tried.
    /// </summary>
    private static bool Overlap((Vector2, Vector2, Vector2) first, (Vector2, Vector2, Vector2) second) =>
        !HasSeparatingEdge(first, second) && !HasSeparatingEdge(second, first);

    private static bool HasSeparatingEdge((Vector2 A, Vector2 B, Vector2 C) edges, (Vector2 A, Vector2 B, Vector2 C) other)
    {
        ReadOnlySpan<Vector2> corners = [edges.A, edges.B, edges.C];
        ReadOnlySpan<Vector2> others = [other.A, other.B, other.C];
        for (var i = 0; i < 3; i++)
        {
            var edge = corners[(i + 1) % 3] - corners[i];
            // Perpendicular to the edge, and of unit length so that the projections are distances
            // and the tolerance keeps its meaning.
            var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            var (minA, maxA) = Project(corners, axis);
            var (minB, maxB) = Project(others, axis);
            // Ranges that merely touch, or overlap by less than the tolerance, count as separated.
            if (maxA <= minB + UvTolerance || maxB <= minA + UvTolerance) return true;
        }
        return false;
    }

    private static (float Min, float Max) Project(ReadOnlySpan<Vector2> corners, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var corner in corners)
        {
            var distance = Vector2.Dot(corner, axis);
            min = MathF.Min(min, distance);
            max = MathF.Max(max, distance);
        }
        return (min, max);
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b, positive when b lies
    /// counter-clockwise from a: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
