/*
 * Walks the PNG's chunks, gathers the header, palette, transparency and compressed pixel data,
 * then inflates, unfilters and widens the pixels to four bytes each. Decode drives it all: its
 * chunk loop must finish before inflating, since the pixel stream may be split over several
 * chunks. Unfilter then rebuilds the inflated buffer in place, and ToRgba reads that same buffer,
 * so their order is fixed. Both step through rows of one filter byte followed by the samples. Bad
 * input surfaces as InvalidDataException with a short reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Squeaky.Platform.Import;

/// <summary>
/// Decodes a PNG into RGBA8 rows, top row first, in plain managed code: a hostile file can only fail with an
/// error. 8-bit grey, grey-alpha, RGB, RGBA and palette pictures, not interlaced; the size is checked against
/// the texture limit before any pixel memory is taken.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>The picture; <see cref="InvalidDataException"/> with a short reason when it cannot be read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> data, int maxSide = ImportLimits.MaxTextureSide)
    {
        if (!IsPng(data)) throw new InvalidDataException("the picture is not a PNG");
        var at = Signature.Length;
        // A width of 0 doubles as "no header seen yet": the header case rejects zero sizes, so the
        // later width checks can rely on it.
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        var compressed = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // A chunk takes at least 12 bytes: length, type and checksum of four each, around the
            // body. Passing this check also keeps the subtraction in the next length check from
            // going negative.
            if (data.Length - at < 12) throw new InvalidDataException("the PNG is cut short");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            // Compared as unsigned, so a huge length cannot turn negative; once past this, the
            // length fits the casts to int below.
            if (length > (uint)(data.Length - at - 12)) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var body = data.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            // Chunk types without a case are skipped, as the position has already moved past the
            // body. Only IEND ends the loop; data that runs out first fails the 12-byte check.
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (body.Length != 13) throw new InvalidDataException("the PNG header is malformed");
                    var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                    var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    // Checked while still unsigned, so a side too large for an int is refused
                    // before the casts.
                    if (w == 0 || h == 0 || w > maxSide || h > maxSide)
                        throw new InvalidDataException($"the picture is {w}x{h}; at most {maxSide}x{maxSide} is read");
                    (width, height) = ((int)w, (int)h);
                    if (body[8] != 8) throw new InvalidDataException($"PNG pictures of {body[8]} bits per sample are not read (8 only)");
                    colorType = body[9];
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"PNG colour type {colorType} is not valid");
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("the PNG uses an unknown compression or filter");
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG pictures are not read");
                    break;
                case "PLTE":
                    // Three bytes an entry and at most 256 entries, the most a one-byte index can
                    // reach: 768 bytes.
                    if (body.Length % 3 != 0 || body.Length > 768) throw new InvalidDataException("the PNG palette is malformed");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    if (width == 0) throw new InvalidDataException("the PNG has pixel data before its header");
                    // The bodies of all IDAT chunks form one zlib stream, cut at arbitrary points,
                    // so they are joined here and inflated only after the loop.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        if (width == 0) throw new InvalidDataException("the PNG has no header");
        if (colorType == 3 && palette is null) throw new InvalidDataException("the PNG has no palette");

        // Samples per pixel, which at 8 bits each is also bytes per pixel; a palette pixel is a
        // single index. The default arm is type 6, the only other value the header check lets
        // through.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row carries one filter byte ahead of its samples: a 3-pixel RGB row has a stride of
        // 9 and takes 10 bytes here.
        var raw = new byte[(long)(stride + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            try
            {
                // Reads just the size the header promised, so a stream that would inflate to more
                // cannot grow the buffer.
                inflater.ReadExactly(raw);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("the PNG pixel data is cut short");
            }
        }
        Unfilter(raw, stride, channels, height);
        return (width, height, ToRgba(raw, width, height, channels, colorType, palette, transparency));
    }

    /// <summary>
    /// Turns stored differences back into samples, in place. Rows must go top to bottom and bytes
    /// left to right, because each byte is predicted from neighbours that are already restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int bpp, int height)
    {
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            // Empty for the first row; the y > 0 tests below keep it from being indexed, and
            // missing neighbours count as 0.
            var previous = y == 0 ? default : raw.AsSpan((y - 1) * (stride + 1) + 1, stride);
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int left = x >= bpp ? row[x - bpp] : 0;
                int up = y > 0 ? previous[x] : 0;
                int corner = x >= bpp && y > 0 ? previous[x - bpp] : 0;
                row[x] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) >> 1),
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is not valid"),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and corner lies nearest to left + up - corner, ties going to
    /// left, then up. For 10, 20 and 15 the estimate is 15, at distances 5, 5 and 0, so the corner
    /// wins. The tie order must match the encoder's or the errors spread through later pixels.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int channels, int colorType, byte[]? palette, byte[]? transparency)
    {
        var rgba = new byte[width * height * 4];
        var stride = width * channels;
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            var target = rgba.AsSpan(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                var s = row.Slice(x * channels, channels);
                var d = target.Slice(x * 4, 4);
                switch (colorType)
                {
                    case 0: d[0] = d[1] = d[2] = s[0]; d[3] = 255; break;
                    case 4: d[0] = d[1] = d[2] = s[0]; d[3] = s[1]; break;
                    case 2: s.CopyTo(d); d[3] = 255; break;
                    case 6: s.CopyTo(d); break;
                    default:
                        var entry = s[0];
                        // Tests the entry's last byte: a 6-byte palette holds entries 0 and 1, and
                        // entry 2 would need byte 8.
                        if (entry * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette entry {entry} is missing");
                        palette.AsSpan(entry * 3, 3).CopyTo(d);
                        // The transparency table may be shorter than the palette; entries beyond
                        // its end are opaque.
                        d[3] = transparency is not null && entry < transparency.Length ? transparency[entry] : (byte)255;
                        break;
                }
            }
        }
        return rgba;
    }
}
