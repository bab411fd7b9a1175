using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// Procedural meshes centred on the origin, +Y up, with counter-clockwise front faces seen from outside, outward unit
/// normals and texture charts that never overlap, packed into the unit square at one texel density per mesh.
/// </summary>
public static partial class MeshBuilder
{
    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive finite number.");
    }

    private static void RequirePositive(Vector3 size, string name)
    {
        RequirePositive(size.X, name);
        RequirePositive(size.Y, name);
        RequirePositive(size.Z, name);
    }
}
