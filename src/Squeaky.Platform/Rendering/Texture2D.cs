namespace Squeaky.Platform.Rendering;

/// <summary>
/// An RGBA8 picture kept on the CPU, row 0 at v = 0. Writers report the rows they changed so the desktop can
/// upload just those.
/// </summary>
public interface ITextureSource : ITexture
{
    ReadOnlySpan<byte> Pixels { get; }

    /// <summary>The rows changed since the last call; false when none changed.</summary>
    bool TakeChangedRows(out int firstRow, out int rowCount);
}

/// <summary>A plain CPU texture, for procedural pictures such as the grime noise.</summary>
public sealed class Texture2D : ITextureSource
{
    private int _changedFirst;
    private int _changedEnd;

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Data = pixels ?? new byte[width * height * 4];
        if (Data.Length != width * height * 4) throw new ArgumentException("Pixel data must be width x height x 4 bytes.");
        _changedFirst = 0;
        _changedEnd = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }
    public ReadOnlySpan<byte> Pixels => Data;

    /// <summary>Repeat (true) or clamp (false) texture coordinates outside 0..1.</summary>
    public bool Repeat { get; init; } = true;

    public void MarkRowsChanged(int firstRow, int rowCount)
    {
        if (rowCount <= 0) return;
        if (_changedEnd <= _changedFirst) (_changedFirst, _changedEnd) = (firstRow, firstRow + rowCount);
        else
        {
            _changedFirst = Math.Min(_changedFirst, firstRow);
            _changedEnd = Math.Max(_changedEnd, firstRow + rowCount);
        }
    }

    public bool TakeChangedRows(out int firstRow, out int rowCount)
    {
        firstRow = _changedFirst;
        rowCount = _changedEnd - _changedFirst;
        _changedFirst = _changedEnd = 0;
        return rowCount > 0;
    }
}
