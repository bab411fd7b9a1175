using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Rendering;

/// <summary>One mesh placed into a combined mesh with its own transform and vertex colour.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color);
