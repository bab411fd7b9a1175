/*
 * Checks the meshes that MeshBuilder generates. A table maps a shape name to a recipe and the
 * facts expected of its result; the theories receive just the name, look the entry up, and either
 * hand the built mesh to MeshChecks or compare its bounds. The Closed and Smooth flags decide
 * which entries reach the checks for holes and for seams. The facts further down pin exact
 * geometry, vertex counts and the arguments that must be refused.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Build is a delegate, so a test makes its own mesh and a builder that throws fails that test
    /// instead of the table's initialisation. Inside maps a surface position to the point its
    /// normal must lead away from. The origin does for convex shapes centred there, but not for the
    /// torus: at (1.5, 0, 0) its entry gives (2, 0, 0) on the ring, so the outward direction is -X,
    /// towards the hole.
    /// </summary>
    private sealed record Shape(Func<Mesh> Build, Vector3 Size, bool Closed, bool Smooth, Func<Vector3, Vector3> Inside);

    private static Vector3 Centre(Vector3 position) => Vector3.Zero;

    /// <summary>
    /// A new entry is picked up by the theories through its key. Set Smooth to false where a hard
    /// edge splits the normals, as between a cylinder's side and its caps, and Closed to false
    /// where the surface has a rim, as on the open cylinder.
    /// </summary>
    private static readonly Dictionary<string, Shape> Shapes = new()
    {
        ["box"] = new(() => MeshBuilder.Box(new Vector3(1, 2, 3)), new(1, 2, 3), true, false, Centre),
        ["segmented box"] = new(() => MeshBuilder.Box(new Vector3(2, 1, 0.5f), 4), new(2, 1, 0.5f), true, false, Centre),
        ["rounded box"] = new(() => MeshBuilder.RoundedBox(new Vector3(2, 1, 1.5f), 0.25f, 3), new(2, 1, 1.5f), true, true, Centre),
        ["rounded box round on every axis"] = new(() => MeshBuilder.RoundedBox(new Vector3(1), 0.5f, 2), new(1), true, true, Centre),
        ["rounded box round on one axis"] = new(() => MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.5f, 1), new(2, 1, 3), true, true, Centre),
        ["sphere"] = new(() => MeshBuilder.Sphere(1.5f, 16, 8), new(3), true, true, Centre),
        ["coarse sphere"] = new(() => MeshBuilder.Sphere(1, 4, 2), new(2), true, true, Centre),
        ["cylinder"] = new(() => MeshBuilder.Cylinder(0.5f, 2, 12, caps: true), new(1, 2, 1), true, false, Centre),
        ["open cylinder"] = new(() => MeshBuilder.Cylinder(0.5f, 2, 8, caps: false), new(1, 2, 1), false, true, Centre),
        ["cone"] = new(() => MeshBuilder.Cone(1, 2, 12), new(2, 2, 2), true, false, Centre),
        ["flat cone"] = new(() => MeshBuilder.Cone(2, 0.25f, 8), new(4, 0.25f, 4), true, false, Centre),
        ["torus"] = new(() => MeshBuilder.Torus(2, 0.5f, 24, 12), new(5, 1, 5), true, true, p => 2 * Vector3.Normalize(p with { Y = 0 })),
        ["capsule"] = new(() => MeshBuilder.Capsule(0.5f, 3, 16, 4), new(1, 3, 1), true, true, Centre),
        ["capsule without a straight part"] = new(() => MeshBuilder.Capsule(0.5f, 1, 8, 2), new(1), true, true, Centre),
    };

    public static TheoryData<string> AllShapes => [.. Shapes.Keys];

    public static TheoryData<string> ClosedShapes => [.. Shapes.Where(s => s.Value.Closed).Select(s => s.Key)];

    public static TheoryData<string> SmoothShapes => [.. Shapes.Where(s => s.Value.Smooth).Select(s => s.Key)];

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Normals_are_unit_and_point_outwards(string shape) =>
        MeshChecks.NormalsAreUnitAndPointAway(Shapes[shape].Build(), Shapes[shape].Inside);

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Triangles_wind_counter_clockwise_seen_from_the_normal_side(string shape) =>
        MeshChecks.WindingAgreesWithNormals(Shapes[shape].Build());

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Uvs_stay_in_the_unit_square_without_overlapping(string shape)
    {
        var mesh = Shapes[shape].Build();
        MeshChecks.UvsInsideUnitSquare(mesh);
        MeshChecks.UvTrianglesDoNotOverlap(mesh);
        // The gap is in UV units, so 1/128 equals one texel of a 128-texel-wide texture.
        MeshChecks.ChartsKeepApart(mesh, 1f / 128);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_chart_gets_the_same_texel_density(string shape)
    {
        var densities = MeshChecks.TexelDensityPerChart(Shapes[shape].Build());
        // Compares the extremes as a ratio, because the absolute density depends on how the charts
        // were packed. A spread of 0.1% is left for rounding.
        Assert.True(densities.Max() / densities.Min() < 1.001f, $"densities range over {string.Join(", ", densities)}");
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Bounds_are_centred_with_the_requested_size(string shape)
    {
        var bounds = Shapes[shape].Build().Bounds;
        AssertClose(Vector3.Zero, bounds.Center);
        AssertClose(Shapes[shape].Size, bounds.Size);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Solid_shapes_are_closed(string shape) => MeshChecks.IsClosed(Shapes[shape].Build());

    [Theory]
    [MemberData(nameof(SmoothShapes))]
    public void Smooth_shapes_share_normals_along_their_seams(string shape) =>
        MeshChecks.NormalsAgreeAtSeams(Shapes[shape].Build());

    [Fact]
    public void Sphere_normals_point_straight_out_from_the_centre()
    {
        var sphere = MeshBuilder.Sphere(2, 12, 6);
        for (var v = 0; v < sphere.VertexCount; v++)
        {
            // With radius 2 and the centre at the origin, halving the position gives the exact
            // unit normal.
            AssertClose(sphere.Positions[v] / 2, sphere.Normals[v]);
            Assert.Equal(2, sphere.Positions[v].Length(), 4);
        }
    }

    [Fact]
    public void Rounded_box_keeps_flat_faces_flat_and_rounds_within_the_radius()
    {
        var box = MeshBuilder.RoundedBox(new Vector3(2, 2, 2), 0.25f, 4);
        for (var v = 0; v < box.VertexCount; v++)
        {
            var position = box.Positions[v];
            // Half the side less the radius is 1 - 0.25 = 0.75, so clamping finds the nearest
            // point of the inner box. The vertex (1, 0.75, 0.75) has its core at (0.75, 0.75,
            // 0.75): the distance is 0.25 and the normal is +X, which covers flat faces and
            // rounded parts with one rule.
            var core = Vector3.Clamp(position, new Vector3(-0.75f), new Vector3(0.75f));
            Assert.Equal(0.25f, Vector3.Distance(position, core), 4);
            AssertClose(Vector3.Normalize(position - core), box.Normals[v]);
        }
    }

    [Fact]
    public void Box_segments_cut_each_face_into_a_grid()
    {
        var box = MeshBuilder.Box(Vector3.One, 3);
        // Six faces of 3 x 3 cells with two triangles per cell make 108 triangles.
        Assert.Equal(6 * 3 * 3 * 2, box.TriangleCount);
        // Three segments need four vertices along a side, and faces share none because their
        // normals differ: 6 x 16 = 96.
        Assert.Equal(6 * 4 * 4, box.VertexCount);
    }

    /// <summary>
    /// NaN has its own case because it fails every ordered comparison, so a guard written as "side
    /// &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(1f, 0)]
    public void Box_rejects_bad_sizes_and_segment_counts(float side, int segments) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, side, 1), segments));

    /// <summary>
    /// Half of the smallest side is 0.2, so 0.21 is just too large. Exactly half is allowed, as the
    /// fully round entries in the table show.
    /// </summary>
    [Fact]
    public void Rounded_box_rejects_a_radius_beyond_half_the_smallest_side() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.RoundedBox(new Vector3(1, 0.4f, 1), 0.21f, 2));

    [Fact]
    public void Torus_rejects_a_tube_as_thick_as_the_ring() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Torus(1, 1, 8, 8));

    /// <summary>
    /// Radius 1 needs a height of at least 2. A height equal to the diameter is valid and is
    /// covered by the capsule without a straight part.
    /// </summary>
    [Fact]
    public void Capsule_rejects_a_height_below_its_diameter() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Capsule(1, 1.5f, 8, 2));

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
