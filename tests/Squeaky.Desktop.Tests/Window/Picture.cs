/*
 * Loads a screenshot through Raylib into managed memory, so that tests can sample it after the
 * window has gone. Load copies the pixels and frees the native image; At and Mean then read the
 * copy.
 */
using System.Numerics;
using Raylib_cs;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>A saved PNG's pixels as 0..1 colours, addressed from the top-left like the file.</summary>
internal sealed class Picture
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Vector4[] _pixels;

    private Picture(int width, int height, Vector4[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        // Fails with the path when the run saved nothing, before Raylib is asked to load it.
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = new Vector4[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var color = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Vector4(color.R, color.G, color.B, color.A) / 255f;
                }
            }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even if copying throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// x must stay within 0..Width - 1, because a larger one addresses the next row.
    /// </summary>
    public Vector4 At(int x, int y) => _pixels[y * Width + x];

    /// <summary>The mean colour of a rectangle of pixels.</summary>
    public Vector4 Mean(int x, int y, int width, int height)
    {
        var sum = Vector4.Zero;
        for (var row = y; row < y + height; row++)
            for (var column = x; column < x + width; column++) sum += At(column, row);
        // Width and height must be positive. Alpha is averaged along with the colours.
        return sum / (width * height);
    }

    /// <summary>For assertion messages.</summary>
    public static string Describe(Vector4 color) => FormattableString.Invariant($"({color.X:0.00}, {color.Y:0.00}, {color.Z:0.00})");
}
