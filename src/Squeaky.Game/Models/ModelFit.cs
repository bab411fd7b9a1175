using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>
/// Combines a level model's parts so its bounding box is centred on the origin and its largest side has one
/// length, whatever units the model was drawn in: the model then fills the same share of the view in any spin.
/// </summary>
internal static class ModelFit
{
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts, float largestSide)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var part in parts)
        {
            foreach (var position in part.Mesh.Positions)
            {
                var placed = Vector3.Transform(position, part.Transform);
                min = Vector3.Min(min, placed);
                max = Vector3.Max(max, placed);
            }
        }
        var size = max - min;
        var scale = largestSide / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var fit = Matrix4x4.CreateTranslation(-(min + max) * 0.5f) * Matrix4x4.CreateScale(scale);

        var fitted = new MeshPart[parts.Length];
        for (var p = 0; p < parts.Length; p++) fitted[p] = parts[p] with { Transform = parts[p].Transform * fit };
        return MeshCombiner.Combine(name, fitted);
    }
}
