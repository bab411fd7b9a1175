using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Import;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Import;

/// <summary>
/// Small models made by our own code: a round "Body" with a striped picture on good UVs, a box "Lid" without
/// texture coordinates and a "Knob" placed by a node transform.
/// </summary>
public static class SampleModels
{
    public static readonly Color BodyTint = new(1f, 1f, 1f);
    public static readonly Color LidColor = new(0.2f, 0.4f, 0.9f);
    public static readonly Color KnobColor = new(0.9f, 0.8f, 0.1f);

    /// <summary>Left half red, right half green.</summary>
    public static byte[] StripesPng(int side = 64) =>
        PngWriter.Rgba(side, side, (x, _) => x < side / 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255));

    public static List<ExportPart> Parts(bool texture = true)
    {
        var body = MeshBuilder.Sphere(1, 32, 16);
        var lid = MeshBuilder.Box(new Vector3(1.8f, 0.2f, 0.8f));
        var knob = MeshBuilder.Sphere(0.2f, 12, 6);
        return
        [
            new ExportPart("Body", body.Positions, body.Normals, body.Indices, BodyTint, Uv: body.Uv, Png: texture ? StripesPng() : null),
            new ExportPart("Lid", [.. lid.Positions.Select(p => p + new Vector3(0, 1.1f, 0))], lid.Normals, lid.Indices, LidColor),
            new ExportPart("Knob", knob.Positions, knob.Normals, knob.Indices, KnobColor, Uv: knob.Uv,
                Transform: Matrix4x4.CreateTranslation(0, 1.35f, 0)),
        ];
    }
}
