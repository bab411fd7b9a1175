using Raylib_cs;
using Squeaky.Desktop.Window;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The font atlas's mipmaps, made on the processor: every level down to one pixel, each the rounded 2x2 mean of the one above.</summary>
public sealed unsafe class MipmapChainTests
{
    [Fact]
    public void Each_level_halves_the_one_above_down_to_a_single_pixel()
    {
        // Grey and alpha of a 4 x 2 image, row by row.
        byte[] pixels = [0, 255, 10, 255, 20, 255, 30, 255, 40, 255, 50, 255, 60, 255, 71, 0];
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };

        var chain = MipmapChain.Of(image);
        try
        {
            Assert.Equal((4, 2, 3, PixelFormat.UncompressedGrayAlpha), (chain.Width, chain.Height, chain.Mipmaps, chain.Format));
            var levels = new ReadOnlySpan<byte>(chain.Data, (8 + 2 + 1) * 2).ToArray();
            Assert.Equal(pixels, levels[..16]);
            // 2 x 1: (0+10+40+50)/4 = 25 and (20+30+60+71)/4 = 45.25; alpha 255 and 765/4 = 191.25.
            Assert.Equal([25, 255, 45, 191], levels[16..20]);
            // 1 x 1: the two pixels above, each counted twice as the side of one stays one.
            Assert.Equal([35, 223], levels[20..22]);
        }
        finally
        {
            Raylib.UnloadImage(chain);
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_image_it_cannot_average_is_refused()
    {
        var image = new Image { Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

        Assert.Throws<ArgumentException>(() => MipmapChain.Of(image));
    }
}
