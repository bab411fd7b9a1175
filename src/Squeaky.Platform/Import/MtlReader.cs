using System.Globalization;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Import;

/// <summary>One material of an MTL file: its diffuse colour and the picture file it names, if any.</summary>
public sealed record MtlMaterial(string Name, Color Diffuse, string? DiffuseMap);

/// <summary>
/// Reads the materials of a Wavefront MTL file strictly: the diffuse colour ("Kd"), its picture ("map_Kd") and
/// the opacity ("d"); the other standard statements are known and skipped; anything else is an error naming
/// the file and line.
/// </summary>
public static class MtlReader
{
    private static readonly HashSet<string> Skipped =
    [
        "Ka", "Ks", "Ke", "Ns", "Ni", "Tr", "Tf", "illum", "sharpness", "map_Ka", "map_Ks", "map_Ke", "map_Ns",
        "map_d", "map_Bump", "map_bump", "bump", "disp", "decal", "refl", "norm", "Pr", "Pm", "Ps", "Pc", "Pcr",
        "aniso", "anisor", "map_Pr", "map_Pm", "map_Ps",
    ];

    public static IReadOnlyList<MtlMaterial> Parse(TextReader reader, string fileName)
    {
        var materials = new List<MtlMaterial>();
        MtlMaterial? current = null;
        var lineNumber = 0;
        while (reader.ReadLine() is { } text)
        {
            lineNumber++;
            var comment = text.IndexOf('#');
            var line = (comment >= 0 ? text[..comment] : text).Trim();
            if (line.Length == 0) continue;
            var split = line.IndexOfAny([' ', '\t']);
            var keyword = split < 0 ? line : line[..split];
            var rest = split < 0 ? "" : line[split..].Trim();
            if (keyword == "newmtl")
            {
                if (rest.Length == 0) throw Error("'newmtl' needs a material name");
                if (current is not null) materials.Add(current);
                current = new MtlMaterial(rest, Color.White, null);
                continue;
            }
            if (Skipped.Contains(keyword)) continue;
            if (current is null) throw Error($"'{keyword}' comes before any 'newmtl'");
            switch (keyword)
            {
                case "Kd":
                    var rgb = Numbers(rest, 3);
                    current = current with { Diffuse = new Color(rgb[0], rgb[1], rgb[2], current.Diffuse.A) };
                    break;
                case "d":
                    var alpha = Numbers(rest, 1)[0];
                    current = current with { Diffuse = current.Diffuse with { A = alpha } };
                    break;
                case "map_Kd":
                    // Options ("-s 1 1 1", "-clamp on"...) come first; the file name is the last word.
                    var words = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length == 0) throw Error("'map_Kd' needs a file name");
                    current = current with { DiffuseMap = words[^1] };
                    break;
                default:
                    throw Error($"unknown keyword '{keyword}'");
            }
        }
        if (current is not null) materials.Add(current);
        return materials;

        float[] Numbers(string text, int count)
        {
            var words = text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != count) throw Error($"needs {count} numbers, found {words.Length}");
            var values = new float[count];
            for (var i = 0; i < count; i++)
                if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                    throw Error($"'{words[i]}' is not a finite number");
            return values;
        }

        InvalidDataException Error(string reason) => new($"{fileName}:{lineNumber}: {reason}");
    }
}
