using Squeaky.Game.Icons;
using Squeaky.Platform.Import;

namespace Squeaky.Game.Tests.Icons;

/// <summary>The game's own icon, painted at every size a system asks for and written as each system's file.</summary>
public sealed class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(1024)]
    public void The_icon_is_a_tile_with_clear_corners_and_a_light_drop_at_its_heart(int size)
    {
        var (width, height, rgba) = PngReader.Decode(AppIconFiles.Png(size), maxSide: 4096);

        Assert.Equal((size, size), (width, height));
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        // The drop's body sits below the middle (the file's rows run top down) and is near white over the blue tile.
        var (x0, y0) = (size / 2, size * 6 / 10);
        Assert.Equal(255, Alpha(x0, y0));
        Assert.True(rgba[(y0 * size + x0) * 4] > 150, "the drop is light");
        Assert.True(rgba[(size / 10 * size + size / 2) * 4 + 2] > rgba[(size / 10 * size + size / 2) * 4], "the tile is blue");
    }

    [Fact]
    public void The_windows_and_macos_files_hold_every_size_from_small_to_large()
    {
        var ico = AppIconFiles.Ico();
        var icns = AppIconFiles.Icns();

        Assert.Equal(7, BitConverter.ToUInt16(ico, 4));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.True(icns.Length > 8 * 7);
    }
}
