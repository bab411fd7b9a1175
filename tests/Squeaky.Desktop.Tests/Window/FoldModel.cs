using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>
/// Two unit squares folded at a right angle along the edge x = 0, z = 0: face A in the plane z = 0 (x from -1 to
/// 0, facing -z), face B in the plane x = 0 (z from 0 to 1, facing -x). Each face is its own UV island of 51 x 51
/// texels of a 1024 texture, with island borders on texel edges, so the fold is a seam: it is u = 410/1024 on A
/// and u = 460/1024 on B.
/// </summary>
internal static class FoldModel
{
    public const int Size = 1024;
    public const int Side = 51;
    public const int FirstRow = 300;
    public const int AFirstColumn = 359;
    public const int BFirstColumn = 460;

    private static float U(int texel) => texel / (float)Size;

    public static Mesh Build()
    {
        float a0 = U(AFirstColumn), a1 = U(AFirstColumn + Side), b0 = U(BFirstColumn), b1 = U(BFirstColumn + Side);
        float v0 = U(FirstRow), v1 = U(FirstRow + Side);
        Vector3[] positions =
        [
            new(-1, -0.5f, 0), new(0, -0.5f, 0), new(0, 0.5f, 0), new(-1, 0.5f, 0),
            new(0, -0.5f, 1), new(0, -0.5f, 0), new(0, 0.5f, 0), new(0, 0.5f, 1),
        ];
        Vector3[] normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4), .. Enumerable.Repeat(-Vector3.UnitX, 4)];
        Vector2[] uv =
        [
            new(a0, v0), new(a1, v0), new(a1, v1), new(a0, v1),
            new(b1, v0), new(b0, v0), new(b0, v1), new(b1, v1),
        ];
        return new Mesh("fold", positions, normals, uv, [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6]);
    }

    /// <summary>The surface point of a texel's centre, or null for a texel outside both islands.</summary>
    public static Vector3? SurfacePoint(int x, int y)
    {
        if (y < FirstRow || y >= FirstRow + Side) return null;
        var along = (y - FirstRow + 0.5f) / Side;
        if (x >= AFirstColumn && x < AFirstColumn + Side) return new Vector3(-1 + (x - AFirstColumn + 0.5f) / Side, along - 0.5f, 0);
        if (x >= BFirstColumn && x < BFirstColumn + Side) return new Vector3(0, along - 0.5f, 1 - (x - BFirstColumn + 0.5f) / Side);
        return null;
    }
}
