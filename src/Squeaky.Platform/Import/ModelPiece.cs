using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Import;

/// <summary>
/// One triangle list of an imported file as its reader found it: placed by its node transform, coloured by its
/// material's base colour and, when it has one, its base-colour picture read at its own texture coordinates
/// (v = 0 at the picture's top row). Pieces that share a part name form one part of the model.
/// </summary>
public sealed record ModelPiece(
    string Part,
    Vector3[] Positions,
    Vector3[]? Normals,
    Vector2[]? Uv,
    int[] Indices,
    Matrix4x4 Transform,
    Color BaseColor,
    Picture? Texture = null,
    bool RepeatTexture = true,
    Color[]? VertexColors = null);
