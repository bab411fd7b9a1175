using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>
/// An image with its whole mipmap chain down to one pixel, each level the 2x2 box average of the one above, made
/// on the processor: any thread can make it, and a software GL takes far longer to make mipmaps than to upload them.
/// </summary>
internal static unsafe class MipmapChain
{
    /// <summary>A new image (free it with UnloadImage) holding the level-0 pixels of an 8-bit image and every smaller level after them.</summary>
    public static Image Of(Image image)
    {
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"Mipmaps are made here for 8-bit images only, not {image.Format}.", nameof(image)),
        };
        int width = image.Width, height = image.Height;
        var levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var source = new ReadOnlySpan<byte>(image.Data, width * height * channels);
        source.CopyTo(new Span<byte>(data, source.Length));
        var above = data;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            var below = above + w * h * channels;
            int nextW = Math.Max(1, w / 2), nextH = Math.Max(1, h / 2);
            Halve(above, w, h, below, nextW, nextH, channels);
            above = below;
            w = nextW;
            h = nextH;
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = image.Format };
    }

    // A side of one stays one; its pixels are averaged along the other side only.
    private static void Halve(byte* from, int fromW, int fromH, byte* to, int toW, int toH, int channels)
    {
        for (var y = 0; y < toH; y++)
        {
            int y0 = Math.Min(2 * y, fromH - 1), y1 = Math.Min(2 * y + 1, fromH - 1);
            for (var x = 0; x < toW; x++)
            {
                int x0 = Math.Min(2 * x, fromW - 1), x1 = Math.Min(2 * x + 1, fromW - 1);
                for (var c = 0; c < channels; c++)
                {
                    var sum = from[(y0 * fromW + x0) * channels + c] + from[(y0 * fromW + x1) * channels + c]
                              + from[(y1 * fromW + x0) * channels + c] + from[(y1 * fromW + x1) * channels + c];
                    to[(y * toW + x) * channels + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
