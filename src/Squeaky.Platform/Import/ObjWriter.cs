using System.Globalization;
using System.Text;

namespace Squeaky.Platform.Import;

/// <summary>
/// Writes parts as Wavefront OBJ with a material file beside it: a group per part name, a material per part
/// with its base colour. Pictures and vertex colours are not carried (OBJ has no place for the latter).
/// </summary>
public static class ObjWriter
{
    /// <summary>Writes NAME.obj and NAME.mtl into the folder.</summary>
    public static void Write(string folder, string name, IReadOnlyList<ExportPart> parts)
    {
        var obj = new StringBuilder();
        var mtl = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        obj.Append(c, $"# {name}, written by Squeaky\nmtllib {name}.mtl\n");
        var first = 1;
        var firstUv = 1;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var color = part.BaseColor;
            mtl.Append(c, $"newmtl {name}_{p}\nKd {color.R:R} {color.G:R} {color.B:R}\n\n");
            var transform = part.Transform ?? System.Numerics.Matrix4x4.Identity;
            foreach (var v in part.Positions)
            {
                var placed = System.Numerics.Vector3.Transform(v, transform);
                obj.Append(c, $"v {placed.X:R} {placed.Y:R} {placed.Z:R}\n");
            }
            if (part.Uv is { } uv)
                foreach (var t in uv) obj.Append(c, $"vt {t.X:R} {1 - t.Y:R}\n");
            foreach (var n in part.Normals)
            {
                var turned = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(n, transform));
                obj.Append(c, $"vn {turned.X:R} {turned.Y:R} {turned.Z:R}\n");
            }
            obj.Append(c, $"g {part.Name}\nusemtl {name}_{p}\n");
            for (var i = 0; i < part.Indices.Length; i += 3)
            {
                obj.Append('f');
                for (var k = 0; k < 3; k++)
                {
                    var index = first + part.Indices[i + k];
                    var uvIndex = firstUv + part.Indices[i + k];
                    obj.Append(part.Uv is null ? $" {index}//{index}" : $" {index}/{uvIndex}/{index}");
                }
                obj.Append('\n');
            }
            first += part.Positions.Length;
            if (part.Uv is not null) firstUv += part.Positions.Length;
        }
        File.WriteAllText(Path.Combine(folder, name + ".obj"), obj.ToString());
        File.WriteAllText(Path.Combine(folder, name + ".mtl"), mtl.ToString());
    }
}
