/*
 * Turns a glTF file into a flat list of ModelPiece, one for each triangle primitive of each node
 * that shows a mesh. Read parses the model, lets CheckTriangleCount refuse an oversized one, and
 * then walks the nodes, with Triangles supplying checked indices and PictureOf the decoded
 * textures. Primitives that do not draw triangles and pictures that are not PNG add a warning and
 * reading goes on, while a passed limit or a bad index throws.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Import;

/// <summary>
/// Reads the triangle meshes of a glTF 2.0 file (.glb, or .gltf with its buffers and pictures beside it) through
/// SharpGLTF, every file it names going through the model's folder. Each node that shows a mesh becomes a part
/// named after the node (else its mesh); counts are checked against the limits before any vertex is read.
/// </summary>
internal static class GltfReader
{
    // All the files one model may name, together: a few at the per-file limit.
    private const long MaxTotalBytes = 4 * ImportLimits.MaxFileBytes;

    public static List<ModelPiece> Read(byte[] file, ModelFolder folder, List<string> warnings)
    {
        // The count starts with the model file itself and grows in the callback below, which
        // SharpGLTF calls for the files the model names.
        var total = (long)file.Length;
        var context = ReadContext.Create(name =>
        {
            // Names in glTF are URIs, so "wood%20grain.png" is looked up in the folder as "wood
            // grain.png".
            var bytes = folder.Read(Uri.UnescapeDataString(name));
            total += bytes.Length;
            if (total > MaxTotalBytes) throw new IOException($"the files it names come to more than {MaxTotalBytes / (1024 * 1024)} MB");
            return new ArraySegment<byte>(bytes);
        });
        context.Validation = SharpGLTF.Validation.ValidationMode.Strict;
        var model = context.ReadSchema2(new MemoryStream(file, writable: false));

        // Without a default scene the first one is used; a file with no scenes at all shows all
        // its nodes.
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        var nodes = scene is not null ? Node.Flatten(scene) : model.LogicalNodes;
        var shown = nodes.Where(node => node.Mesh is not null).ToList();
        CheckTriangleCount(shown);

        // Decoded pictures by image index, shared by all the pieces of this call, so that a
        // picture used many times is decoded, or warned about, once.
        var pictures = new Dictionary<int, Picture?>();
        var pieces = new List<ModelPiece>();
        foreach (var node in shown)
        {
            // The fallback number counts pieces, not nodes: an unnamed node that follows three
            // pieces becomes "Part 4". All primitives of one node share its name.
            var part = !string.IsNullOrWhiteSpace(node.Name) ? node.Name
                : !string.IsNullOrWhiteSpace(node.Mesh.Name) ? node.Mesh.Name
                : $"Part {pieces.Count + 1}";
            // Positions stay in the node's own space; the matrix travels with the piece to place
            // them.
            var world = node.WorldMatrix;
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                {
                    warnings.Add($"a primitive of '{part}' draws {primitive.DrawPrimitiveType}, not triangles; it is left out");
                    continue;
                }
                var positionAccessor = primitive.GetVertexAccessor("POSITION");
                if (positionAccessor is null) continue;
                var positions = positionAccessor.AsVector3Array().ToArray();
                var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().ToArray();
                // Normals, like the texture coordinates and vertex colours below, must match the
                // positions one to one. A set of another length is dropped and the piece is kept.
                if (normals is not null && normals.Length != positions.Length) normals = null;
                var indices = Triangles(primitive, positions.Length);
                if (indices.Length == 0) continue;

                var channel = primitive.Material?.FindChannel("BaseColor");
                // With no material or base colour channel the factor is opaque white.
                var factor = channel?.Color ?? Vector4.One;
                var picture = channel?.Texture is { } texture ? PictureOf(texture, pictures, warnings) : null;
                // The material picks which coordinate set its picture uses: set 1 reads
                // TEXCOORD_1.
                var set = channel?.TextureCoordinate ?? 0;
                var uv = primitive.GetVertexAccessor($"TEXCOORD_{set}")?.AsVector2Array().ToArray();
                if (uv is not null && uv.Length != positions.Length) uv = null;
                var vertexColors = primitive.GetVertexAccessor("COLOR_0") is { } colorAccessor && colorAccessor.Count == positions.Length
                    ? colorAccessor.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray()
                    : null;
                // Only the horizontal wrap mode is consulted. A missing sampler counts as
                // repeating, which is glTF's default.
                var repeat = channel?.TextureSampler is not { } sampler || sampler.WrapS != TextureWrapMode.CLAMP_TO_EDGE;
                pieces.Add(new ModelPiece(part, positions, normals, uv, indices, world,
                    new Color(factor.X, factor.Y, factor.Z, factor.W), uv is null ? null : picture, repeat, vertexColors));
            }
        }
        return pieces;
    }

    /// <summary>
    /// Works from the accessors' counts alone, so a huge model is refused before its arrays are
    /// built. Nine indices (or vertices, if there are none) make 3 triangles in a list but 7 in a
    /// strip or fan. Lines and points are counted like strips, though Read leaves them out later. A
    /// mesh shown by two nodes counts twice, as it also yields pieces twice.
    /// </summary>
    private static void CheckTriangleCount(List<Node> shown)
    {
        long triangles = 0;
        foreach (var node in shown)
            foreach (var primitive in node.Mesh.Primitives)
            {
                var count = primitive.IndexAccessor?.Count ?? primitive.GetVertexAccessor("POSITION")?.Count ?? 0;
                triangles += primitive.DrawPrimitiveType == PrimitiveType.TRIANGLES ? count / 3 : Math.Max(0, count - 2);
                if (triangles > ImportLimits.MaxTriangles)
                    throw new InvalidDataException($"the model has more than {ImportLimits.MaxTriangles} triangles");
            }
    }

    private static int[] Triangles(MeshPrimitive primitive, int vertexCount)
    {
        var list = new List<int>();
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            // The cast turns a negative index into a very large one, so a single comparison
            // catches both ends of the range.
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                throw new InvalidDataException($"an index points past the {vertexCount} vertices of its mesh");
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        return [.. list];
    }

    /// <summary>
    /// Gives null when the texture has no image or its image is not a PNG; the piece then shows
    /// only its colours.
    /// </summary>
    private static Picture? PictureOf(Texture texture, Dictionary<int, Picture?> decoded, List<string> warnings)
    {
        var image = texture.PrimaryImage;
        if (image is null) return null;
        if (decoded.TryGetValue(image.LogicalIndex, out var known)) return known;
        Picture? picture = null;
        var content = image.Content.Content.Span;
        if (PngReader.IsPng(content))
        {
            var (width, height, rgba) = PngReader.Decode(content);
            picture = new Picture(width, height, rgba);
        }
        else
        {
            var kind = image.Content.IsJpg ? "a JPEG picture" : "a picture in a format the game does not read";
            warnings.Add($"texture '{image.Name ?? $"image {image.LogicalIndex}"}' is {kind} (PNG only); its parts show their base colour");
        }
        // A null is stored as well, which keeps the warning from being repeated for each primitive
        // that uses the image.
        decoded[image.LogicalIndex] = picture;
        return picture;
    }
}
