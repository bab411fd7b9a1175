/*
 * Checks the PNG encoder against the decoder, then uses both to check the icon containers built
 * from PNGs. The container tests make files in memory from Solid pictures and walk the raw bytes
 * by hand, so the layout is compared with the format itself and not with a second reader. ICO
 * numbers are read little-endian and ICNS numbers big-endian.
 */
using System.Buffers.Binary;
using Squeaky.Platform.Imaging;
using Squeaky.Platform.Import;

namespace Squeaky.Platform.Tests.Imaging;

public sealed class IconFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(256, 256)]
    public void A_png_reads_back_as_the_same_pixels_top_row_first(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Neighbouring bytes differ by 37 or 38 (modulo 256), so swapped channels or shifted rows
        // would show up in the comparison.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 7);

        var (w, h, decoded) = PngReader.Decode(PngEncoder.Encode(width, height, rgba));

        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, decoded);
    }

    [Fact]
    public void An_ico_lists_each_size_and_points_at_its_png()
    {
        var sizes = new[] { 16, 48, 256 };
        var file = IconFiles.Ico([.. sizes.Select(s => (s, PngEncoder.Encode(s, s, Solid(s))))]);

        // Three little-endian 16-bit values: reserved 0, type 1 for icons, and 3 entries.
        Assert.Equal([0, 0, 1, 0, 3, 0], file[..6]);
        for (var i = 0; i < sizes.Length; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so that size is stored as 0: 256 % 256 = 0, while 16 and
            // 48 stay themselves.
            Assert.Equal(sizes[i] % 256, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var (w, h, _) = PngReader.Decode(file.AsSpan(offset, length));
            Assert.Equal((sizes[i], sizes[i]), (w, h));
        }
    }

    [Fact]
    public void An_icns_holds_typed_pngs_and_states_its_length()
    {
        var file = IconFiles.Icns([(16, PngEncoder.Encode(16, 16, Solid(16))), (1024, PngEncoder.Encode(1024, 1024, Solid(1024)))]);

        Assert.Equal("icns"u8.ToArray(), file[..4]);
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var types = new List<string>();
        // Entries start after the 8-byte file header. Each stated length includes the entry's own
        // 8 bytes of type and length, so adding it lands on the next entry.
        for (var at = 8; at < file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            types.Add(System.Text.Encoding.ASCII.GetString(file, at, 4));
            Assert.True(PngReader.IsPng(file.AsSpan(at + 8, length - 8)));
            at += length;
        }
        Assert.Equal(["icp4", "ic10"], types);
    }

    [Fact]
    public void A_size_the_container_cannot_hold_is_refused()
    {
        // Assert.Throws wants the exact exception type, so the two containers' refusals are not
        // interchangeable here.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, PngEncoder.Encode(1, 1, Solid(1)))]));
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([(48, PngEncoder.Encode(1, 1, Solid(1)))]));
    }

    private static byte[] Solid(int size)
    {
        var rgba = new byte[size * size * 4];
        rgba.AsSpan().Fill(200);
        return rgba;
    }
}
