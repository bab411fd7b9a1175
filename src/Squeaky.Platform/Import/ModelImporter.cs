using System.Numerics;
using System.Text;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>
/// Imports a model file a player brings (glTF 2.0 as .glb or .gltf, or Wavefront OBJ with its .mtl) as a level
/// mesh, within <see cref="ImportLimits"/> and reading only files in the model's own folder. Everything that
/// can go wrong with the file ends in one <see cref="ModelImportException"/> naming the file and the problem.
/// Safe to call on any thread: it touches no world and no shared state.
/// </summary>
public static class ModelImporter
{
    public static readonly IReadOnlyList<string> Extensions = [".glb", ".gltf", ".obj"];

    public static bool IsModelFile(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()) && !path.EndsWith(".level.json", StringComparison.OrdinalIgnoreCase);

    /// <param name="largestSide">The length the model's largest side is scaled to.</param>
    public static ImportedModel Import(string path, float largestSide)
    {
        var fileName = Path.GetFileName(path);
        try
        {
            var extension = Path.GetExtension(path).ToLowerInvariant();
            if (!Extensions.Contains(extension))
                throw new InvalidDataException($"'{extension}' is not a model format the game reads (.glb, .gltf, .obj)");
            var bytes = ModelFolder.ReadModelFile(path);
            if (extension == ".glb" && !bytes.AsSpan().StartsWith("glTF"u8))
                throw new InvalidDataException("it is not a binary glTF file (it does not start with the glTF header)");
            var folder = new ModelFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var warnings = new List<string>();
            var pieces = extension == ".obj" ? ObjPieces(bytes, fileName, folder, warnings) : GltfReader.Read(bytes, folder, warnings);
            return ModelAssembly.Build(Path.GetFileNameWithoutExtension(path), pieces, largestSide, warnings);
        }
        catch (ModelImportException)
        {
            throw;
        }
        catch (OutOfMemoryException)
        {
            throw new ModelImportException(fileName, "there is not enough memory to read it");
        }
        catch (Exception e) when (e is not ThreadInterruptedException)
        {
            // A hostile file can make a reader fail in any of its ways; each becomes the same one line.
            // Readers that name the file themselves ("hose.obj:12: ...") keep just their line and reason.
            var message = e.Message.StartsWith(fileName + ":", StringComparison.Ordinal) ? "line " + e.Message[(fileName.Length + 1)..] : e.Message;
            throw new ModelImportException(fileName, OneLine(message));
        }
    }

    private static List<ModelPiece> ObjPieces(byte[] bytes, string fileName, ModelFolder folder, List<string> warnings)
    {
        ObjModel obj;
        using (var reader = new StringReader(Utf8(bytes, fileName)))
            obj = ObjLoader.Read(reader, fileName);

        var materials = new Dictionary<string, MtlMaterial>(StringComparer.Ordinal);
        foreach (var library in obj.MaterialLibraries)
        {
            var text = Utf8(folder.Read(library), library);
            foreach (var material in MtlReader.Parse(new StringReader(text), library)) materials[material.Name] = material;
        }
        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        Picture? PictureOf(string file)
        {
            if (pictures.TryGetValue(file, out var known)) return known;
            var data = folder.Read(file);
            if (!PngReader.IsPng(data))
            {
                warnings.Add($"texture '{file}' is not a PNG picture (PNG only); its parts show their base colour");
                return null;
            }
            var (width, height, rgba) = PngReader.Decode(data);
            return pictures[file] = new Picture(width, height, rgba);
        }

        // Parts follow the groups when the file has them, else the materials, else it is one part.
        var mesh = obj.Mesh;
        var byGroup = obj.Groups.Count > 0;
        var partNames = byGroup ? obj.Groups : obj.Materials;
        var partOf = byGroup ? obj.GroupOfTriangle : obj.MaterialOfTriangle;
        var hasUv = !Array.TrueForAll(mesh.Uv, uv => uv == Vector2.Zero);
        var pieces = new List<ModelPiece>();
        foreach (var (part, material, triangles) in Runs(partOf, obj.MaterialOfTriangle))
        {
            var name = part >= 0 ? partNames[part] : Path.GetFileNameWithoutExtension(fileName);
            MtlMaterial? look = null;
            if (material >= 0 && !materials.TryGetValue(obj.Materials[material], out look))
                warnings.Add($"material '{obj.Materials[material]}' is in no material file; its faces are white");
            var picture = look?.DiffuseMap is { } map && hasUv ? PictureOf(map) : null;
            pieces.Add(Piece(mesh, name, triangles, look?.Diffuse ?? Core.Color.White, picture, hasUv));
        }
        return pieces;
    }

    /// <summary>Consecutive triangles that share a part and a material.</summary>
    private static IEnumerable<(int Part, int Material, List<int> Triangles)> Runs(int[] partOf, int[] materialOf)
    {
        var groups = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (var t = 0; t < partOf.Length; t++)
        {
            var key = (partOf[t], materialOf[t]);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(t);
        }
        foreach (var key in order) yield return (key.Item1, key.Item2, groups[key]);
    }

    private static ModelPiece Piece(Mesh mesh, string part, List<int> triangles, Core.Color color, Picture? picture, bool hasUv)
    {
        var (indices, used) = TriangleSubset.Of(mesh, triangles);
        // OBJ counts v up from the bottom of the picture; pieces count it down from the top row.
        var uv = hasUv ? used.Select(v => new Vector2(mesh.Uv[v].X, 1 - mesh.Uv[v].Y)).ToArray() : null;
        return new ModelPiece(part, [.. used.Select(v => mesh.Positions[v])], [.. used.Select(v => mesh.Normals[v])], uv,
            indices, Matrix4x4.Identity, color with { A = 1 }, picture);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private static string Utf8(byte[] bytes, string fileName)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{fileName} is not UTF-8 text");
        }
    }

    private static string OneLine(string message)
    {
        var line = message.ReplaceLineEndings(" ").Trim();
        // SharpGLTF ends its parse errors with advice to run a validator; the reason before it is what helps.
        var advice = line.IndexOf("Model generated by", StringComparison.Ordinal);
        if (advice > 0) line = line[..advice].TrimEnd(' ', '.') + ".";
        return line.Length <= 300 ? line : line[..300] + "...";
    }
}
