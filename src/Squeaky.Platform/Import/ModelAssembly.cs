using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>
/// Turns the pieces a reader found into one level mesh: placed by their transforms, centred and scaled so the
/// largest side has the game's length, parts named, and UVs kept when they can carry a dirt mask, else replaced
/// by the painting kit's atlas. Pictures are baked into a texture laid out like the final UVs, so a model with a
/// new atlas keeps its look.
/// </summary>
internal static class ModelAssembly
{
    /// <summary>The dirt mask's resolution the UVs are checked and laid out for.</summary>
    public const int MaskResolution = 512;

    private const int MinBakedSide = 512;
    private const int MaxBakedSide = 2048;

    public static ImportedModel Build(string name, IReadOnlyList<ModelPiece> pieces, float largestSide, List<string> warnings)
    {
        var vertexCount = 0;
        long triangles = 0;
        foreach (var piece in pieces)
        {
            vertexCount += piece.Positions.Length;
            triangles += piece.Indices.Length / 3;
        }
        if (triangles == 0) throw new InvalidDataException("the model has no triangles");
        if (triangles > ImportLimits.MaxTriangles)
            throw new InvalidDataException($"the model has {triangles} triangles; at most {ImportLimits.MaxTriangles} are played");

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var sourceUv = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[triangles * 3];
        var partNames = new List<string>();
        var partOfTriangle = new int[triangles];
        var pieceOfTriangle = new int[triangles];
        var missingUv = false;

        int firstVertex = 0, firstIndex = 0;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var transform = piece.Transform;
            var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            var mirror = transform.GetDeterminant() < 0;
            var own = piece.Normals ?? SmoothNormals(piece.Positions, piece.Indices);
            for (var v = 0; v < piece.Positions.Length; v++)
            {
                var at = firstVertex + v;
                positions[at] = Vector3.Transform(piece.Positions[v], transform);
                var n = Vector3.TransformNormal(own[v], normalTransform);
                normals[at] = n.LengthSquared() > 0 && float.IsFinite(n.LengthSquared()) ? Vector3.Normalize(n) : Vector3.UnitY;
                if (piece.Uv is { } pieceUv) uv[at] = sourceUv[at] = pieceUv[v];
                var tint = piece.VertexColors is { } vc ? vc[v] : Color.White;
                colors[at] = new Color(tint.R * piece.BaseColor.R, tint.G * piece.BaseColor.G, tint.B * piece.BaseColor.B);
            }
            missingUv |= piece.Uv is null;

            var part = partNames.IndexOf(piece.Part);
            if (part < 0)
            {
                part = partNames.Count;
                partNames.Add(piece.Part);
            }
            var source = piece.Indices;
            for (var i = 0; i < source.Length; i += 3)
            {
                var t = (firstIndex + i) / 3;
                indices[firstIndex + i] = firstVertex + source[i];
                indices[firstIndex + i + 1] = firstVertex + source[i + (mirror ? 2 : 1)];
                indices[firstIndex + i + 2] = firstVertex + source[i + (mirror ? 1 : 2)];
                partOfTriangle[t] = part;
                pieceOfTriangle[t] = p;
            }
            firstVertex += piece.Positions.Length;
            firstIndex += source.Length;
        }

        Fit(positions, largestSide);
        var parts = new TriangleParts(partNames, partOfTriangle);
        var mesh = new Mesh(name, positions, normals, uv, indices, colors, uv2: sourceUv);
        var builtAtlas = missingUv || UvAtlas.NeedsAtlas(mesh, MaskResolution);
        if (builtAtlas) mesh = UvAtlas.Build(mesh, MaskResolution);

        Texture2D? baked = null;
        // One picture over the whole model on UVs that are kept: it is the texture as it is, no bake needed.
        var only = pieces[0].Texture;
        if (!builtAtlas && only is not null && pieces.All(piece => ReferenceEquals(piece.Texture, only) && piece.RepeatTexture == pieces[0].RepeatTexture))
        {
            var texture = new Texture2D($"{name}/BaseColor", only.Width, only.Height, only.Rgba) { Repeat = pieces[0].RepeatTexture };
            return new ImportedModel(new Mesh(name, mesh.Positions, mesh.Normals, mesh.Uv, mesh.Indices, mesh.Colors) { Parts = parts },
                texture, builtAtlas, warnings);
        }
        var biggest = pieces.Where(piece => piece.Texture is not null).Select(piece => Math.Max(piece.Texture!.Width, piece.Texture.Height)).DefaultIfEmpty(0).Max();
        if (biggest > 0)
        {
            var side = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)biggest), MinBakedSide, MaxBakedSide);
            baked = TextureBaker.Bake($"{name}/BaseColor", mesh, pieces, pieceOfTriangle, side);
            // The picture carries the colour now; the vertices only let it through.
            Array.Fill(mesh.Colors!, Color.White);
        }
        var final = new Mesh(name, mesh.Positions, mesh.Normals, mesh.Uv, mesh.Indices, mesh.Colors) { Parts = parts };
        return new ImportedModel(final, baked, builtAtlas, warnings);
    }

    /// <summary>Centres the bounding box on the origin and scales its largest side to the given length.</summary>
    private static void Fit(Vector3[] positions, float largestSide)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new InvalidDataException("a vertex position is not a finite number");
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(largest > 0) || !float.IsFinite(largest)) throw new InvalidDataException("the model has no size: all its points are in one place");
        var centre = (min + max) * 0.5f;
        var scale = largestSide / largest;
        for (var v = 0; v < positions.Length; v++) positions[v] = (positions[v] - centre) * scale;
    }

    /// <summary>Per vertex, the area-weighted sum of the normals of the faces that use it.</summary>
    private static Vector3[] SmoothNormals(Vector3[] positions, int[] indices)
    {
        var sums = new Vector3[positions.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var weighted = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += weighted;
            sums[b] += weighted;
            sums[c] += weighted;
        }
        for (var v = 0; v < sums.Length; v++) sums[v] = sums[v] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(sums[v]);
        return sums;
    }
}
