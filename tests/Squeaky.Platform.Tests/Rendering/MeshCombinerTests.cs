/*
 * Checks how MeshCombiner merges placed and coloured parts into a single mesh. A toy car with
 * mixed shapes and a reused wheel serves the tests on the general guarantees, and small boxes
 * isolate colours, transforms, atlas cells and sub-mesh ranges. Geometry and UV layout are judged
 * by MeshChecks, while the tests themselves compare against the source parts. Several comparisons
 * rely on parts keeping their order, with their vertices and indices appended one part after
 * another.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Rendering;

public sealed class MeshCombinerTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// The four wheels share one Mesh instance, so the tests also cover a mesh that is used by
    /// several parts and still needs separate UV space for each.
    /// </summary>
    private static MeshPart[] ToyCar()
    {
        var wheel = MeshBuilder.Cylinder(0.3f, 0.2f, 12);
        // The cylinder is built along Y; a quarter turn about X lays its axis along Z.
        // System.Numerics applies the left matrix first, so the wheel turns about its own centre
        // before it is moved into place.
        var turnWheel = Matrix4x4.CreateRotationX(MathF.PI / 2);
        return
        [
            new(MeshBuilder.RoundedBox(new Vector3(2, 0.6f, 1), 0.1f, 2), Matrix4x4.CreateTranslation(0, 0.5f, 0), Red),
            new(MeshBuilder.Box(new Vector3(1, 0.5f, 0.9f)), Matrix4x4.CreateTranslation(-0.2f, 1, 0), Blue),
            new(wheel, turnWheel * Matrix4x4.CreateTranslation(0.7f, 0.3f, 0.5f), Color.Black),
            new(wheel, turnWheel * Matrix4x4.CreateTranslation(-0.7f, 0.3f, 0.5f), Color.Black),
            new(wheel, turnWheel * Matrix4x4.CreateTranslation(0.7f, 0.3f, -0.5f), Color.Black),
            new(wheel, turnWheel * Matrix4x4.CreateTranslation(-0.7f, 0.3f, -0.5f), Color.Black),
            new(MeshBuilder.Sphere(0.1f, 8, 4), Matrix4x4.CreateTranslation(1, 0.6f, 0.3f), Color.White),
        ];
    }

    private static Mesh Box(float size) => MeshBuilder.Box(new Vector3(size));

    public static TheoryData<string> Transforms => ["mirrored", "sheared", "squashed and turned"];

    /// <summary>
    /// Mirroring has a negative determinant and reverses the winding unless the triangles are
    /// flipped. Shear and uneven scale tilt faces so that normals transformed like positions would
    /// no longer be perpendicular. The last name falls through to the default arm, so a new name
    /// needs its own arm above it.
    /// </summary>
    private static Matrix4x4 TransformNamed(string name) => name switch
    {
        "mirrored" => Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0),
        "sheared" => new Matrix4x4(1, 0, 0, 0, 0.8f, 1, 0, 0, 0, 0.3f, 1, 0, 0, 0, 0, 1),
        _ => Matrix4x4.CreateScale(2, 0.25f, 1) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.5f, 0.7f),
    };

    [Fact]
    public void Toy_car_keeps_every_mesh_guarantee()
    {
        // One sub-mesh per part is requested because SubMeshesKeepApart compares the UV regions of
        // those ranges; with a single range it would have nothing to compare.
        var car = MeshCombiner.Combine("toy car", ToyCar(), subMeshPerPart: true);
        MeshChecks.WindingAgreesWithNormals(car);
        MeshChecks.UvsInsideUnitSquare(car);
        MeshChecks.UvTrianglesDoNotOverlap(car);
        MeshChecks.SubMeshesKeepApart(car, 1f / 128);
        foreach (var normal in car.Normals) Assert.Equal(1, normal.Length(), 4);
    }

    [Fact]
    public void Every_part_gets_the_same_texel_density()
    {
        // A chart never spans two parts, so comparing charts also compares parts, whatever their
        // size.
        var densities = MeshChecks.TexelDensityPerChart(MeshCombiner.Combine("toy car", ToyCar()));
        Assert.True(densities.Max() / densities.Min() < 1.001f, $"densities range over {string.Join(", ", densities)}");
    }

    [Fact]
    public void Each_vertex_carries_its_parts_colour()
    {
        var small = Box(1);
        var combined = MeshCombiner.Combine("pair", [new(small, Matrix4x4.Identity, Red), new(Box(2), Matrix4x4.Identity, Blue)]);
        Assert.NotNull(combined.Colors);
        // The first part's vertices come first, so its vertex count is where the colours change.
        Assert.All(combined.Colors[..small.VertexCount], color => Assert.Equal(Red, color));
        Assert.All(combined.Colors[small.VertexCount..], color => Assert.Equal(Blue, color));
    }

    [Fact]
    public void Colours_already_on_a_part_are_tinted_by_its_colour()
    {
        // The first pass yields a mesh that already has vertex colours, and the second multiplies
        // them channel by channel, alpha included: (1, 0.5, 0, 0.5) times (0.5, 1, 1, 0.5) is
        // (0.5, 0.5, 0, 0.25).
        var red = MeshCombiner.Combine("red", [new(Box(1), Matrix4x4.Identity, new Color(1, 0.5f, 0, 0.5f))]);
        var tinted = MeshCombiner.Combine("tinted", [new(red, Matrix4x4.Identity, new Color(0.5f, 1, 1, 0.5f))]);
        Assert.All(tinted.Colors!, color => Assert.Equal(new Color(0.5f, 0.5f, 0, 0.25f), color));
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Transforms_move_positions_and_keep_normals_perpendicular_to_the_faces(string name)
    {
        var transform = TransformNamed(name);
        var box = Box(1);
        // With a single part the vertex order must survive, since the loop below pairs old and new
        // positions by index.
        var moved = MeshCombiner.Combine("moved", [new(box, transform, Color.White)]);
        for (var v = 0; v < box.VertexCount; v++)
            Assert.True(Vector3.Distance(Vector3.Transform(box.Positions[v], transform), moved.Positions[v]) < 1e-5f);
        for (var t = 0; t < moved.TriangleCount; t++)
        {
            var face = Vector3.Normalize(MeshChecks.FaceNormal(moved, t));
            for (var corner = 0; corner < 3; corner++)
            {
                var normal = moved.Normals[moved.Indices[3 * t + corner]];
                // Box faces are flat, so a vertex normal has to match its face almost exactly;
                // 0.9999 allows an angle of about 0.8 degrees. The sign matters as well: a
                // mirrored part with unflipped triangles would give about -1.
                Assert.True(Vector3.Dot(face, normal) > 0.9999f, $"triangle {t}: normal {normal} is not along the face normal {face}");
            }
        }
        MeshChecks.UvTrianglesDoNotOverlap(moved);
        MeshChecks.IsClosed(moved);
    }

    [Fact]
    public void Cells_grow_with_the_parts_surface_area()
    {
        var combined = MeshCombiner.Combine("pair",
            [new(Box(1), Matrix4x4.Identity, Red), new(Box(1), Matrix4x4.CreateScale(2), Blue)], subMeshPerPart: true);
        // Doubling the scale multiplies the surface by four, so the UV area must follow. A ratio
        // is used because the absolute areas depend on the packing.
        var ratio = MeshChecks.UvArea(combined, combined.SubMeshes[1]) / MeshChecks.UvArea(combined, combined.SubMeshes[0]);
        Assert.Equal(4, ratio, 2);
    }

    [Fact]
    public void Separate_sub_meshes_cover_each_part_in_order()
    {
        var parts = ToyCar();
        var combined = MeshCombiner.Combine("toy car", parts, subMeshPerPart: true);
        Assert.Equal(parts.Length, combined.SubMeshes.Length);
        var start = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            // A part's range begins where the previous one ended and keeps its index count, so
            // combining neither drops nor adds indices.
            Assert.Equal(new SubMesh(start, parts[p].Mesh.Indices.Length), combined.SubMeshes[p]);
            start += parts[p].Mesh.Indices.Length;
        }
    }

    [Fact]
    public void Without_separate_sub_meshes_everything_is_one()
    {
        var combined = MeshCombiner.Combine("toy car", ToyCar());
        Assert.Equal([new SubMesh(0, combined.Indices.Length)], combined.SubMeshes);
    }

    [Fact]
    public void Many_parts_still_fit_without_overlapping()
    {
        var box = Box(1);
        // Scales cycle from 1 to 7, giving the packer cells of seven sizes. Larger neighbours
        // intersect in space, which does not matter because just the UVs are checked.
        var parts = Enumerable.Range(0, 300)
            .Select(i => new MeshPart(box, Matrix4x4.CreateScale(1 + i % 7) * Matrix4x4.CreateTranslation(3 * i, 0, 0), Color.White))
            .ToArray();
        var combined = MeshCombiner.Combine("crowd", parts, subMeshPerPart: true);
        MeshChecks.UvsInsideUnitSquare(combined);
        MeshChecks.UvTrianglesDoNotOverlap(combined);
        // Half the gap asked of the toy car, as 300 parts share the same unit square.
        MeshChecks.SubMeshesKeepApart(combined, 1f / 256);
    }

    [Fact]
    public void A_transform_that_flattens_the_part_is_refused()
    {
        // A zero scale on Y makes the determinant zero, so no inverse exists from which to derive
        // normals.
        var flatten = Matrix4x4.CreateScale(1, 0, 1);
        // Assert.Throws accepts this exact type and no derived one, so an
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => MeshCombiner.Combine("flat", [new(Box(1), flatten, Color.White)]));
        Assert.Contains("cannot be inverted", error.Message);
    }
}
