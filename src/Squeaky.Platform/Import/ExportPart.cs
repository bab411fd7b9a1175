using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Import;

/// <summary>
/// One named part of a model to write out: its triangles, optional texture coordinates and vertex colours, a base
/// colour, an optional PNG picture read at its texture coordinates (v = 0 at the top row) and its placement.
/// </summary>
public sealed record ExportPart(
    string Name,
    Vector3[] Positions,
    Vector3[] Normals,
    int[] Indices,
    Color BaseColor,
    Vector2[]? Uv = null,
    Color[]? VertexColors = null,
    byte[]? Png = null,
    Matrix4x4? Transform = null);
