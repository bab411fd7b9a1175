/*
 * Writes damaged, oversized or misdirected models into a temporary folder and imports them,
 * expecting a ModelImportException. Most tests start from a valid sample, spoil one thing, and
 * hand the path to Refused, which checks the form of the message and returns the error so the test
 * can look for the particular reason. The scrambling test calls the importer itself, because some
 * damaged files may still load. The constructor prepares the folders before each case and Dispose
 * removes them after it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Squeaky.Platform.Import;

namespace Squeaky.Platform.Tests.Import;

/// <summary>Broken, hostile and huge model files: each fails alone with one line naming the file, never a crash.</summary>
public sealed class HostileModelTests : IDisposable
{
    /// <summary>
    /// Holds secret.bin one level above the model folder, so "../secret.bin" names a file that
    /// really exists. A refusal then has to come from the path rule and not from a missing file.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("squeaky-hostile-").FullName;
    private readonly string _folder;

    public HostileModelTests()
    {
        _folder = Path.Combine(_root, "levels");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_root, "secret.bin"), "outside the model's folder");
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this removes only that case's files.
    /// Recursive deletion removes symbolic links without following them, which matters because one
    /// test links back to the root.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Shared check for a refusal. Assert.Throws accepts only ModelImportException itself, so an
    /// IOException or IndexOutOfRangeException that leaks out of the importer fails the test.
    /// </summary>
    private static ModelImportException Refused(string path)
    {
        var error = Assert.Throws<ModelImportException>(() => ModelImporter.Import(path, 1.7f));
        Assert.StartsWith(Path.GetFileName(path) + ": ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        return error;
    }

    /// <summary>
    /// Exports a valid model and then replaces only the first buffer's uri, which leaves that uri
    /// as the reason for a refusal. Pass another name to keep a second model beside the first.
    /// </summary>
    private string GltfWithUri(string uri, string name = "trick")
    {
        GltfWriter.WriteGltf(_folder, name, SampleModels.Parts(texture: false));
        var path = Path.Combine(_folder, name + ".gltf");
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        json["buffers"]![0]!["uri"] = uri;
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    /// <summary>
    /// Each uri is paired with a fragment of the expected message, so being refused for another
    /// reason does not pass. The second row steps into "sub" and then up twice, ending above the
    /// folder; in the third, %2E%2E is ".." once percent-decoded.
    /// </summary>
    public static TheoryData<string, string> PathTricks => new()
    {
        { "../secret.bin", "climbs out" },
        { "sub/../../secret.bin", "climbs out" },
        { "%2E%2E/secret.bin", "climbs out" },
        { "/etc/passwd", "absolute path" },
        { "http://example.com/model.bin", "no URLs" },
        { "file:///etc/passwd", "no URLs" },
        { "missing.bin", "no such file" },
    };

    [Theory]
    [MemberData(nameof(PathTricks))]
    public void A_buffer_outside_the_models_folder_is_refused(string uri, string problem) =>
        Assert.Contains(problem, Refused(GltfWithUri(uri)).Message);

    [Fact]
    public void A_link_out_of_the_folder_is_not_followed()
    {
        // Three places for a link: the buffer file itself, a directory in the middle of the
        // buffer's path, and the model file passed to the importer.
        File.CreateSymbolicLink(Path.Combine(_folder, "linked.bin"), Path.Combine(_root, "secret.bin"));
        Assert.Contains("link", Refused(GltfWithUri("linked.bin")).Message);
        Directory.CreateSymbolicLink(Path.Combine(_folder, "outside"), _root);
        Assert.Contains("link", Refused(GltfWithUri("outside/secret.bin", "trick2")).Message);
        File.CreateSymbolicLink(Path.Combine(_folder, "model.glb"), Path.Combine(_root, "secret.bin"));
        Assert.Contains("link", Refused(Path.Combine(_folder, "model.glb")).Message);
    }

    [Fact]
    public void A_pipe_or_a_folder_is_refused_without_waiting()
    {
        var fifo = Path.Combine(_folder, "pipe.glb");
        // Opening a pipe for reading normally blocks until something writes to it, so an importer
        // that opened first would hang here. Waiting for mkfifo to exit makes sure the pipe exists
        // before the import.
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        Assert.Contains("not a plain file", Refused(fifo).Message);
        Directory.CreateDirectory(Path.Combine(_folder, "folder.obj"));
        Assert.Contains("folder", Refused(Path.Combine(_folder, "folder.obj")).Message);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_folder, "huge.glb");
        // SetLength gives the file its size without the test writing any content. One byte over is
        // the smallest size that must be refused.
        using (var file = File.Create(path)) file.SetLength(ImportLimits.MaxFileBytes + 1);
        Assert.Contains("larger than 64 MB", Refused(path).Message);
    }

    [Fact]
    public void More_triangles_than_the_limit_are_refused()
    {
        var triangles = ImportLimits.MaxTriangles + 1;
        var part = SampleModels.Parts(texture: false)[1];
        var indices = new int[triangles * 3];
        // Every triangle reuses vertices 0, 1 and 2, so only the index count grows and the vertex
        // data stays small.
        for (var t = 0; t < triangles; t++) (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2]) = (0, 1, 2);
        var path = Path.Combine(_folder, "many.glb");
        GltfWriter.WriteGlb(path, [part with { Indices = indices }]);
        Assert.Contains("triangles", Refused(path).Message);
    }

    [Fact]
    public void A_picture_larger_than_the_limit_is_refused_from_its_header()
    {
        var png = SampleModels.StripesPng(8);
        // Claim 5000 x 5000 in the header; the pixels are never allocated.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 5000);
        // Width sits at byte 16 and height at 20: 8 bytes of signature, then 4 of chunk length and
        // 4 of chunk type. The chunk's checksum is not recomputed, yet the message must still give
        // the size.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 5000);
        var parts = SampleModels.Parts(texture: false);
        parts[0] = parts[0] with { Png = png };
        var path = Path.Combine(_folder, "bigpicture.glb");
        GltfWriter.WriteGlb(path, parts);
        Assert.Contains("5000x5000", Refused(path).Message);
    }

    /// <summary>
    /// File name and contents, one fault to a row. For example, badindex.obj asks for vertex 99 of
    /// 3, flat.obj has a triangle whose corners coincide, and badmtl.obj names a material file
    /// whose Kd has two numbers instead of three.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "empty.glb", "" },
        { "text.glb", "this is not a glTF file" },
        { "notjson.gltf", "{ \"asset\": " },
        { "noversion.gltf", "{}" },
        { "badindex.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 99\n" },
        { "nofaces.obj", "v 0 0 0\n" },
        { "flat.obj", "v 0 0 0\nv 0 0 0\nv 0 0 0\nf 1 2 3\n" },
        { "nomtl.obj", "mtllib ../secret.bin\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n" },
        { "badmtl.obj", "mtllib bad.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n" },
        { "model.fbx", "Kaydara FBX Binary" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_one_line(string name, string text)
    {
        // Written for every row, though only badmtl.obj refers to it.
        File.WriteAllText(Path.Combine(_folder, "bad.mtl"), "newmtl a\nKd 1 1\n");
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        Refused(path);
    }

    [Fact]
    public void Wrong_offsets_and_counts_in_a_glb_are_refused()
    {
        var path = Path.Combine(_folder, "good.glb");
        GltfWriter.WriteGlb(path, SampleModels.Parts());
        var original = File.ReadAllBytes(path);
        // A GLB opens with a 12-byte header; the JSON chunk's length is at 12, its type at 16 and
        // its text from 20.
        var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(original.AsSpan(12));
        var json = JsonNode.Parse(Encoding.UTF8.GetString(original, 20, jsonLength))!;

        // Each round changes one field of the first accessor on a fresh clone, so faults do not
        // pile up.
        foreach (var (field, value) in new (string, long)[] { ("count", 1L << 30), ("byteOffset", 1L << 30), ("bufferView", 999), ("count", -5) })
        {
            var broken = json.DeepClone();
            broken["accessors"]![0]![field] = value;
            var bytes = Encoding.UTF8.GetBytes(broken.ToJsonString());
            // GLB chunks are aligned to 4 bytes and JSON is padded with spaces: 13 bytes of text
            // become (13 + 3) / 4 * 4 = 16.
            var padded = new byte[(bytes.Length + 3) / 4 * 4];
            Array.Fill(padded, (byte)' ');
            bytes.CopyTo(padded, 0);
            var file = new MemoryStream();
            file.Write(original.AsSpan(0, 12));
            var word = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)padded.Length);
            file.Write(word);
            file.Write(original.AsSpan(16, 4));
            file.Write(padded);
            // Everything after the old JSON chunk is copied unchanged, so the binary data stays
            // intact.
            file.Write(original.AsSpan(20 + jsonLength));
            var target = Path.Combine(_folder, $"{field}.glb");
            File.WriteAllBytes(target, file.ToArray());
            Refused(target);
        }
    }

    [Theory]
    [InlineData("glb")]
    [InlineData("obj")]
    public void Truncated_and_scrambled_files_import_or_fail_with_one_line(string format)
    {
        string source;
        if (format == "glb")
        {
            source = Path.Combine(_folder, "source.glb");
            GltfWriter.WriteGlb(source, SampleModels.Parts());
        }
        else
        {
            ObjWriter.Write(_folder, "source", SampleModels.Parts());
            source = Path.Combine(_folder, "source.obj");
        }
        var original = File.ReadAllBytes(source);
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(18);
        for (var round = 0; round < 120; round++)
        {
            var bytes = (byte[])original.Clone();
            // Even rounds cut the file to between 1 and Length - 1 bytes. Odd rounds overwrite 1
            // to 7 randomly chosen bytes; round 9 makes 1 + 9 % 7 = 3 writes.
            if (round % 2 == 0) bytes = bytes[..random.Next(1, bytes.Length)];
            else
                for (var flips = 0; flips < 1 + round % 7; flips++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var path = Path.Combine(_folder, $"fuzz{round}.{format}");
            File.WriteAllBytes(path, bytes);
            // Both outcomes are allowed, but a successful import must have triangles, and any
            // other exception type escapes the catch and fails the test.
            try
            {
                var model = ModelImporter.Import(path, 1.7f);
                Assert.True(model.Mesh.TriangleCount > 0);
            }
            catch (ModelImportException error)
            {
                Assert.StartsWith(Path.GetFileName(path) + ": ", error.Message);
            }
        }
    }
}
