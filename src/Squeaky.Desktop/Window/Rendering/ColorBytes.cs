using RlColor = Raylib_cs.Color;
using PlatformColor = Squeaky.Platform.Core.Color;

namespace Squeaky.Desktop.Window;

internal static class ColorBytes
{
    /// <summary>raylib's 8-bit colour, with the alpha scaled (by a canvas group's fade, for example).</summary>
    public static RlColor From(PlatformColor color, float alphaScale = 1f) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A * alphaScale));

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
