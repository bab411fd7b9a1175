/*
 * Builds a glTF document from export parts and saves it in either of two packagings. Document does
 * the shared work: it appends vertex, index and perhaps picture bytes to one binary buffer while
 * it builds the JSON that describes them by offset. WriteGlb puts both into one file, and
 * WriteGltf writes them separately. Objects in the JSON refer to each other by array position, so
 * each must be added before its number is used, and nothing may be reordered afterwards.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Squeaky.Platform.Import;

/// <summary>
/// Writes parts as glTF 2.0: one node and mesh per part, a material with its base colour and picture. As a
/// single .glb, or as a .gltf with its buffer (.bin) and pictures (.png) beside it, as model makers ship them.
/// </summary>
public static class GltfWriter
{
    public static void WriteGlb(string path, IReadOnlyList<ExportPart> parts)
    {
        var binary = new MemoryStream();
        var json = Document(parts, binary, external: null);
        // Both chunks must end on a 4-byte boundary. The JSON is filled with spaces, which keep it
        // valid, and the binary with zeros.
        var jsonBytes = Pad(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()), (byte)' ');
        var bin = Pad(binary.ToArray(), 0);
        using var file = File.Create(path);
        var word = new byte[4];
        void Write(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(word, value);
            file.Write(word);
        }
        // The header holds the format's magic number, version 2 and the length of the whole file.
        // That is 12 bytes of header plus, for each chunk, 8 bytes of length and type and its
        // padded contents: 100 bytes of JSON and 200 of binary give 328.
        Write(0x46546C67);
        Write(2);
        Write((uint)(12 + 8 + jsonBytes.Length + 8 + bin.Length));
        Write((uint)jsonBytes.Length);
        Write(0x4E4F534A);
        file.Write(jsonBytes);
        Write((uint)bin.Length);
        Write(0x004E4942);
        file.Write(bin);
    }

    /// <summary>Writes NAME.gltf, NAME.bin and NAME_N.png into the folder.</summary>
    public static void WriteGltf(string folder, string name, IReadOnlyList<ExportPart> parts)
    {
        var binary = new MemoryStream();
        var pictures = new List<(string File, byte[] Png)>();
        var json = Document(parts, binary, (name, pictures));
        // Only this form names its buffer; in a .glb the buffer without a uri is the binary chunk.
        // The name is escaped in the JSON but not on disk, so "red car.bin" is referred to as
        // "red%20car.bin".
        json["buffers"]![0]!["uri"] = Uri.EscapeDataString(name + ".bin");
        File.WriteAllText(Path.Combine(folder, name + ".gltf"), json.ToJsonString());
        File.WriteAllBytes(Path.Combine(folder, name + ".bin"), Pad(binary.ToArray(), 0));
        foreach (var (file, png) in pictures) File.WriteAllBytes(Path.Combine(folder, file), png);
    }

    /// <summary>
    /// With external null, pictures go into the binary buffer. Otherwise they are added to its
    /// Pictures list, which the caller must save under the given names. The buffer's end is left
    /// unpadded, though the JSON states the padded length, so both callers pass it through Pad.
    /// </summary>
    private static JsonObject Document(IReadOnlyList<ExportPart> parts, MemoryStream binary, (string Name, List<(string, byte[])> Pictures)? external)
    {
        var accessors = new JsonArray();
        var views = new JsonArray();
        var nodes = new JsonArray();
        var meshes = new JsonArray();
        var materials = new JsonArray();
        var textures = new JsonArray();
        var images = new JsonArray();

        // Appends bytes to the buffer and returns the number of the view that covers them. Zeros
        // first bring the start to a multiple of 4, since a PNG can end anywhere: at length 10 two
        // are added and the view starts at 12. Pictures pass no target, as they are neither vertex
        // nor index data.
        int View(ReadOnlySpan<byte> bytes, int? target)
        {
            while (binary.Length % 4 != 0) binary.WriteByte(0);
            var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = binary.Length, ["byteLength"] = bytes.Length };
            if (target is { } t) view["target"] = t;
            binary.Write(bytes);
            views.Add(view);
            return views.Count - 1;
        }
        // Stores a flat run of floats and returns its accessor number. Twelve values with 3
        // components count as 4 elements. The bounds are requested for positions, where glTF
        // demands them.
        int Accessor(ReadOnlySpan<float> values, int components, string type, bool bounds)
        {
            var bytes = new byte[values.Length * 4];
            for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
            var accessor = new JsonObject
            {
                ["bufferView"] = View(bytes, 34962), ["componentType"] = 5126, ["count"] = values.Length / components, ["type"] = type,
            };
            if (bounds)
            {
                var (min, max) = (new JsonArray(), new JsonArray());
                for (var c = 0; c < components; c++)
                {
                    var (lo, hi) = (float.PositiveInfinity, float.NegativeInfinity);
                    // Stepping by components keeps to one axis: for c = 1 of a VEC3 it reads
                    // values 1, 4, 7 and so on, all of them y.
                    for (var i = c; i < values.Length; i += components) (lo, hi) = (MathF.Min(lo, values[i]), MathF.Max(hi, values[i]));
                    min.Add(lo);
                    max.Add(hi);
                }
                accessor["min"] = min;
                accessor["max"] = max;
            }
            accessors.Add(accessor);
            return accessors.Count - 1;
        }

        foreach (var part in parts)
        {
            var attributes = new JsonObject
            {
                ["POSITION"] = Accessor(Floats(part.Positions), 3, "VEC3", bounds: true),
                ["NORMAL"] = Accessor(Floats(part.Normals), 3, "VEC3", bounds: false),
            };
            // glTF also puts v = 0 at the top row, so the coordinates are written without a flip.
            if (part.Uv is { } uv) attributes["TEXCOORD_0"] = Accessor(Floats(uv), 2, "VEC2", bounds: false);
            if (part.VertexColors is { } colors)
                attributes["COLOR_0"] = Accessor([.. colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A })], 4, "VEC4", bounds: false);
            // Indices are written as 32-bit whatever the vertex count, so one component type
            // serves for all parts.
            var indexBytes = new byte[part.Indices.Length * 4];
            for (var i = 0; i < part.Indices.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(indexBytes.AsSpan(i * 4), (uint)part.Indices[i]);
            accessors.Add(new JsonObject
            {
                ["bufferView"] = View(indexBytes, 34963), ["componentType"] = 5125, ["count"] = part.Indices.Length, ["type"] = "SCALAR",
            });
            var indices = accessors.Count - 1;

            var pbr = new JsonObject
            {
                ["baseColorFactor"] = new JsonArray(part.BaseColor.R, part.BaseColor.G, part.BaseColor.B, part.BaseColor.A),
                ["metallicFactor"] = 0, ["roughnessFactor"] = 0.6,
            };
            if (part.Png is { } png)
            {
                if (external is { } outside)
                {
                    // The number is taken before the image is added, so the first picture ends in
                    // _0. Parts without a picture use up no number.
                    var file = $"{outside.Name}_{images.Count}.png";
                    outside.Pictures.Add((file, png));
                    images.Add(new JsonObject { ["uri"] = Uri.EscapeDataString(file) });
                }
                else images.Add(new JsonObject { ["bufferView"] = View(png, null), ["mimeType"] = "image/png" });
                textures.Add(new JsonObject { ["source"] = images.Count - 1 });
                pbr["baseColorTexture"] = new JsonObject { ["index"] = textures.Count - 1 };
            }
            materials.Add(new JsonObject { ["name"] = part.Name, ["pbrMetallicRoughness"] = pbr });
            meshes.Add(new JsonObject
            {
                ["name"] = part.Name,
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = attributes, ["indices"] = indices, ["material"] = materials.Count - 1 }),
            });
            var node = new JsonObject { ["name"] = part.Name, ["mesh"] = meshes.Count - 1 };
            // Numerics multiplies row vectors and glTF column vectors, so these rows, read in
            // order, are the columns glTF expects; the translation lands in items 12 to 14. An
            // identity is left out because it is the default.
            if (part.Transform is { } m && !m.IsIdentity)
                node["matrix"] = new JsonArray(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
            nodes.Add(node);
        }

        // All nodes are roots of the single scene. The buffer length is rounded up just as Pad
        // does it, so 10 bytes are declared as 12.
        var document = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Squeaky" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray([.. Enumerable.Range(0, nodes.Count).Select(i => (JsonNode)i)]) }),
            ["nodes"] = nodes, ["meshes"] = meshes, ["materials"] = materials, ["accessors"] = accessors, ["bufferViews"] = views,
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = (binary.Length + 3) / 4 * 4 }),
        };
        // The format does not allow empty arrays here, so both are left out when no part has a
        // picture.
        if (images.Count > 0)
        {
            document["images"] = images;
            document["textures"] = textures;
        }
        return document;
    }

    private static float[] Floats(Vector3[] values) => [.. values.SelectMany(v => new[] { v.X, v.Y, v.Z })];
    private static float[] Floats(Vector2[] values) => [.. values.SelectMany(v => new[] { v.X, v.Y })];

    /// <summary>
    /// Rounds the length up to a multiple of 4: 5 bytes become 8, and 8 stay 8.
    /// </summary>
    private static byte[] Pad(byte[] bytes, byte filler)
    {
        var padded = new byte[(bytes.Length + 3) / 4 * 4];
        bytes.CopyTo(padded, 0);
        padded.AsSpan(bytes.Length).Fill(filler);
        return padded;
    }
}
