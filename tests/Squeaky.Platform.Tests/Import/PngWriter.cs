using Squeaky.Platform.Imaging;

namespace Squeaky.Platform.Tests.Import;

/// <summary>Makes RGBA8 PNG pictures from a pixel function, so tests and benchmarks make their own textured models.</summary>
public static class PngWriter
{
    public static byte[] Rgba(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = (y * width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = pixel(x, y);
            }
        return PngEncoder.Encode(width, height, rgba);
    }
}
