using System.Buffers.Binary;

namespace Squeaky.Platform.Imaging;

/// <summary>
/// The icon containers of Windows (.ico) and macOS (.icns), both holding one PNG per size, as the two systems
/// have read them since Windows Vista and OS X 10.7.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes an .icns file can hold as PNG, with the type code each is stored under.</summary>
    public static IReadOnlyDictionary<int, string> IcnsTypes { get; } = new Dictionary<int, string>
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>An .ico file of square PNG pictures, each from 1 to 256 pixels.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfZero(images.Count);
        const int headerLength = 6, entryLength = 16;
        var offset = headerLength + entryLength * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var entry = file.AsSpan(headerLength + entryLength * i, entryLength);
            entry[0] = (byte)(size % 256); // 0 stands for 256
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>An .icns file of square PNG pictures, each of a size in <see cref="IcnsTypes"/>.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfZero(images.Count);
        var file = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        var at = 8;
        foreach (var (size, png) in images)
        {
            if (!IcnsTypes.TryGetValue(size, out var type))
                throw new ArgumentException($"An .icns file holds no {size} pixel PNG; the sizes are {string.Join(", ", IcnsTypes.Keys)}.", nameof(images));
            for (var i = 0; i < 4; i++) file[at + i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
