using System.Numerics;
using System.Runtime.InteropServices;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The paint state of one model: an RGBA8 texture, row-major with row 0 at v = 0, whose alpha is the dirt
/// (255 dirty, 0 clean). Every write also refreshes the gutter texels copied from it, updates the attached
/// <see cref="AlphaCoverage"/> counters inline and widens the range of rows waiting for upload.
/// A texel's state is its dirt and its dirt kind (0 to 3, all 0 until <see cref="SetKinds"/>): the kind decides
/// how hard strokes bite (<see cref="KindBite"/>) and, once set, rides in the red channel (kind * 85) for the
/// shader.
/// </summary>
public sealed class DirtMask
{
    /// <summary>Counters one mask can follow; strokes keep a running sum for each on the stack.</summary>
    internal const int MaxCoverages = 8;

    /// <summary>How many dirt kinds a mask tells apart.</summary>
    public const int KindCount = 4;

    /// <summary>The red value of each kind: far apart, so a filtered sample still tells them apart.</summary>
    public const int RedPerKind = 85;

    private const int BytesPerTexel = 4;
    private byte[] _rgba;
    private byte[] _slotAlpha;
    private byte[] _slotKind;
    private bool _hasKinds;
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
        _slotKind = MaskBufferPool.Rent(map.CoveredCount + SurfaceTexelMap.Spare);
        _slotKind.AsSpan().Clear();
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

    /// <summary>
    /// How strongly strokes reach each dirt kind, as a share of the brush's strength (X for kind 0 ... W for
    /// kind 3); 0 leaves that kind untouched. All 1 unless the game says otherwise.
    /// </summary>
    public Vector4 KindBite { get; set; } = Vector4.One;

    /// <summary>The dirt kind (0 to 3) of the texel at a pixel; 0 for a pixel no surface covers.</summary>
    public int GetKind(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        var slot = Map.SlotOfPixel[y * Width + x];
        return slot < 0 ? 0 : _slotKind[slot];
    }

    /// <summary>
    /// Gives every texel the kind that <paramref name="kindAt"/> names for its surface point (the mesh's own
    /// space); a clear keeps the kinds. Values outside 0 to 3 are refused before anything changes.
    /// </summary>
    public void SetKinds(Func<Vector3, int> kindAt)
    {
        ArgumentNullException.ThrowIfNull(kindAt);
        var map = Map;
        var kinds = new byte[map.CoveredCount];
        for (var s = 0; s < kinds.Length; s++)
        {
            var kind = kindAt(new Vector3(map.X[s], map.Y[s], map.Z[s]));
            if ((uint)kind >= KindCount) throw new ArgumentOutOfRangeException(nameof(kindAt), kind, $"a dirt kind is 0 to {KindCount - 1}");
            kinds[s] = (byte)kind;
        }
        SetKinds(kinds);
    }

    private void SetKinds(byte[] kinds)
    {
        kinds.CopyTo(_slotKind.AsSpan());
        _hasKinds = true;
        WriteKindsToRed();
        MarkAllRowsDirty();
    }

    /// <summary>
    /// Gives every texel <paramref name="baseKind"/>, then <paramref name="spotKind"/> to the texels whose
    /// <paramref name="score"/> (of their surface point, the mesh's own space) is highest, until they cover
    /// <paramref name="share"/> of the surface by area. Ties go to the lower slot, so a layout repeats exactly.
    /// The score is asked from several threads at once, so it must depend on the point alone.
    /// </summary>
    public void LayKinds(int baseKind, int spotKind, float share, Func<Vector3, float> score) =>
        SetKinds(PlanKinds(Map, baseKind, spotKind, share, score));

    /// <summary>Lays kinds planned for this mask's map: the mask ends as <see cref="LayKinds"/> with the same arguments leaves it.</summary>
    public void SetKinds(DirtKindPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (!ReferenceEquals(plan.Map, Map)) throw new ArgumentException("The kinds were planned for another texel map.", nameof(plan));
        SetKinds(plan.Kinds);
    }

    /// <summary>
    /// The kinds <see cref="LayKinds"/> gives a mask of <paramref name="map"/>, worked out without one: pure, so
    /// any thread may make it ahead.
    /// </summary>
    public static DirtKindPlan PlanKinds(SurfaceTexelMap map, int baseKind, int spotKind, float share, Func<Vector3, float> score)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(score);
        if ((uint)baseKind >= KindCount) throw new ArgumentOutOfRangeException(nameof(baseKind));
        if ((uint)spotKind >= KindCount) throw new ArgumentOutOfRangeException(nameof(spotKind));
        if (!(share is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(share));
        // Highest score first, equal scores in slot order: one key per slot orders by both, so one sort does.
        var order = new ulong[map.CoveredCount];
        Parallel.For(0, (order.Length + ScoreChunk - 1) / ScoreChunk, chunk =>
        {
            var end = Math.Min(order.Length, (chunk + 1) * ScoreChunk);
            for (var s = chunk * ScoreChunk; s < end; s++)
                order[s] = (ulong)Descending(score(new Vector3(map.X[s], map.Y[s], map.Z[s]))) << 32 | (uint)s;
        });
        ParallelSort.Distinct(order);
        var kinds = new byte[map.CoveredCount];
        Array.Fill(kinds, (byte)baseKind);
        var wanted = (long)Math.Round(share * (double)map.TotalWeight);
        long covered = 0;
        for (var i = 0; i < order.Length && covered < wanted; i++)
        {
            var slot = (int)(uint)order[i];
            kinds[slot] = (byte)spotKind;
            covered += map.Weight[slot];
        }
        return new DirtKindPlan(map, kinds);
    }

    // Slots one worker scores at a time.
    private const int ScoreChunk = 4096;

    /// <summary>
    /// A score as a key that sorts the highest first: as a float compares, so plus and minus zero tie, and a
    /// score that is no number ranks last.
    /// </summary>
    private static uint Descending(float score)
    {
        var key = float.IsNaN(score) ? float.PositiveInfinity : -score;
        if (key == 0f) key = 0f;
        var bits = BitConverter.SingleToUInt32Bits(key);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>
    /// Sets every texel, gutters included, to one colour; counters jump to all or nothing at once. Once the
    /// mask has kinds, the red channel keeps them instead of the colour's red.
    /// </summary>
    public void ClearAll(Color color)
    {
        ReadOnlySpan<byte> texel = [ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)];
        MemoryMarshal.Cast<byte, uint>(_rgba.AsSpan()).Fill(MemoryMarshal.Read<uint>(texel));
        _slotAlpha.AsSpan().Fill(texel[3]);
        if (_hasKinds) WriteKindsToRed();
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

    /// <summary>The dirt kind of each covered texel, in slot order like <see cref="SlotAlpha"/>.</summary>
    internal byte[] SlotKind => _slotKind;

    // Every covered texel's red from its kind, then the gutters from the texels they mirror.
    private void WriteKindsToRed()
    {
        var map = Map;
        var pixels = map.Pixel;
        for (var s = 0; s < map.CoveredCount; s++) _rgba[pixels[s] * BytesPerTexel] = (byte)(_slotKind[s] * RedPerKind);
        var texels = MemoryMarshal.Cast<byte, uint>(_rgba.AsSpan());
        var targets = map.GutterTarget;
        var sources = map.GutterSource;
        for (var g = 0; g < targets.Length; g++) texels[targets[g]] = texels[sources[g]];
    }

    /// <summary>
    /// Hands the arrays back for the next mask of the same size, once the model is gone; the mask is empty
    /// afterwards and must not be used again.
    /// </summary>
    internal void Release()
    {
        if (_rgba.Length == 0) return;
        MaskBufferPool.Return(_rgba);
        MaskBufferPool.Return(_slotAlpha);
        MaskBufferPool.Return(_slotKind);
        _rgba = [];
        _slotAlpha = [];
        _slotKind = [];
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
