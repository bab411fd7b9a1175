using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// One mesh placed into a combined mesh with its own transform and vertex colour; pieces that share a
/// <paramref name="Part"/> name form one named part of the combined mesh.
/// </summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color, string? Part = null);
