using System.Diagnostics;
using System.Numerics;
using SharpGLTF.Schema2;
using Squeaky.Platform.Core;
using Squeaky.Platform.Import;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Tests.Import;

namespace Squeaky.Benchmarks.Import;

/// <summary>
/// Importing a player's model as the game does it (read, parse, parts, fit, UV check, texture bake), for a
/// 100,000-triangle ball with a 2048 x 2048 picture, on the calling thread alone. The reference is the least any
/// importer must do with the same file: SharpGLTF parsing it and reading its vertex, index and picture bytes,
/// with the picture decoded by our reader. Both sides must find the same triangle count. Medians of several runs.
/// </summary>
public sealed class ImportFigures : IQuickFigure
{
    private const int Runs = 7;

    public IReadOnlyList<string> Names => ["import_ms_100k", "import_reference_ms_100k", "import_ms_100k_atlas"];

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var folder = Directory.CreateTempSubdirectory("squeaky-import-bench-").FullName;
        try
        {
            var textured = Path.Combine(folder, "ball.glb");
            var bare = Path.Combine(folder, "bare.glb");
            WriteBall(textured, withUv: true);
            WriteBall(bare, withUv: false);

            var triangles = ModelImporter.Import(textured, 1.7f).Mesh.TriangleCount;
            if (triangles < 100_000) throw new InvalidOperationException($"The ball has only {triangles} triangles.");
            if (ReferenceTriangles(textured) != triangles) throw new InvalidOperationException("The reference read another triangle count.");

            yield return ("import_ms_100k", Median(() => ModelImporter.Import(textured, 1.7f)));
            yield return ("import_reference_ms_100k", Median(() => ReferenceTriangles(textured)));
            yield return ("import_ms_100k_atlas", Median(() => ModelImporter.Import(bare, 1.7f)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A ball of 100,000 and some triangles, with a 2048 x 2048 picture on its own UVs or with none.</summary>
    public static void WriteBall(string path, bool withUv)
    {
        var ball = MeshBuilder.Sphere(1, 320, 160);
        var png = withUv ? PngWriter.Rgba(2048, 2048, (x, y) => ((byte)(x / 8), (byte)(y / 8), (byte)((x ^ y) & 255), 255)) : null;
        GltfWriter.WriteGlb(path, [new ExportPart("Ball", ball.Positions, ball.Normals, ball.Indices, Color.White,
            Uv: withUv ? ball.Uv : null, Png: png)]);
    }

    private static int ReferenceTriangles(string path)
    {
        var model = ModelRoot.Load(path);
        var triangles = 0;
        foreach (var mesh in model.LogicalMeshes)
            foreach (var primitive in mesh.Primitives)
            {
                _ = primitive.GetVertexAccessor("POSITION").AsVector3Array().ToArray();
                _ = primitive.GetVertexAccessor("NORMAL").AsVector3Array().ToArray();
                _ = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().ToArray();
                triangles += primitive.GetTriangleIndices().Count();
                if (primitive.Material?.FindChannel("BaseColor")?.Texture?.PrimaryImage is { } image) _ = PngReader.Decode(image.Content.Content.Span);
            }
        return triangles;
    }

    private static double Median(Action run)
    {
        run();
        var times = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }

    private static double Median(Func<object> run) => Median(() => { _ = run(); });
}
