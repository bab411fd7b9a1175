using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The shipped typeface, rasterised with mipmaps at two sizes so it stays sharp from small overlay text to the
/// big titles of a large or high-density screen: each line is drawn from the smaller raster that is at least as
/// large as the text's real pixel size (its size times the display's scale). Text goes to raylib as UTF-8
/// through one reused buffer.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const string FileName = "DejaVuSans-Bold.ttf";
    private const int SmallRaster = 72;
    private const int LargeRaster = 160;

    private readonly Font _small;
    private readonly Font _large;
    private byte[] _utf8 = new byte[256];

    public UiFont()
    {
        var path = AssetPaths.Font(FileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"The font file {path} is missing.", path);
        _small = Load(path, SmallRaster);
        _large = Load(path, LargeRaster);
    }

    /// <summary>Screen pixels per drawing unit: above 1 on a high-density display.</summary>
    public float DisplayScale { get; set; } = 1f;

    /// <summary>Width and height of one line at a pixel size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> line, float size)
    {
        Encode(line);
        fixed (byte* text = _utf8) return Raylib.MeasureTextEx(For(size), (sbyte*)text, size, 0);
    }

    /// <summary>Draws one line with its top-left corner at a point of raylib's screen (y down).</summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 topLeft, float size, RlColor color)
    {
        Encode(line);
        fixed (byte* text = _utf8) Raylib.DrawTextEx(For(size), (sbyte*)text, topLeft, size, 0, color);
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }

    private Font For(float size) => size * DisplayScale > SmallRaster ? _large : _small;

    private static Font Load(string path, int rasterSize)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, rasterSize, codepoints, codepoints.Length);
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidOperationException($"The font {path} could not be loaded.");
        var atlas = font.Texture;
        Raylib.GenTextureMipmaps(ref atlas);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        font.Texture = atlas;
        return font;
    }

    /// <summary>Writes the line into the buffer as NUL-terminated UTF-8.</summary>
    private void Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        _utf8[Encoding.UTF8.GetBytes(line, _utf8)] = 0;
    }

    /// <summary>Latin-1 and the punctuation and symbols game text tends to use.</summary>
    private static int[] Codepoints()
    {
        ReadOnlySpan<int> extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715];
        var codepoints = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        foreach (var c in extra) codepoints.Add(c);
        return [.. codepoints];
    }
}
