using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Writes one stroke into a mask, a grid cell at a time: the slot copy of the alpha, the texture byte and,
/// summed per lane and handed over at the end, each counter's change of above-threshold weight.
/// </summary>
[SkipLocalsInit]
internal ref struct SlotPainter
{
    private readonly SurfaceTexelMap _map;
    private readonly DirtMask _mask;
    private readonly AlphaCoverage[] _coverages;
    private readonly PartCoverage[] _partCoverages;
    private CounterSums _sums;

    public SlotPainter(DirtMask mask)
    {
        _mask = mask;
        _map = mask.Map;
        _coverages = mask.Coverages;
        _partCoverages = mask.PartCoverages;
        for (var c = 0; c < _coverages.Length; c++)
        {
            _sums.Levels[c] = Vector128.Create(_coverages[c].Level);
            _sums.Low[c] = _sums.High[c] = Vector128<long>.Zero;
        }
        Changed = 0;
    }

    /// <summary>Texels changed so far.</summary>
    public int Changed { readonly get; private set; }

    /// <summary>
    /// Paints one grid cell block by block: blocks the brush misses are skipped, blocks inside its full-weight
    /// core are painted without measuring each texel (at full strength simply set to the target), the rest
    /// are measured texel by texel. A hard brush at full strength sets a measured block's reached texels in one
    /// pass. Each block that changed refreshes its gutters. <paramref name="reach"/> and <paramref name="core"/> are mesh-space radii
    /// beyond which nothing is painted and within which everything is painted at full weight.
    /// </summary>
    public void PaintCell<TMetric>(int cell, Vector3 centre, float reach, float core, in BrushFalloff falloff,
        in TMetric metric)
        where TMetric : struct, IBrushMetric
    {
        // Locals, not fields: stores into the texture could alias fields, which would force reloads.
        var map = _map;
        var blocks = map.Blocks;
        var slots = new Slots(map, _mask);
        ref var sums = ref _sums;
        var coverages = _coverages;
        var partCoverages = _partCoverages;
        var changed = 0;
        var cx = Vector128.Create(centre.X);
        var cy = Vector128.Create(centre.Y);
        var cz = Vector128.Create(centre.Z);
        var radiusSquared = Vector128.Create(falloff.RadiusSquared);
        ref var blockX = ref MemoryMarshal.GetArrayDataReference(blocks.CentreX);
        ref var blockY = ref MemoryMarshal.GetArrayDataReference(blocks.CentreY);
        ref var blockZ = ref MemoryMarshal.GetArrayDataReference(blocks.CentreZ);
        ref var blockRadius = ref MemoryMarshal.GetArrayDataReference(blocks.Radius);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(blocks.Packed);
        for (int first = blocks.FirstOfCell[cell], last = blocks.FirstOfCell[cell + 1]; first < last;
             first += SurfaceTexelMap.Lanes)
        {
            // Four blocks at a time: which the brush reaches at all, and which lie wholly in its core.
            var offset = (nuint)first;
            var dx = Vector128.LoadUnsafe(ref blockX, offset) - cx;
            var dy = Vector128.LoadUnsafe(ref blockY, offset) - cy;
            var dz = Vector128.LoadUnsafe(ref blockZ, offset) - cz;
            var distance = Vector128.Sqrt(dx * dx + dy * dy + dz * dz);
            var radius = Vector128.LoadUnsafe(ref blockRadius, offset);
            var reached = Vector128.LessThanOrEqual(distance - radius, Vector128.Create(reach)).AsInt32()
                          & LanesBefore(last - first);
            var whole = Vector128.ExtractMostSignificantBits(
                Vector128.LessThanOrEqual(distance + radius, Vector128.Create(core)));
            for (var bits = Vector128.ExtractMostSignificantBits(reached); bits != 0; bits &= bits - 1)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                var block = first + lane;
                ref var lanes = ref Unsafe.Add(ref packed, block);
                var start = blocks.Start[block];
                var count = blocks.Start[block + 1] - start;
                var changedBefore = changed;
                var isWhole = (whole >> lane & 1) != 0;
                var partsBefore = partCoverages.Length == 0 ? default : slots.BlockAlphas(start);
                if (falloff.IsFullStrength && (isWhole || falloff.IsHard))
                {
                    // Every texel the brush reaches goes straight to the target: the block is one masked fill.
                    var reachedLanes = LanesBelow(count);
                    if (!isWhole)
                        reachedLanes &= Inside(ref lanes, cx, cy, cz, radiusSquared, metric);
                    changed += slots.Fill(ref lanes, start, count, reachedLanes, falloff.Target, ref sums,
                        coverages);
                }
                else if (!isWhole)
                {
                    for (var i = 0; i < count; i += SurfaceTexelMap.Lanes)
                    {
                        var at = (nuint)i;
                        var distanceSquared = metric.DistanceSquared(Vector128.LoadUnsafe(ref lanes.X[0], at) - cx,
                            Vector128.LoadUnsafe(ref lanes.Y[0], at) - cy,
                            Vector128.LoadUnsafe(ref lanes.Z[0], at) - cz);
                        var inside = Vector128.LessThanOrEqual(distanceSquared, radiusSquared).AsInt32()
                                     & LanesBefore(count - i);
                        if (inside == Vector128<int>.Zero) continue;
                        var before = slots.AlphaOf(start + i);
                        var pending = falloff.Pending(before, inside);
                        if (pending == Vector128<int>.Zero) continue;
                        changed += slots.Commit(ref lanes, start, i, count - i, before,
                            falloff.Apply(before, distanceSquared, pending, slots.KindOf(start + i)), ref sums,
                            coverages.Length);
                    }
                }
                else
                {
                    for (var i = 0; i < count; i += SurfaceTexelMap.Lanes)
                    {
                        var before = slots.AlphaOf(start + i);
                        var pending = falloff.Pending(before, LanesBefore(count - i));
                        if (pending == Vector128<int>.Zero) continue;
                        changed += slots.Commit(ref lanes, start, i, count - i, before,
                            falloff.Apply(before, Vector128<float>.Zero, pending, slots.KindOf(start + i)), ref sums,
                            coverages.Length);
                    }
                }
                if (changed != changedBefore)
                {
                    slots.CopyGutters(block);
                    if (partCoverages.Length != 0)
                    {
                        var partsAfter = slots.BlockAlphas(start);
                        foreach (var parts in partCoverages) parts.BlockChanged(start, count, partsBefore, partsAfter);
                    }
                }
            }
        }
        Changed += changed;
    }

    /// <summary>Hands the summed changes to the counters.</summary>
    public readonly void Finish()
    {
        for (var c = 0; c < _coverages.Length; c++)
            _coverages[c].Add(Vector128.Sum(_sums.Low[c] + _sums.High[c]));
    }

    // Which of a block's 16 lanes lie within the brush radius, as a byte mask.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Inside<TMetric>(ref PackedBlock lanes, Vector128<float> cx, Vector128<float> cy,
        Vector128<float> cz, Vector128<float> radiusSquared, in TMetric metric)
        where TMetric : struct, IBrushMetric
    {
        var a = InsideFour(ref lanes, 0, cx, cy, cz, radiusSquared, metric);
        var b = InsideFour(ref lanes, 4, cx, cy, cz, radiusSquared, metric);
        var c = InsideFour(ref lanes, 8, cx, cy, cz, radiusSquared, metric);
        var d = InsideFour(ref lanes, 12, cx, cy, cz, radiusSquared, metric);
        return Vector128.Narrow(Vector128.Narrow(a, b), Vector128.Narrow(c, d)).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> InsideFour<TMetric>(ref PackedBlock lanes, nuint at, Vector128<float> cx,
        Vector128<float> cy, Vector128<float> cz, Vector128<float> radiusSquared, in TMetric metric)
        where TMetric : struct, IBrushMetric
    {
        var distanceSquared = metric.DistanceSquared(Vector128.LoadUnsafe(ref lanes.X[0], at) - cx,
            Vector128.LoadUnsafe(ref lanes.Y[0], at) - cy, Vector128.LoadUnsafe(ref lanes.Z[0], at) - cz);
        return Vector128.LessThanOrEqual(distanceSquared, radiusSquared).AsInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> LanesBelow(int count) =>
        Vector128.LessThan(ByteLanes, Vector128.Create((byte)count));

    private static Vector128<byte> ByteLanes =>
        Vector128.Create((byte)0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> LanesBefore(int remaining) =>
        remaining >= SurfaceTexelMap.Lanes
            ? Vector128<int>.AllBitsSet
            : Vector128.LessThan(Vector128.Create(0, 1, 2, 3), Vector128.Create(remaining));

    /// <summary>A mask's per-slot alphas, its texture and the map's gutters, as references for unchecked access.</summary>
    private readonly ref struct Slots(SurfaceTexelMap map, DirtMask mask)
    {
        private readonly ref byte _alphas = ref MemoryMarshal.GetArrayDataReference(mask.SlotAlpha);
        private readonly ref byte _kinds = ref MemoryMarshal.GetArrayDataReference(mask.SlotKind);
        private readonly ref byte _rgba = ref MemoryMarshal.GetArrayDataReference(mask.Bytes);
        private readonly int[] _gutterStart = map.GutterStart;
        private readonly ref int _gutterTarget = ref MemoryMarshal.GetArrayDataReference(map.GutterTarget);
        private readonly ref int _gutterSource = ref MemoryMarshal.GetArrayDataReference(map.GutterSource);

        /// <summary>Copies a block's texels into the gutters that mirror them.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void CopyGutters(int block)
        {
            ref var texels = ref Unsafe.As<byte, uint>(ref _rgba);
            for (int g = _gutterStart[block], end = _gutterStart[block + 1]; g < end; g++)
                Unsafe.Add(ref texels, Unsafe.Add(ref _gutterTarget, g)) =
                    Unsafe.Add(ref texels, Unsafe.Add(ref _gutterSource, g));
        }

        /// <summary>The alphas of a block's 16 slots from <paramref name="start"/> (spare entries past the end).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<byte> BlockAlphas(int start) => Vector128.LoadUnsafe(ref Unsafe.Add(ref _alphas, start));

        /// <summary>The dirt kinds (0 to 3) of four slots from <paramref name="slot"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<int> KindOf(int slot) =>
            Vector128.WidenLower(Vector128.WidenLower(
                Vector128.CreateScalar(Unsafe.As<byte, uint>(ref Unsafe.Add(ref _kinds, slot))).AsByte())).AsInt32();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<int> AlphaOf(int slot) =>
            Vector128.WidenLower(Vector128.WidenLower(
                Vector128.CreateScalar(Unsafe.As<byte, uint>(ref Unsafe.Add(ref _alphas, slot))).AsByte())).AsInt32();

        /// <summary>Writes the new alphas of a block's lanes from <paramref name="lane"/> on; returns how many
        /// changed.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Commit(ref PackedBlock lanes, int start, int lane, int remaining, Vector128<int> before,
            Vector128<int> after, ref CounterSums sums, int counters)
        {
            var moved = ~Vector128.Equals(after, before);
            if (moved == Vector128<int>.Zero) return 0;
            Unsafe.As<byte, uint>(ref Unsafe.Add(ref _alphas, start + lane)) =
                Vector128.Narrow(Vector128.Narrow(after, after), Vector128.Narrow(after, after)).AsUInt32().ToScalar();
            // Every lane goes to the texture, unchanged ones rewriting their own value: no branch per texel.
            var at = Vector128.LoadUnsafe(ref lanes.Pixel[0], (nuint)lane) * 4 + Vector128.Create(3);
            if (remaining >= SurfaceTexelMap.Lanes)
            {
                Unsafe.Add(ref _rgba, at.GetElement(0)) = (byte)after.GetElement(0);
                Unsafe.Add(ref _rgba, at.GetElement(1)) = (byte)after.GetElement(1);
                Unsafe.Add(ref _rgba, at.GetElement(2)) = (byte)after.GetElement(2);
                Unsafe.Add(ref _rgba, at.GetElement(3)) = (byte)after.GetElement(3);
            }
            else
            {
                for (var i = 0; i < remaining; i++)
                    Unsafe.Add(ref _rgba, at.GetElement(i)) = (byte)after.GetElement(i);
            }
            // Only texels that cross a counter's level change its sum, and most strokes cross none.
            for (var c = 0; c < counters; c++)
            {
                var level = sums.Levels[c];
                var above = Vector128.GreaterThan(after, level);
                var crossing = above ^ Vector128.GreaterThan(before, level);
                if (crossing == Vector128<int>.Zero) continue;
                var weight = Vector128.LoadUnsafe(ref lanes.Weight[0], (nuint)lane) & crossing;
                sums.Add(c, Vector128.ConditionalSelect(above, weight, -weight));
            }
            return BitOperations.PopCount(Vector128.ExtractMostSignificantBits(moved));
        }

        /// <summary>Sets the block's slots in <paramref name="lanes"/> (a byte mask) to the target; returns how
        /// many changed.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Fill(ref PackedBlock block, int start, int count, Vector128<byte> lanes, byte target,
            ref CounterSums sums, AlphaCoverage[] coverages)
        {
            var targets = Vector128.Create(target);
            ref var alphas = ref Unsafe.Add(ref _alphas, start);
            var before = Vector128.LoadUnsafe(ref alphas);
            var moved = ~Vector128.Equals(before, targets) & lanes;
            if (moved == Vector128<byte>.Zero) return 0;
            Vector128.ConditionalSelect(moved, targets, before).StoreUnsafe(ref alphas);
            // Every slot goes to the texture, unchanged ones rewriting their own value: no branch per texel.
            ref var rgba = ref _rgba;
            ref var pixels = ref block.Pixel[0];
            for (var i = 0; i < count; i++)
                Unsafe.Add(ref rgba, Unsafe.Add(ref pixels, i) * 4 + 3) = Unsafe.Add(ref alphas, i);
            for (var c = 0; c < coverages.Length; c++)
            {
                var level = coverages[c].Level;
                var above = Vector128.GreaterThan(before, Vector128.Create((byte)level));
                var rising = target > level;
                var crossing = moved & (rising ? ~above : above);
                if (crossing == Vector128<byte>.Zero) continue;
                var weight = CrossingWeight(ref block.Weight[0], crossing.AsSByte());
                sums.Add(c, rising ? weight : -weight);
            }
            return BitOperations.PopCount(Vector128.ExtractMostSignificantBits(moved));
        }

        // Sums, lane by lane, the weights of a block's up to 16 slots whose mask lane is set.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<int> CrossingWeight(ref int weights, Vector128<sbyte> mask)
        {
            var low = Vector128.WidenLower(mask);
            var high = Vector128.WidenUpper(mask);
            return (Vector128.LoadUnsafe(ref weights) & Vector128.WidenLower(low).AsInt32())
                   + (Vector128.LoadUnsafe(ref weights, 4) & Vector128.WidenUpper(low).AsInt32())
                   + (Vector128.LoadUnsafe(ref weights, 8) & Vector128.WidenLower(high).AsInt32())
                   + (Vector128.LoadUnsafe(ref weights, 12) & Vector128.WidenUpper(high).AsInt32());
        }
    }

    /// <summary>Per counter: its level, and its above-weight change summed per lane in longs.</summary>
    private struct CounterSums
    {
        public Levels Levels;
        public Sums Low;
        public Sums High;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int counter, Vector128<int> weight)
        {
            Low[counter] += Vector128.WidenLower(weight);
            High[counter] += Vector128.WidenUpper(weight);
        }
    }

    [InlineArray(DirtMask.MaxCoverages)]
    private struct Levels
    {
        private Vector128<int> _element;
    }

    [InlineArray(DirtMask.MaxCoverages)]
    private struct Sums
    {
        private Vector128<long> _element;
    }
}
