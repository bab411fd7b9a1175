using System.Runtime.InteropServices;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The paint state of one model: an RGBA8 texture, row-major with row 0 at v = 0, whose alpha is the dirt
/// (255 dirty, 0 clean). Every write also refreshes the gutter texels copied from it, updates the attached
/// <see cref="AlphaCoverage"/> counters inline and widens the range of rows waiting for upload.
/// </summary>
public sealed class DirtMask
{
    /// <summary>Counters one mask can follow; strokes keep a running sum for each on the stack.</summary>
    internal const int MaxCoverages = 8;

    private const int BytesPerTexel = 4;
    private byte[] _rgba;
    private byte[] _slotAlpha;
    private AlphaCoverage[] _coverages = [];
    private PartCoverage[] _partCoverages = [];
    private int _firstDirtyRow;
    private int _lastDirtyRow;

    /// <summary>A new mask is fully dirty: every channel 255.</summary>
    public DirtMask(SurfaceTexelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Map = map;
        _rgba = MaskBufferPool.Rent(map.Width * map.Height * BytesPerTexel);
        _slotAlpha = MaskBufferPool.Rent(map.CoveredCount + SurfaceTexelMap.Spare);
        ClearAll(Color.White);
    }

    public SurfaceTexelMap Map { get; }
    public int Width => Map.Width;
    public int Height => Map.Height;

    /// <summary>The texture bytes, R G B A per texel; row y starts at byte y * Width * 4.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    public byte GetAlpha(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return _rgba[(y * Width + x) * BytesPerTexel + 3];
    }

    /// <summary>Sets every texel, gutters included, to one colour; counters jump to all or nothing at once.</summary>
    public void ClearAll(Color color)
    {
        ReadOnlySpan<byte> texel = [ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)];
        MemoryMarshal.Cast<byte, uint>(_rgba.AsSpan()).Fill(MemoryMarshal.Read<uint>(texel));
        _slotAlpha.AsSpan().Fill(texel[3]);
        foreach (var coverage in _coverages) coverage.Reset(texel[3]);
        foreach (var parts in _partCoverages) parts.Reset(texel[3]);
        MarkAllRowsDirty();
    }

    /// <summary>The rows changed since the last call, then starts a new empty range.</summary>
    public RowRange TakeDirtyRows()
    {
        var range = _lastDirtyRow < _firstDirtyRow
            ? new RowRange(0, 0)
            : new RowRange(_firstDirtyRow, _lastDirtyRow - _firstDirtyRow + 1);
        _firstDirtyRow = int.MaxValue;
        _lastDirtyRow = -1;
        return range;
    }

    internal byte[] Bytes => _rgba;

    /// <summary>
    /// Hands the arrays back for the next mask of the same size, once the model is gone; the mask is empty
    /// afterwards and must not be used again.
    /// </summary>
    internal void Release()
    {
        if (_rgba.Length == 0) return;
        MaskBufferPool.Return(_rgba);
        MaskBufferPool.Return(_slotAlpha);
        _rgba = [];
        _slotAlpha = [];
        _coverages = [];
        _partCoverages = [];
    }

    /// <summary>The alpha of each covered texel again, in slot order: strokes read it without hopping rows.</summary>
    internal byte[] SlotAlpha => _slotAlpha;

    internal AlphaCoverage[] Coverages => _coverages;

    internal PartCoverage[] PartCoverages => _partCoverages;

    internal void Attach(AlphaCoverage coverage)
    {
        if (_coverages.Length == MaxCoverages)
            throw new InvalidOperationException($"A mask follows at most {MaxCoverages} coverage counters.");
        _coverages = [.. _coverages, coverage];
    }

    internal void Detach(AlphaCoverage coverage) =>
        _coverages = Array.FindAll(_coverages, c => !ReferenceEquals(c, coverage));

    internal void Attach(PartCoverage parts) => _partCoverages = [.. _partCoverages, parts];

    internal void Detach(PartCoverage parts) =>
        _partCoverages = Array.FindAll(_partCoverages, c => !ReferenceEquals(c, parts));

    /// <summary>After texels of a cell changed: widen the dirty rows over the cell's texels and gutters.</summary>
    internal void MarkCellRows(int cell)
    {
        _firstDirtyRow = Math.Min(_firstDirtyRow, Map.CellFirstRow[cell]);
        _lastDirtyRow = Math.Max(_lastDirtyRow, Map.CellLastRow[cell]);
    }

    private void MarkAllRowsDirty()
    {
        _firstDirtyRow = 0;
        _lastDirtyRow = Height - 1;
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
