/*
 * Gives the painting tests two lookups by texel coordinates: how many texels hold an exact alpha,
 * and where a texel lies on the mesh.
 */
using System.Numerics;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

/// <summary>Reads masks back texel by texel for assertions.</summary>
internal static class MaskProbe
{
    /// <summary>
    /// A negative width or height means the mask's full size, so pass both when starting from a
    /// corner other than (0, 0).
    /// </summary>
    public static int CountAlpha(DirtMask mask, byte alpha, int x0 = 0, int y0 = 0, int width = -1, int height = -1)
    {
        width = width < 0 ? mask.Width : width;
        height = height < 0 ? mask.Height : height;
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (mask.GetAlpha(x, y) == alpha) count++;
        return count;
    }

    /// <summary>The surface point of a covered texel.</summary>
    public static Vector3 SurfacePoint(SurfaceTexelMap map, int x, int y)
    {
        // Pixels are numbered row by row; a negative slot marks an uncovered one.
        var slot = map.SlotOfPixel[y * map.Width + x];
        Assert.True(slot >= 0, $"texel ({x}, {y}) is not covered");
        return new Vector3(map.X[slot], map.Y[slot], map.Z[slot]);
    }
}
