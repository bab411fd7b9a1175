/*
 * Checks how ObjLoader turns OBJ text into a Mesh and how it reports bad input. Most tests pass a
 * short text to Parse through a StringReader, often a shared block of vertex lines followed by the
 * statements under test. Two tests write real files to a temporary folder to cover Load, which
 * takes the mesh name and the name in error messages from the path. The valid cases pin the exact
 * index order, so they also fix how faces are split and vertices shared.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Rendering;

public sealed class ObjLoaderTests : IDisposable
{
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\n";
    private const string Square = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\n";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and
    /// Dispose removes it afterwards, even when the test fails.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-obj-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Mesh Parse(string text) => ObjLoader.Parse(new StringReader(text), "test.obj");

    /// <summary>
    /// Pairs a text with its full error message. Comments and blank lines count towards the line
    /// number, and a file without faces is reported at its last line. Index -4 with three positions
    /// fails because -3 already means the first one. Numbers use a decimal point whatever the
    /// culture, hence the refused '1,5'.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { Triangle + "f 1 2 9", "hose.obj:4: face index 9 is out of range (3 positions)" },
        { Triangle + "f -4 -2 -1", "hose.obj:4: face index -4 is out of range (3 positions)" },
        { Triangle + "f 0 1 2", "hose.obj:4: face index 0 is not allowed (indices start at 1)" },
        { Triangle + "f 1 2 x", "hose.obj:4: face index 'x' is not a whole number" },
        { Triangle + "f 1/1 2/1 3/1", "hose.obj:4: face texture index 1 is out of range (0 texture coordinates)" },
        { Triangle + "vn 0 0 1\nf 1//1 2//1 3//2", "hose.obj:5: face normal index 2 is out of range (1 normals)" },
        { Triangle + "f 1 2", "hose.obj:4: a face needs at least 3 vertices, found 2" },
        { Triangle + "f 1/ 2/ 3/", "hose.obj:4: face vertex '1/' is not one of v, v/vt, v//vn or v/vt/vn" },
        { Triangle + "vt 0 0\nf 1 2/1 3", "hose.obj:5: face vertex '2/1' does not match the form of the first one" },
        { "# a comment\n\nv 1 2", "hose.obj:3: 'v' needs 3 numbers, found 2" },
        { "v 1 2 3 4", "hose.obj:1: 'v' needs 3 numbers, found 4" },
        { "v 1 2 x", "hose.obj:1: 'x' is not a finite number" },
        { "v 1,5 2 3", "hose.obj:1: '1,5' is not a finite number" },
        { "v 1 2 NaN", "hose.obj:1: 'NaN' is not a finite number" },
        { "vt 0.5 0.5 0 1", "hose.obj:1: 'vt' needs 1 to 3 numbers, found 4" },
        { "vn 0 1", "hose.obj:1: 'vn' needs 3 numbers, found 2" },
        { "vn 0 0 0", "hose.obj:1: the normal has zero length" },
        { "usemtl", "hose.obj:1: 'usemtl' needs a material name" },
        { "s maybe", "hose.obj:1: 's' needs one smoothing group: a number, 'on' or 'off'" },
        { Triangle + "l 1 2", "hose.obj:4: unknown keyword 'l'" },
        { Triangle, "hose.obj:3: the file has no faces" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_lines_name_the_file_and_line(string text, string message)
    {
        var error = Assert.Throws<ObjFormatException>(() => ObjLoader.Parse(new StringReader(text), "hose.obj"));
        // Compares the whole message, so a change of wording in the loader must be repeated in the
        // table.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Loading_a_file_reports_errors_under_its_name()
    {
        var path = Path.Combine(_folder, "hose.obj");
        File.WriteAllText(path, Triangle + "f 1 2 4\n");
        var error = Assert.Throws<ObjFormatException>(() => ObjLoader.Load(path));
        // The message carries the bare file name, without the temporary folder.
        Assert.Equal("hose.obj:4: face index 4 is out of range (3 positions)", error.Message);
        Assert.Equal(("hose.obj", 4), (error.FileName, error.LineNumber));
    }

    [Fact]
    public void Loading_a_file_reads_every_supported_statement()
    {
        var path = Path.Combine(_folder, "bucket.obj");
        // A raw string takes its line breaks from the source file, which may be checked out with
        // \r\n; replacing them makes the input the same on each machine. The text mixes exponents,
        // tabs, a trailing comment and statements that leave no trace in the checked result.
        File.WriteAllText(path, """
            # exported by hand
            mtllib bucket.mtl
            o Bucket
            g side
            s 1
            v 0 0 0
            v 1.5e0 0 0	# tab-separated and commented
            v 0 1 0
            vt 0 0
            vt 1 0 0
            vt 0 1
            vn 0 0 2
            usemtl plastic
            f 1/1/1 2/2/1 3/3/1
            s off
            """.Replace("\r\n", "\n"));
        var mesh = ObjLoader.Load(path);
        // The name comes from the file name without its extension, not from the 'o Bucket'
        // statement; the lower-case b tells them apart.
        Assert.Equal("bucket", mesh.Name);
        Assert.Equal([Vector3.Zero, new Vector3(1.5f, 0, 0), Vector3.UnitY], mesh.Positions);
        Assert.Equal([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], mesh.Uv);
        // The file gives the normal as 0 0 2, so this also shows that it is scaled to unit length.
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
        Assert.Equal([0, 1, 2], mesh.Indices);
    }

    [Fact]
    public void A_quad_becomes_two_triangles_sharing_its_first_corner()
    {
        var mesh = Parse(Square + "f 1 2 3 4");
        // The faces in the file count from 1, the mesh indices from 0.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices);
    }

    [Fact]
    public void A_pentagon_becomes_a_fan_covering_its_area_with_the_same_winding()
    {
        var mesh = Parse("v 0 0 0\nv 2 0 0\nv 2 1 0\nv 1 2 0\nv 0 1 0\nf 1 2 3 4 5");
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4], mesh.Indices);
        // Half the sum of the cross products is the area as a vector. The 2 x 1 rectangle plus the
        // triangle on top, of base 2 and height 1, make 3. A triangle wound the other way would
        // subtract from it.
        var area = Enumerable.Range(0, mesh.TriangleCount).Select(t => MeshChecks.FaceNormal(mesh, t)).Aggregate(Vector3.Add) / 2;
        Assert.Equal(new Vector3(0, 0, 3), area);
    }

    [Fact]
    public void Negative_indices_count_back_from_the_latest_element()
    {
        // Negative indices are resolved when the face is read: -3 means position 1 in the first
        // face but position 4 in the second, after three more 'v' lines. The second face has no
        // texture coordinates or normals, so the form may differ between faces, though not within
        // one.
        var mesh = Parse(Triangle + "vt 0.5 0.5\nvn 0 0 1\nf -3/-1/-1 -2/-1/-1 -1/-1/-1\n" + "v 5 0 0\nv 6 0 0\nv 5 1 0\nf -3 -2 -1");
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], mesh.Indices[..3].Select(i => mesh.Positions[i]));
        Assert.Equal([new Vector3(5, 0, 0), new Vector3(6, 0, 0), new Vector3(5, 1, 0)], mesh.Indices[3..].Select(i => mesh.Positions[i]));
        Assert.All(mesh.Indices[..3], i => Assert.Equal(new Vector2(0.5f), mesh.Uv[i]));
    }

    [Fact]
    public void Corners_with_the_same_triple_share_one_vertex()
    {
        // The first two faces use four distinct corners. The third repeats positions but with
        // texture coordinate 2, which adds three more and brings the total to seven.
        var mesh = Parse(Square + "vt 0 0\nvt 1 1\nf 1/1 2/1 3/1\nf 1/1 3/1 4/1\nf 1/2 2/2 4/2");
        // The first two faces share corners 1 and 3; the third uses other texture coordinates.
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6], mesh.Indices);
    }

    [Fact]
    public void Missing_normals_are_smoothed_per_position_by_face_area()
    {
        // A big floor face (up) and a small wall face (towards -Z) meet along the x axis.
        var mesh = Parse("v 0 0 0\nv 1 0 0\nv 0 0 -4\nv 0 1 0\nf 1 2 3\nf 2 1 4");
        // Left unnormalised so that the length, twice the area, acts as the weight. The floor
        // gives (0, 4, 0) and the wall (0, 0, -1), so the shared normal is about (0, 0.97, -0.24),
        // much closer to the floor's. Equal weights would give (0, 0.71, -0.71).
        var floor = Vector3.Cross(new Vector3(1, 0, 0), new Vector3(0, 0, -4));
        var wall = Vector3.Cross(new Vector3(-1, 0, 0), new Vector3(-1, 1, 0));
        var shared = Vector3.Normalize(floor + wall);
        AssertClose(shared, mesh.Normals[0]);
        AssertClose(shared, mesh.Normals[1]);
        // The last two vertices belong to one face each and take its normal unchanged.
        AssertClose(Vector3.UnitY, mesh.Normals[2]);
        AssertClose(-Vector3.UnitZ, mesh.Normals[3]);
    }

    [Fact]
    public void Given_normals_are_kept_and_made_unit_length()
    {
        // The length of (0, 3, 4) is 5, which gives (0, 0.6, 0.8). That is not the triangle's own
        // normal, +Z, so a loader that recomputed normals would fail here.
        var mesh = Parse(Triangle + "vn 0 3 4\nf 1//1 2//1 3//1");
        Assert.All(mesh.Normals, normal => AssertClose(new Vector3(0, 0.6f, 0.8f), normal));
        // Corners without texture coordinates get zero UVs instead of an error.
        Assert.All(mesh.Uv, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void Each_usemtl_starts_a_sub_mesh_and_empty_ones_are_dropped()
    {
        var mesh = Parse(Square + "f 1 2 3\nusemtl red\nf 1 3 4\nf 1 2 4\nusemtl unused\nusemtl red\nf 2 3 4");
        // The face before any 'usemtl' has a range of its own, red then covers two faces with six
        // indices, and 'unused' leaves nothing behind. The second red starts a new range and is
        // not merged with the first, so ranges follow the file's order.
        Assert.Equal([new SubMesh(0, 3), new SubMesh(3, 6), new SubMesh(9, 3)], mesh.SubMeshes);
    }

    /// <summary>
    /// Compares by distance, because normalising leaves rounding errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
