/*
 * Checks the triangle tree against a plain loop that runs RayIntersection.Triangle on each
 * triangle, using meshes chosen to strain the tree. A row's mesh name drives the comparison:
 * MeshNamed builds the geometry and RaysFor picks rays to suit it. The loops also define the rules
 * the tree must match, above all that of two hits at the same distance the lower triangle index
 * comes first. The remaining tests cover segment casts, parallel queries, bounds, and empty or
 * broken input.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Tests.Physics;

public class TriangleBvhTests
{
    /// <summary>
    /// The number of rays for most meshes, and the base of the minimum hit count. The grid-line
    /// rays are the exception, as their number follows from the vertices.
    /// </summary>
    private const int RayCount = 3000;

    [Theory]
    [InlineData("triangle soup")]
    [InlineData("bumpy sphere")]
    [InlineData("flat grid")]
    [InlineData("soup with every triangle twice")]
    [InlineData("strip of exponentially spaced triangles")]
    [InlineData("one square forty times")]
    [InlineData("fan of triangles around one centroid")]
    [InlineData("flat grid hit straight on its edges and vertices")]
    public void NearestHit_is_the_one_found_by_testing_every_triangle(string meshName)
    {
        var (positions, indices) = MeshNamed(meshName);
        var bvh = TriangleBvh.Build(positions, indices);
        var hits = 0;

        foreach (var (ray, maxDistance) in RaysFor(meshName, positions))
        {
            var expectedHit = NearestByTestingEveryTriangle(positions, indices, ray, maxDistance, out var expected);

            var found = bvh.RaycastNearest(ray, maxDistance, out var hit);

            Assert.True(expectedHit == found, $"{meshName}: {ray} up to {maxDistance}: expected hit {expectedHit}");
            // Both sides agree on a miss here, so there is no hit to compare.
            if (!found) continue;
            hits++;
            // Compares distance, triangle index, barycentric coordinates and normal without
            // tolerance, so the tree has to reach the same floats as the direct triangle test.
            Assert.Equal(expected, hit);
        }
        // Guards against a hollow pass: if nearly all rays missed, the comparison would prove
        // little. More than 300 must hit.
        Assert.True(hits > RayCount / 10, $"{meshName}: only {hits} rays hit, too few to compare");
    }

    [Theory]
    [InlineData("triangle soup")]
    [InlineData("bumpy sphere")]
    [InlineData("flat grid")]
    [InlineData("fan of triangles around one centroid")]
    public void RaycastAll_finds_every_triangle_on_the_ray_nearest_first(string meshName)
    {
        var (positions, indices) = MeshNamed(meshName);
        var bvh = TriangleBvh.Build(positions, indices);
        // This entry stands for a result the caller already holds. RaycastAll must append behind
        // it and return only the number it added.
        var found = new List<BvhHit> { new(-1f, -1, Vector2.Zero, Vector3.Zero) };

        foreach (var (ray, maxDistance) in RaysFor(meshName, positions))
        {
            var expected = AllByTestingEveryTriangle(positions, indices, ray, maxDistance);
            // Drops the previous ray's hits but keeps the first entry, so new hits start at index
            // 1 each time.
            found.RemoveRange(1, found.Count - 1);

            var added = bvh.RaycastAll(ray, maxDistance, found);

            Assert.Equal(expected.Count, added);
            Assert.Equal(-1, found[0].TriangleIndex);
            // The lists are compared in order, which checks the sorting and the tie rule as well
            // as the contents.
            Assert.Equal(expected, found.GetRange(1, added));
        }
    }

    [Fact]
    public void Barycentric_coordinates_rebuild_the_hit_point()
    {
        var (positions, indices) = TestMeshes.BumpySphere(40, 64);
        var bvh = TriangleBvh.Build(positions, indices);
        var checkedHits = 0;

        foreach (var (ray, maxDistance) in RaysFor("bumpy sphere", positions))
        {
            if (!bvh.RaycastNearest(ray, maxDistance, out var hit)) continue;
            var t = hit.TriangleIndex;
            var (u, v) = (hit.Barycentric.X, hit.Barycentric.Y);

            // The weights follow the corner order: 1 - u - v for the first, u for the second and v
            // for the third. Swapping two of them would still give a point on the triangle's
            // plane, but the wrong one.
            var rebuilt = (1f - u - v) * positions[indices[3 * t]] + u * positions[indices[3 * t + 1]]
                + v * positions[indices[3 * t + 2]];

            Assert.True(Vector3.Distance(ray.GetPoint(hit.Distance), rebuilt) < 1e-4f, $"{ray}: {hit}");
            // Normals must face the ray's origin whatever the winding, so the dot product is at
            // most zero.
            Assert.True(Vector3.Dot(hit.Normal, ray.Direction) <= 0f, $"normal {hit.Normal} faces along the ray");
            checkedHits++;
        }
        Assert.True(checkedHits > RayCount / 10);
    }

    [Fact]
    public void SegmentCast_finds_the_nearest_hit_only_within_the_segment()
    {
        var (positions, indices) = TestMeshes.BumpySphere(40, 64);
        var bvh = TriangleBvh.Build(positions, indices);
        var checkedHits = 0;

        foreach (var (ray, _) in RaysFor("bumpy sphere", positions))
        {
            // Hits closer than 0.1 are skipped because the segment is later cut 0.05 short of the
            // hit and must keep some length.
            if (!bvh.RaycastNearest(ray, float.PositiveInfinity, out var hit) || hit.Distance < 0.1f) continue;

            Assert.True(bvh.SegmentCast(ray.Origin, ray.GetPoint(hit.Distance + 0.05f), out var onSegment));
            Assert.Equal(hit.TriangleIndex, onSegment.TriangleIndex);
            // SegmentCast receives only two end points, so direction and length are worked out
            // again and the distance may differ slightly.
            Assert.Equal(hit.Distance, onSegment.Distance, 1e-4f);
            // The hit was the nearest one, so a segment that stops 0.05 before it has nothing left
            // to meet.
            Assert.False(bvh.SegmentCast(ray.Origin, ray.GetPoint(hit.Distance - 0.05f), out _));
            checkedHits++;
        }
        Assert.True(checkedHits > RayCount / 10);
        // Ray.Create throws for a direction without length, but a segment whose ends coincide must
        // simply report no hit.
        Assert.False(bvh.SegmentCast(new Vector3(3, 0, 0), new Vector3(3, 0, 0), out _));
    }

    [Fact]
    public void Concurrent_queries_give_the_same_answers_as_one_at_a_time()
    {
        var (positions, indices) = TestMeshes.BumpySphere(40, 64);
        var bvh = TriangleBvh.Build(positions, indices);
        var rays = RaysFor("bumpy sphere", positions);
        // A null entry records a miss, so hits and misses can be compared in one go.
        var sequential = new BvhHit?[rays.Length];
        for (var i = 0; i < rays.Length; i++)
            sequential[i] = bvh.RaycastNearest(rays[i].Ray, rays[i].MaxDistance, out var hit) ? hit : null;

        var parallel = new BvhHit?[rays.Length];
        // Goes through the rays eight times with up to eight workers on one tree, so ray i comes
        // round again at i + rays.Length. Working state kept in the tree instead of in each call
        // could mix up the answers.
        Parallel.For(0, rays.Length * 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, j =>
        {
            var i = j % rays.Length;
            parallel[i] = bvh.RaycastNearest(rays[i].Ray, rays[i].MaxDistance, out var hit) ? hit : null;
        });

        Assert.Equal(sequential, parallel);
    }

    [Fact]
    public void Bounds_and_count_describe_the_mesh()
    {
        var (positions, indices) = TestMeshes.TriangleSoup(5, 500);

        var bvh = TriangleBvh.Build(positions, indices);

        Assert.Equal(500, bvh.TriangleCount);
        // The soup uses each position in exactly one triangle, so the bounds of the positions are
        // also those of the triangles.
        Assert.Equal(Bounds.Of(positions), bvh.Bounds);
    }

    [Fact]
    public void An_empty_mesh_is_never_hit()
    {
        var bvh = TriangleBvh.Build([], []);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.Equal(0, bvh.TriangleCount);
        Assert.False(bvh.RaycastNearest(ray, float.PositiveInfinity, out _));
        // Build accepts a mesh without triangles, and each kind of query must then answer with
        // nothing instead of failing.
        Assert.Equal(0, bvh.RaycastAll(ray, float.PositiveInfinity, []));
        Assert.False(bvh.SegmentCast(Vector3.Zero, Vector3.One, out _));
    }

    /// <summary>
    /// The rows break one rule each: a count that is no multiple of three, an index past the last
    /// of the three positions, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void BuildRejectsBrokenIndices(int[] indices) =>
        Assert.Throws<ArgumentException>(() => TriangleBvh.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));

    /// <summary>
    /// Seeds and sizes are fixed, so a failure can be repeated. An unknown name throws, so a
    /// mistyped row fails instead of testing some other mesh.
    /// </summary>
    private static (Vector3[] Positions, int[] Indices) MeshNamed(string name) => name switch
    {
        "triangle soup" => TestMeshes.TriangleSoup(1, 3000),
        "bumpy sphere" => TestMeshes.BumpySphere(40, 64),
        "flat grid" => TestMeshes.FlatGrid(40),
        "soup with every triangle twice" => EveryTriangleTwice(TestMeshes.TriangleSoup(2, 1000)),
        "strip of exponentially spaced triangles" => ExponentialStrip(200),
        "one square forty times" => Repeated(TestMeshes.FlatGrid(1), 40),
        "fan of triangles around one centroid" => FanAroundOneCentroid(70),
        "flat grid hit straight on its edges and vertices" => TestMeshes.FlatGrid(16),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    private static (Ray Ray, float MaxDistance)[] RaysFor(string meshName, Vector3[] positions)
    {
        // The strip's triangles grow to about 5.7e15 units, so rays spread over its bounds would
        // hardly ever meet the small ones.
        if (meshName == "strip of exponentially spaced triangles") return RaysAtEachStripTriangle(positions);
        if (meshName == "flat grid hit straight on its edges and vertices") return RaysAlongGridLines(positions);
        var bounds = Bounds.Of(positions);
        // The seed is the length of the mesh name, so renaming a mesh can change its rays. The
        // extent is half the diagonal of the bounds.
        return TestMeshes.Rays(meshName.Length, RayCount, bounds.Center, bounds.Size.Length() * 0.5f);
    }

    // The same triangles again in reverse order, so every hit is a tie that the lower index must win.
    private static (Vector3[] Positions, int[] Indices) EveryTriangleTwice((Vector3[] Positions, int[] Indices) mesh)
    {
        var count = mesh.Indices.Length;
        var indices = new int[2 * count];
        mesh.Indices.CopyTo(indices, 0);
        for (var i = 0; i < count; i += 3)
        {
            // Copies go in from the back, with the corner order kept so that tied hits agree in
            // barycentric coordinates and normal. With 1000 triangles, triangle 0 returns as
            // number 1999 and triangle 999 as number 1000.
            indices[2 * count - 3 - i] = mesh.Indices[i];
            indices[2 * count - 2 - i] = mesh.Indices[i + 1];
            indices[2 * count - 1 - i] = mesh.Indices[i + 2];
        }
        return (mesh.Positions, indices);
    }

    // Triangles the builder cannot tell apart by centroid all end in one leaf, which the tree splits into groups.
    private static (Vector3[] Positions, int[] Indices) Repeated((Vector3[] Positions, int[] Indices) mesh, int times)
    {
        var indices = new int[times * mesh.Indices.Length];
        // The remainder wraps back to the first triangle. A square has 6 indices, so index 6 reads
        // entry 0 again and forty rounds give 80 triangles.
        for (var i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i % mesh.Indices.Length];
        return (mesh.Positions, indices);
    }

    // Different triangles, turned about the origin, with their centroids all at the origin.
    private static (Vector3[] Positions, int[] Indices) FanAroundOneCentroid(int count)
    {
        var positions = new Vector3[3 * count];
        for (var t = 0; t < count; t++)
        {
            // The three angles grow at different rates, so the triangles point in many directions
            // and their boxes overlap around the origin.
            var turn = Quaternion.CreateFromYawPitchRoll(0.37f * t, 0.61f * t, 0.23f * t);
            var a = new Vector3(2f + 0.05f * t, 0f, 0f);
            var b = new Vector3(-1f, 1.5f + 0.02f * t, 0f);
            // Makes the corners add up to zero, which puts the centroid at the origin; a rotation
            // about the origin keeps it there.
            var c = -a - b;
            positions[3 * t] = Vector3.Transform(a, turn);
            positions[3 * t + 1] = Vector3.Transform(b, turn);
            positions[3 * t + 2] = Vector3.Transform(c, turn);
        }
        var indices = new int[3 * count];
        for (var i = 0; i < indices.Length; i++) indices[i] = i;
        return (positions, indices);
    }

    // Rays straight down the y axis onto grid vertices and edge midpoints, and rays in the grid's own plane along
    // its lines: every box of the tree is flat, and these rays run exactly along or through its faces.
    private static (Ray Ray, float MaxDistance)[] RaysAlongGridLines(Vector3[] positions)
    {
        var rays = new List<(Ray, float)>();
        foreach (var vertex in positions)
        {
            // Starts 2 above a vertex, where up to six triangles meet at the same distance and the
            // lowest index has to win.
            rays.Add((new Ray(vertex + new Vector3(0f, 2f, 0f), -Vector3.UnitY), float.PositiveInfinity));
            // Cells are 0.5 wide, so 0.25 along x is an edge midpoint. The grid is exactly 2 away,
            // which tests the inclusive limit; past the last column the ray misses.
            rays.Add((new Ray(vertex + new Vector3(0.25f, -2f, 0f), Vector3.UnitY), 2f));
            // Aims at the middle of a cell, on the diagonal its two triangles share, but from 3
            // away with a limit of 2.5, so it must miss.
            rays.Add((new Ray(vertex + new Vector3(-0.25f, 3f, -0.25f), -Vector3.UnitY), 2.5f));
            // Starts outside the grid and runs within its plane, which the triangle test counts as
            // a miss even though the ray passes through the boxes.
            rays.Add((new Ray(vertex - new Vector3(10f, 0f, 0f), Vector3.UnitX), float.PositiveInfinity));
        }
        return rays.ToArray();
    }

    // Centroids spaced by a growing factor let each split peel off only the farthest few triangles, which drives
    // the tree as deep as it is allowed to go.
    private static (Vector3[] Positions, int[] Indices) ExponentialStrip(int count)
    {
        var positions = new Vector3[3 * count];
        var indices = new int[3 * count];
        for (var t = 0; t < count; t++)
        {
            // Position and size grow together, so neighbours never overlap: one triangle ends at
            // 1.05 times its scale and the next begins at 1.2 * 0.95 = 1.14 times that scale.
            var scale = MathF.Pow(1.2f, t);
            var centre = new Vector3(scale, 0f, 0f);
            positions[3 * t] = centre + scale * new Vector3(-0.05f, -0.05f, 0f);
            positions[3 * t + 1] = centre + scale * new Vector3(0.05f, -0.05f, 0f);
            positions[3 * t + 2] = centre + scale * new Vector3(0f, 0.05f, 0f);
        }
        for (var i = 0; i < indices.Length; i++) indices[i] = i;
        return (positions, indices);
    }

    private static (Ray Ray, float MaxDistance)[] RaysAtEachStripTriangle(Vector3[] positions)
    {
        var random = new Random(7);
        var rays = new (Ray, float)[RayCount];
        for (var i = 0; i < RayCount; i++)
        {
            // Cycles through the strip so that each of its 200 triangles gets 15 rays, the tiny
            // ones as many as the huge ones.
            var t = i % (positions.Length / 3);
            var centre = (positions[3 * t] + positions[3 * t + 1] + positions[3 * t + 2]) / 3f;
            // Must use the same growth factor as ExponentialStrip, or the aim and start points no
            // longer fit the triangle's size.
            var scale = MathF.Pow(1.2f, t);
            // Spreads the aim over a square as wide as the triangle, so some rays hit and others
            // pass close by.
            var aim = centre + scale * new Vector3(random.NextSingle() * 0.1f - 0.05f, random.NextSingle() * 0.1f - 0.05f, 0f);
            // The start distance scales too. A fixed offset would be lost to rounding beside the
            // largest coordinates.
            var origin = aim + scale * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, -1f);
            rays[i] = (Ray.Create(origin, aim - origin), float.PositiveInfinity);
        }
        return rays;
    }

    private static bool NearestByTestingEveryTriangle(Vector3[] positions, int[] indices, Ray ray, float maxDistance,
        out BvhHit nearest)
    {
        nearest = default;
        var found = false;
        for (var t = 0; t < indices.Length / 3; t++)
        {
            if (!RayIntersection.Triangle(ray, positions[indices[3 * t]], positions[indices[3 * t + 1]],
                    positions[indices[3 * t + 2]], maxDistance, out var distance, out var normal, out var barycentric))
                continue;
            // Triangles are visited in rising index order and only a strictly nearer hit replaces
            // the current one, so a tie stays with the lower index. If triangles 0 and 1999 are
            // equally far, 0 is kept.
            if (found && distance >= nearest.Distance) continue;
            nearest = new BvhHit(distance, t, barycentric, normal);
            found = true;
        }
        return found;
    }

    private static List<BvhHit> AllByTestingEveryTriangle(Vector3[] positions, int[] indices, Ray ray, float maxDistance)
    {
        var hits = new List<BvhHit>();
        for (var t = 0; t < indices.Length / 3; t++)
        {
            if (RayIntersection.Triangle(ray, positions[indices[3 * t]], positions[indices[3 * t + 1]],
                    positions[indices[3 * t + 2]], maxDistance, out var distance, out var normal, out var barycentric))
                hits.Add(new BvhHit(distance, t, barycentric, normal));
        }
        // List.Sort does not keep the order of equal elements, so ties need the index comparison
        // to give one definite order.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.TriangleIndex.CompareTo(b.TriangleIndex));
        return hits;
    }
}
