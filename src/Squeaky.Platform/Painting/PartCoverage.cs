using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The share of each named part's surface whose dirt is above a threshold, weighted like
/// <see cref="AlphaCoverage"/>. Strokes hand over only the texels that crossed the threshold, so keeping every
/// part exact costs work in proportion to what was washed, never a rescan.
/// </summary>
public sealed class PartCoverage
{
    private readonly DirtMask _mask;
    private readonly TriangleParts _parts;
    private readonly int[] _partOfSlot;
    private readonly long[] _totalWeight;
    private readonly long[] _aboveWeight;
    private readonly Vector3[] _centre;

    /// <summary>Attaches to the mask; a texel counts when alpha / 255 is above <paramref name="threshold"/>.</summary>
    public PartCoverage(DirtMask mask, TriangleParts parts, float threshold = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(parts);
        if (float.IsNaN(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold));
        var map = mask.Map;
        _mask = mask;
        _parts = parts;
        Level = (int)MathF.Floor(Math.Clamp(threshold, 0f, 1f) * 255f);
        var layout = LayoutFor(map, parts);
        _partOfSlot = layout.PartOfSlot;
        _totalWeight = layout.TotalWeight;
        _centre = layout.Centre;
        _aboveWeight = new long[parts.Count];
        Recount();
        mask.Attach(this);
    }

    // Which part each slot belongs to, and each part's weight and centre: fixed for a map and its parts, so every
    // model of one mesh shares them (the slot array is large, and a new model comes with every level).
    private sealed record Layout(TriangleParts Parts, int[] PartOfSlot, long[] TotalWeight, Vector3[] Centre);

    // Process-wide, as the engine's statics may be: immutable layouts keyed by the map they were built from,
    // locked, and going with their map.
    private static readonly ConditionalWeakTable<SurfaceTexelMap, Layout> Layouts = new();

    private static Layout LayoutFor(SurfaceTexelMap map, TriangleParts parts)
    {
        lock (Layouts)
        {
            if (Layouts.TryGetValue(map, out var known) && ReferenceEquals(known.Parts, parts)) return known;
        }
        var partOfSlot = new int[map.CoveredCount];
        var totalWeight = new long[parts.Count];
        var centre = new Vector3[parts.Count];
        var sums = new Vector3[parts.Count];
        var counts = new int[parts.Count];
        for (var s = 0; s < map.CoveredCount; s++)
        {
            var part = map.Triangle[s] < parts.TriangleCount ? parts.PartOf(map.Triangle[s]) : -1;
            partOfSlot[s] = part;
            if (part < 0) continue;
            totalWeight[part] += map.Weight[s];
            sums[part] += new Vector3(map.X[s], map.Y[s], map.Z[s]);
            counts[part]++;
        }
        for (var p = 0; p < parts.Count; p++) centre[p] = counts[p] > 0 ? sums[p] / counts[p] : Vector3.Zero;
        var layout = new Layout(parts, partOfSlot, totalWeight, centre);
        lock (Layouts) Layouts.AddOrUpdate(map, layout);
        return layout;
    }

    public int Count => _parts.Count;

    public string Name(int part) => _parts.Names[part];

    /// <summary>False for a part that no water can reach (all of it buried in another part): it never counts.</summary>
    public bool HasSurface(int part) => _totalWeight[part] > 0;

    /// <summary>The part's reachable surface in the texel map's area units, which are the same for every part.</summary>
    public long SurfaceWeight(int part) => _totalWeight[part];

    /// <summary>Weighted share in [0, 1] of the part's surface above the threshold; 0 for a part without surface.</summary>
    public float Ratio(int part) =>
        _totalWeight[part] == 0 ? 0f : (float)((double)_aboveWeight[part] / _totalWeight[part]);

    /// <summary>The middle of the part's surface in the mesh's own space.</summary>
    public Vector3 Centre(int part) => _centre[part];

    /// <summary>
    /// The point of the part's reachable surface that lies farthest along <paramref name="direction"/> (mesh
    /// space): the side of the part that faces that way, where a sparkle shows. The centre for a part without surface.
    /// </summary>
    public Vector3 FarthestPoint(int part, Vector3 direction)
    {
        var map = _mask.Map;
        var best = _centre[part];
        var most = float.NegativeInfinity;
        for (var s = 0; s < map.CoveredCount; s++)
        {
            if (_partOfSlot[s] != part || map.Weight[s] == 0) continue;
            var point = new Vector3(map.X[s], map.Y[s], map.Z[s]);
            var along = Vector3.Dot(point, direction);
            if (along <= most) continue;
            most = along;
            best = point;
        }
        return best;
    }

    /// <summary>Counts every covered texel again and returns the ratios; for checks.</summary>
    public float[] Recount()
    {
        var map = _mask.Map;
        var bytes = _mask.Bytes;
        Array.Clear(_aboveWeight);
        for (var s = 0; s < map.CoveredCount; s++)
            if (_partOfSlot[s] >= 0 && bytes[map.Pixel[s] * 4 + 3] > Level) _aboveWeight[_partOfSlot[s]] += map.Weight[s];
        var ratios = new float[Count];
        for (var p = 0; p < Count; p++) ratios[p] = Ratio(p);
        return ratios;
    }

    /// <summary>Stops following the mask's writes.</summary>
    public void Detach() => _mask.Detach(this);

    internal int Level { get; }

    internal void Reset(byte alpha)
    {
        for (var p = 0; p < _aboveWeight.Length; p++) _aboveWeight[p] = alpha > Level ? _totalWeight[p] : 0;
    }

    /// <summary>
    /// After a stroke changed a block of up to 16 slots from <paramref name="start"/>: moves the weight of each
    /// slot that crossed the threshold to or from its part.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void BlockChanged(int start, int count, Vector128<byte> before, Vector128<byte> after)
    {
        var level = Vector128.Create((byte)Level);
        var crossed = (Vector128.GreaterThan(before, level) ^ Vector128.GreaterThan(after, level)).ExtractMostSignificantBits()
                      & ((1u << count) - 1);
        if (crossed != 0) MoveCrossed(start, crossed, after);
    }

    // Rare: a texel crosses the threshold once as it comes clean, so this stays out of the stroke's loop.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MoveCrossed(int start, uint crossed, Vector128<byte> after)
    {
        var weights = _mask.Map.Weight;
        for (; crossed != 0; crossed &= crossed - 1)
        {
            var lane = BitOperations.TrailingZeroCount(crossed);
            var part = _partOfSlot[start + lane];
            if (part < 0) continue;
            var weight = weights[start + lane];
            _aboveWeight[part] += after.GetElement(lane) > Level ? weight : -weight;
        }
    }
}
