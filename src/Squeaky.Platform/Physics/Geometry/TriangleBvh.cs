using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A bounding volume hierarchy over a fixed triangle mesh, for ray casts against mesh colliders. Built once; after
/// that it is read-only, so any number of threads may query it at the same time. Queries allocate nothing.
/// The tree is eight-wide with eight-triangle leaf packets: a ray meets eight boxes, or eight triangles, per step.
/// </summary>
internal sealed class TriangleBvh
{
    // Rounding in the slab test could cull a box whose triangle the exact test still hits; widening each box exit
    // by a few ulps (2γ₃ of the error analysis of the slab test) keeps the culling conservative.
    private const float ExitSlack = 1.0000004f;

    // Each wide node defers all its children but one, and no path is deeper than the binary tree's plus the groups
    // under one of its leaves.
    private const int StackSize = (BvhWideNode.Width - 1) * (BvhBuilder.MaxDepth + BvhWidening.MaxGroupDepth) + 1;

    private static readonly Comparison<BvhHit> NearestFirst = (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.TriangleIndex.CompareTo(b.TriangleIndex);

    private readonly CacheLineArray<BvhWideNode> _nodes;
    private readonly CacheLineArray<TrianglePacket> _packets;
    private readonly int[] _sources;
    private readonly int _root;

    private TriangleBvh(CacheLineArray<BvhWideNode> nodes, CacheLineArray<TrianglePacket> packets, int[] sources,
        int root, int triangleCount, Bounds bounds)
    {
        _nodes = nodes;
        _packets = packets;
        _sources = sources;
        _root = root;
        TriangleCount = triangleCount;
        Bounds = bounds;
    }

    /// <summary>The box around every triangle; all zero for an empty mesh.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount { get; }

    public static TriangleBvh Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count {indices.Length} is not a multiple of 3.", nameof(indices));
        foreach (var index in indices)
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Index {index} is outside the {positions.Length} vertices.", nameof(indices));
        if (indices.IsEmpty) return new TriangleBvh(new CacheLineArray<BvhWideNode>(0), new CacheLineArray<TrianglePacket>(0), [], 0, 0,
                default);

        // Pooled copies: the build works on them from several threads, which spans cannot be shared with.
        var positionCopy = ArrayPool<Vector3>.Shared.Rent(positions.Length);
        var indexCopy = ArrayPool<int>.Shared.Rent(indices.Length);
        try
        {
            positions.CopyTo(positionCopy);
            indices.CopyTo(indexCopy);
            var triangleCount = indices.Length / 3;
            return BvhBuilder.Build(positionCopy, indexCopy, triangleCount, (binary, order) =>
            {
                var (nodes, packets, sources) =
                    BvhWidening.Widen(binary, order, positionCopy, indexCopy, triangleCount, out var root);
                return new TriangleBvh(nodes, packets, sources, root, triangleCount,
                    new Bounds(binary[0].Min, binary[0].Max));
            });
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(positionCopy);
            ArrayPool<int>.Shared.Return(indexCopy);
        }
    }

    /// <summary>
    /// The nearest triangle within <paramref name="maxDistance"/> along a unit-direction ray; both faces count.
    /// Of triangles hit at exactly the same distance the one with the lowest index wins, so results do not depend on
    /// the tree's shape.
    /// </summary>
    public bool RaycastNearest(in Ray ray, float maxDistance, out BvhHit hit)
    {
        var nearest = new NearestHit(_sources, maxDistance);
        if (TriangleCount == 0 || !(maxDistance >= 0f))
        {
            hit = default;
            return false;
        }
        Traverse(ray, ref nearest);
        if (nearest.Slot < 0)
        {
            hit = default;
            return false;
        }
        hit = MakeHit(ray, nearest.Slot, nearest.Distance, nearest.U, nearest.V);
        return true;
    }

    /// <summary>
    /// Appends every triangle hit within <paramref name="maxDistance"/> to <paramref name="results"/>, nearest
    /// first, and returns how many it appended.
    /// </summary>
    public int RaycastAll(in Ray ray, float maxDistance, List<BvhHit> results)
    {
        if (TriangleCount == 0 || !(maxDistance >= 0f)) return 0;
        var start = results.Count;
        var all = new AllHits(this, ray, maxDistance, results);
        Traverse(ray, ref all);
        var added = results.Count - start;
        CollectionsMarshal.AsSpan(results).Slice(start, added).Sort(NearestFirst);
        return added;
    }

    /// <summary>The hit nearest to <paramref name="from"/> on the segment to <paramref name="to"/>.</summary>
    public bool SegmentCast(Vector3 from, Vector3 to, out BvhHit hit)
    {
        var delta = to - from;
        var length = delta.Length();
        if (!(length > 0f))
        {
            hit = default;
            return false;
        }
        return RaycastNearest(new Ray(from, delta / length), length, out hit);
    }

    /// <summary>The hit on lane <c>slot % 8</c> of packet <c>slot / 8</c>.</summary>
    private BvhHit MakeHit(in Ray ray, int slot, float distance, float u, float v)
    {
        var (packet, lane) = Math.DivRem(slot, TrianglePacket.Lanes);
        ref readonly var triangles = ref _packets[packet];
        var normal = RayIntersection.FaceNormalAgainst(triangles.Edge1(lane), triangles.Edge2(lane), ray.Direction);
        return new BvhHit(distance, _sources[slot], new Vector2(u, v), normal);
    }

    // Depth-first, nearest box first: the boxes a ray enters are deferred farthest first, and a deferred box
    // entered beyond the sink's limit (the best hit so far, for a nearest query) is dropped when its turn comes.
    [SkipLocalsInit]
    private void Traverse<TSink>(in Ray ray, ref TSink sink) where TSink : struct, IHitSink
    {
        var packetRay = new PacketRay(ray.Origin, ray.Direction);
        var slabs = new SlabRay(ray.Origin, ray.Direction);
        ref var nodes = ref _nodes.First;
        ref var packets = ref _packets.First;
        Span<Deferred> stack = stackalloc Deferred[StackSize];
        var depth = 0;
        var current = _root;
        while (true)
        {
            if (current >= 0)
            {
                var bits = slabs.Enter(ref Unsafe.Add(ref nodes, current), sink.Limit, out var enter);
                if (bits != 0)
                {
                    ref var children = ref Unsafe.As<Vector256<int>, int>(ref Unsafe.Add(ref nodes, current).Child);
                    var first = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    if (bits == 0)
                    {
                        current = Unsafe.Add(ref children, first);
                        continue;
                    }
                    // Two or more: push them all sorted so the nearest is on top, then take it.
                    var bottom = depth;
                    stack[depth++] = new Deferred(Unsafe.Add(ref children, first), enter.GetElement(first));
                    for (; bits != 0; bits &= bits - 1)
                    {
                        var lane = BitOperations.TrailingZeroCount(bits);
                        var entry = new Deferred(Unsafe.Add(ref children, lane), enter.GetElement(lane));
                        var at = depth++;
                        while (at > bottom && stack[at - 1].Enter < entry.Enter)
                        {
                            stack[at] = stack[at - 1];
                            at--;
                        }
                        stack[at] = entry;
                    }
                    current = stack[--depth].Node;
                    continue;
                }
            }
            else
            {
                var packet = ~current;
                var hits = Unsafe.Add(ref packets, packet).Intersect(packetRay, sink.Limit, out var distance, out var u,
                    out var v);
                for (; hits != 0; hits &= hits - 1)
                {
                    var lane = BitOperations.TrailingZeroCount(hits);
                    sink.Add(packet * TrianglePacket.Lanes + lane, distance.GetElement(lane), u.GetElement(lane),
                        v.GetElement(lane));
                }
            }

            while (true)
            {
                if (depth == 0) return;
                var deferred = stack[--depth];
                if (deferred.Enter <= sink.Limit * ExitSlack)
                {
                    current = deferred.Node;
                    break;
                }
            }
        }
    }

    private readonly record struct Deferred(int Node, float Enter);

    /// <summary>A ray set up for slab tests against eight boxes at once, its near planes picked by direction sign.</summary>
    private readonly struct SlabRay
    {
        // Offsets, in floats from a node's start, of the plane each axis is entered and left through.
        private readonly nuint _nearX, _nearY, _nearZ, _farX, _farY, _farZ;
        private readonly Vector256<float> _originX, _originY, _originZ;
        private readonly Vector256<float> _inverseX, _inverseY, _inverseZ;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public SlabRay(Vector3 origin, Vector3 direction)
        {
            const nuint minX = 0, minY = 16, minZ = 32, toMax = 8;
            // A zero component gives an infinite reciprocal, so the slab test sees (plane − origin) · ∞: ±∞ when
            // the origin is off the plane, and NaN, which the test ignores, when the ray runs in the plane itself.
            var (inverseX, inverseY, inverseZ) = (1f / direction.X, 1f / direction.Y, 1f / direction.Z);
            // By the sign of the reciprocal, not of the direction: −0 has a negative one.
            (_nearX, _farX) = float.IsNegative(inverseX) ? (minX + toMax, minX) : (minX, minX + toMax);
            (_nearY, _farY) = float.IsNegative(inverseY) ? (minY + toMax, minY) : (minY, minY + toMax);
            (_nearZ, _farZ) = float.IsNegative(inverseZ) ? (minZ + toMax, minZ) : (minZ, minZ + toMax);
            _originX = Vector256.Create(origin.X);
            _originY = Vector256.Create(origin.Y);
            _originZ = Vector256.Create(origin.Z);
            _inverseX = Vector256.Create(inverseX);
            _inverseY = Vector256.Create(inverseY);
            _inverseZ = Vector256.Create(inverseZ);
        }

        /// <summary>
        /// A bit per box the ray enters no farther than <paramref name="limit"/>, and where it enters each (never
        /// before the origin).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Enter(ref BvhWideNode node, float limit, out Vector256<float> enter)
        {
            ref var planes = ref Unsafe.As<BvhWideNode, float>(ref node);
            var nearX = (Vector256.LoadUnsafe(ref planes, _nearX) - _originX) * _inverseX;
            var nearY = (Vector256.LoadUnsafe(ref planes, _nearY) - _originY) * _inverseY;
            var nearZ = (Vector256.LoadUnsafe(ref planes, _nearZ) - _originZ) * _inverseZ;
            var farX = (Vector256.LoadUnsafe(ref planes, _farX) - _originX) * _inverseX;
            var farY = (Vector256.LoadUnsafe(ref planes, _farY) - _originY) * _inverseY;
            var farZ = (Vector256.LoadUnsafe(ref planes, _farZ) - _originZ) * _inverseZ;
            // A NaN is passed over: a slab the ray runs along does not bound it. Neither the zero nor the limit is
            // ever NaN, so a box that no slab bounds is entered at the origin and left at the limit.
            enter = MaxPassingNaN(nearX, MaxPassingNaN(nearY, MaxPassingNaN(nearZ, Vector256<float>.Zero)));
            var exit = MinPassingNaN(farX, MinPassingNaN(farY, MinPassingNaN(farZ, Vector256.Create(limit))));
            return Vector256.ExtractMostSignificantBits(
                Vector256.LessThanOrEqual(enter, exit * Vector256.Create(ExitSlack)));
        }

        // The larger of each pair, or <paramref name="other"/> where <paramref name="value"/> is NaN. AVX's max
        // does exactly that in one instruction (it returns its second operand when either is NaN).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> MaxPassingNaN(Vector256<float> value, Vector256<float> other) =>
            Avx.IsSupported ? Avx.Max(value, other) : Vector256.MaxNumber(value, other);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> MinPassingNaN(Vector256<float> value, Vector256<float> other) =>
            Avx.IsSupported ? Avx.Min(value, other) : Vector256.MinNumber(value, other);
    }

    private interface IHitSink
    {
        /// <summary>Hits beyond this distance are of no interest.</summary>
        float Limit { get; }

        /// <summary>A hit on lane <c>slot % 8</c> of packet <c>slot / 8</c>.</summary>
        void Add(int slot, float distance, float u, float v);
    }

    private struct NearestHit(int[] sources, float maxDistance) : IHitSink
    {
        public int Slot = -1;
        public float Distance = maxDistance;
        public float U;
        public float V;

        public readonly float Limit => Distance;

        public void Add(int slot, float distance, float u, float v)
        {
            // Lanes of one packet were all tested against the same limit; an equal distance goes to the lower index.
            if (distance > Distance || (distance == Distance && Slot >= 0 && sources[slot] > sources[Slot])) return;
            Slot = slot;
            Distance = distance;
            U = u;
            V = v;
        }
    }

    private readonly struct AllHits(TriangleBvh bvh, Ray ray, float maxDistance, List<BvhHit> results) : IHitSink
    {
        public float Limit => maxDistance;

        public void Add(int slot, float distance, float u, float v) =>
            results.Add(bvh.MakeHit(ray, slot, distance, u, v));
    }
}
