using Squeaky.Platform.Imaging;

namespace Squeaky.Game.Icons;

/// <summary>The game's icon as the files each system installs: a PNG for Linux, an .ico for Windows, an .icns for macOS.</summary>
public static class AppIconFiles
{
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    private static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    /// <summary>The icon's pixels with the top row first, as files and windowing systems want them.</summary>
    public static byte[] TopDownRgba(int size)
    {
        var picture = AppIcon.Paint(size).Data;
        var flipped = new byte[picture.Length];
        var row = size * 4;
        for (var y = 0; y < size; y++) picture.AsSpan(y * row, row).CopyTo(flipped.AsSpan((size - 1 - y) * row));
        return flipped;
    }

    public static byte[] Png(int size) => PngEncoder.Encode(size, size, TopDownRgba(size));

    public static byte[] Ico() => IconFiles.Ico([.. IcoSizes.Select(size => (size, Png(size)))]);

    public static byte[] Icns() => IconFiles.Icns([.. IcnsSizes.Select(size => (size, Png(size)))]);
}
