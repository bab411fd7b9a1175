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

    // Glyph rasters started ahead of the next font's making, before the window opens.
    private static readonly object PreparedGate = new();
    private static Task<GlyphRaster[]>? _prepared;

    /// <summary>Needs the window's GL context: uploads the glyph rasters, taking those made ahead if any.</summary>
    public UiFont()
    {
        Task<GlyphRaster[]>? prepared;
        lock (PreparedGate)
        {
            prepared = _prepared;
            _prepared = null;
        }
        var rasters = prepared?.GetAwaiter().GetResult() ?? Rasterize();
        _small = Upload(rasters[0]);
        _large = Upload(rasters[1]);
    }

    /// <summary>
    /// Starts rasterising the glyphs on a worker thread, for the next font made: the glyphs and their atlas are
    /// processor work that needs no window, so it runs while the scene loads and the window opens.
    /// </summary>
    public static void PrepareAhead()
    {
        lock (PreparedGate) _prepared ??= Task.Run(Rasterize);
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

    private static GlyphRaster[] Rasterize()
    {
        var path = AssetPaths.Font(FileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"The font file {path} is missing.", path);
        var file = File.ReadAllBytes(path);
        return [GlyphRaster.Make(path, file, SmallRaster, Codepoints()), GlyphRaster.Make(path, file, LargeRaster, Codepoints())];
    }

    private static Font Upload(GlyphRaster raster)
    {
        var font = new Font
        {
            BaseSize = raster.Size, GlyphCount = raster.Count, GlyphPadding = GlyphRaster.Padding, Glyphs = raster.Glyphs, Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        if (font.Texture.Id == 0) throw new InvalidOperationException($"The font's {raster.Size} px atlas could not be uploaded.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// One size's glyphs, packed into an atlas image as raylib's own font loading packs them, with the atlas's
    /// mipmaps made here; the glyphs and their rectangles pass to the font, the atlas to its texture.
    /// </summary>
    private readonly struct GlyphRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        // raylib's padding around each glyph of a TrueType atlas.
        public const int Padding = 4;

        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;

        public static GlyphRaster Make(string path, byte[] file, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null) throw new InvalidOperationException($"The font {path} could not be loaded.");
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // Each glyph keeps its picture as cut from the atlas, alpha included, as raylib's loader leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            var withMipmaps = MipmapChain.Of(atlas);
            Raylib.UnloadImage(atlas);
            return new GlyphRaster(size, codepoints.Length, glyphs, recs, withMipmaps);
        }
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
