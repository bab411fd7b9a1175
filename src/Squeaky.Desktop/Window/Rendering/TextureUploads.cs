using Raylib_cs;
using Squeaky.Platform.Rendering;
using GpuTexture = Raylib_cs.Texture2D;
using PlatformTexture = Squeaky.Platform.Rendering.Texture2D;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The GPU copy of every CPU texture drawn lately. A texture is uploaded whole the first time, then only the rows
/// its writer reports as changed, at most once per frame however many materials share it. Bilinear filtering;
/// <see cref="PlatformTexture.Repeat"/> textures repeat, all others (such as dirt masks) clamp.
/// </summary>
internal sealed unsafe class TextureUploads : IDisposable
{
    private const int FramesKeptUnused = 120;

    private readonly Dictionary<ITextureSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ITextureSource> _expired = [];

    private sealed class Entry(GpuTexture gpu)
    {
        public GpuTexture Gpu = gpu;
        public int LastUsedFrame = -1;
    }

    /// <summary>The texture with this frame's changes uploaded.</summary>
    public GpuTexture Get(ITextureSource source, int frame)
    {
        if (!_entries.TryGetValue(source, out var entry))
        {
            entry = new Entry(Upload(source));
            _entries.Add(source, entry);
        }
        else if (entry.Gpu.Width != source.Width || entry.Gpu.Height != source.Height)
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(source);
        }
        else if (entry.LastUsedFrame != frame && source.TakeChangedRows(out var firstRow, out var rowCount))
        {
            UploadRows(entry.Gpu, source, firstRow, rowCount);
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void ReleaseUnused(int frame)
    {
        if (frame % FramesKeptUnused != 0) return;
        foreach (var (source, entry) in _entries)
            if (frame - entry.LastUsedFrame > FramesKeptUnused) _expired.Add(source);
        foreach (var source in _expired)
        {
            Raylib.UnloadTexture(_entries[source].Gpu);
            _entries.Remove(source);
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static GpuTexture Upload(ITextureSource source)
    {
        // The whole picture goes up now, so the rows pending so far are already there.
        source.TakeChangedRows(out _, out _);
        GpuTexture texture;
        fixed (byte* pixels = source.Pixels)
        {
            texture = new GpuTexture
            {
                Id = Rlgl.LoadTexture(pixels, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, source is PlatformTexture { Repeat: true } ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    private static void UploadRows(GpuTexture texture, ITextureSource source, int firstRow, int rowCount)
    {
        firstRow = Math.Clamp(firstRow, 0, source.Height);
        rowCount = Math.Clamp(rowCount, 0, source.Height - firstRow);
        if (rowCount == 0) return;
        var rowBytes = source.Width * 4;
        fixed (byte* pixels = source.Pixels.Slice(firstRow * rowBytes, rowCount * rowBytes))
            Raylib.UpdateTextureRec(texture, new Rectangle(0, firstRow, source.Width, rowCount), pixels);
    }
}
