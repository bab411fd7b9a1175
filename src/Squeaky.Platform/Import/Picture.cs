using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Import;

/// <summary>A decoded base-colour picture, top row first, read by texture coordinate.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The pixels as RGBA8, top row first.</summary>
    public byte[] Rgba { get; } = rgba;

    /// <summary>The colour at a texture coordinate (v = 0 at the top row, as glTF and OBJ both mean it once
    /// flipped by their readers), nearest texel, wrapped or clamped.</summary>
    public Color Sample(Vector2 uv, bool repeat)
    {
        var x = Texel(uv.X, Width, repeat);
        var y = Texel(uv.Y, Height, repeat);
        var at = (y * Width + x) * 4;
        var rgba = Rgba;
        const float ToUnit = 1f / 255;
        return new Color(rgba[at] * ToUnit, rgba[at + 1] * ToUnit, rgba[at + 2] * ToUnit, rgba[at + 3] * ToUnit);
    }

    private static int Texel(float coordinate, int size, bool repeat)
    {
        var scaled = coordinate * size;
        if (!float.IsFinite(scaled)) return 0;
        var texel = (long)MathF.Floor(scaled);
        if (repeat) return (int)(((texel % size) + size) % size);
        return (int)Math.Clamp(texel, 0, size - 1);
    }
}
