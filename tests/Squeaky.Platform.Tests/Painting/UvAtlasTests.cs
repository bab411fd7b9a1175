/*
 * Checks UvAtlas, which decides whether a mesh's own UVs can carry a mask and otherwise lays its
 * triangles out anew. NeedsAtlas is tried on good and bad layouts, then used as the judge of what
 * Build returns. Other tests compare the atlas mesh with its source corner by corner, or pass it
 * to SurfaceTexelMap.Build to see how evenly texels fall on the surface. Build may split vertices,
 * so nothing here relies on vertex numbers staying the same.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Painting;

public class UvAtlasTests
{
    /// <summary>
    /// True marks the layouts that need an atlas: faces stacked on one square, UVs that are all
    /// zero, and UVs running from 0.5 to 1.5.
    /// </summary>
    public static TheoryData<string, bool> Layouts => new()
    {
        { "quad", false },
        { "fan", false },
        { "cube-grid", false },
        { "uv-sphere", false },
        { "cube-shared", true },
        { "cube-no-uv", true },
        { "quad-beyond-one", true },
    };

    private static Mesh Named(string name) => name switch
    {
        "quad" => TestMeshes.Quad(),
        "fan" => TestMeshes.QuadFan(),
        "cube-grid" => TestMeshes.CubeGrid(),
        "uv-sphere" => TestMeshes.UvSphere(),
        "cube-shared" => TestMeshes.CubeSharedSquare(),
        "cube-no-uv" => TestMeshes.CubeWithoutUv(),
        "quad-beyond-one" => TestMeshes.Quad(0.5f, 1.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Detects_missing_overlapping_or_out_of_range_uvs(string mesh, bool needsAtlas) =>
        Assert.Equal(needsAtlas, UvAtlas.NeedsAtlas(Named(mesh), 64));

    [Theory]
    [InlineData("cube-shared", 64)]
    [InlineData("cube-no-uv", 256)]
    [InlineData("uv-sphere", 512)]
    public void Atlas_uvs_are_inside_the_unit_square_and_do_not_overlap(string name, int resolution)
    {
        var atlas = UvAtlas.Build(Named(name), resolution);

        Assert.All(atlas.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{uv}"));
        // The result must pass the same test its source may have failed, at the resolution it was
        // packed for, since texel size decides whether neighbouring triangles collide.
        Assert.False(UvAtlas.NeedsAtlas(atlas, resolution));
    }

    [Fact]
    public void Atlas_keeps_every_triangle_where_it_was()
    {
        var mesh = TestMeshes.UvSphere(24, 12);

        var atlas = UvAtlas.Build(mesh, 256);

        Assert.Equal(mesh.TriangleCount, atlas.TriangleCount);
        // Vertex numbers may differ between the meshes, so corners are compared through the index
        // lists. This also requires Build to keep the order of triangles and of the corners within
        // them.
        for (var k = 0; k < mesh.Indices.Length; k++)
        {
            Assert.Equal(mesh.Positions[mesh.Indices[k]], atlas.Positions[atlas.Indices[k]]);
            Assert.Equal(mesh.Normals[mesh.Indices[k]], atlas.Normals[atlas.Indices[k]]);
        }
    }

    [Fact]
    public void Texel_map_of_the_atlas_cube_covers_all_faces_with_even_weights()
    {
        var map = SurfaceTexelMap.Build(UvAtlas.Build(TestMeshes.CubeSharedSquare(), 256), 256, 256);
        var weightPerFace = new long[TestMeshes.FaceCount];
        for (var s = 0; s < map.CoveredCount; s++)
            weightPerFace[TestMeshes.FaceOf(new Vector3(map.X[s], map.Y[s], map.Z[s]))] += map.Weight[s];

        Assert.All(weightPerFace, w => Assert.Equal(map.TotalWeight / 6.0, w, map.TotalWeight * 1e-3));
        // Only the first CoveredCount entries are compared, so whatever the array holds past them
        // cannot upset the minimum.
        var weights = map.Weight[..map.CoveredCount];
        // On a cube with evenly packed faces each texel stands for nearly the same area, so the
        // heaviest may exceed the lightest by at most 15 percent.
        Assert.InRange(weights.Max() / (double)weights.Min(), 1, 1.15);
        Assert.InRange(map.CoveredCount, 256 * 256 / 2, 256 * 256);
    }

    [Fact]
    public void Sphere_atlas_spends_texels_evenly_on_the_surface()
    {
        var map = SurfaceTexelMap.Build(UvAtlas.Build(TestMeshes.UvSphere(), 512), 512, 512);
        var capTexels = 0;
        for (var s = 0; s < map.CoveredCount; s++)
            if (map.Y[s] > 0.5f) capTexels++;

        // The cap above y = 0.5 is a quarter of the sphere's area.
        Assert.Equal(0.25, capTexels / (double)map.CoveredCount, 0.02);
    }

    [Fact]
    public void Vertex_attributes_travel_with_split_vertices()
    {
        var cube = TestMeshes.CubeSharedSquare();
        // Colour is a function of position, so the right value can be recomputed for any split
        // vertex: corner (0.5, -0.5, 0.5) has colour (1, 0, 1).
        var colours = cube.Positions.Select(p => new Color(p.X + 0.5f, p.Y + 0.5f, p.Z + 0.5f)).ToArray();
        var mesh = new Mesh("coloured", cube.Positions, cube.Normals, cube.Uv, cube.Indices, colours);

        var atlas = UvAtlas.Build(mesh, 64);

        Assert.NotNull(atlas.Colors);
        for (var v = 0; v < atlas.VertexCount; v++)
        {
            var p = atlas.Positions[v];
            Assert.Equal(new Color(p.X + 0.5f, p.Y + 0.5f, p.Z + 0.5f), atlas.Colors[v]);
        }
    }
}
