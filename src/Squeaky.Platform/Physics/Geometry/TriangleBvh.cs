using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A bounding volume hierarchy over a fixed triangle mesh, for ray casts against mesh colliders. Built once; after
/// that it is read-only, so any number of threads may query it at the same time. Queries allocate nothing.
/// </summary>
internal sealed class TriangleBvh
{
    // Rounding in the slab test could cull a box whose triangle the exact test still hits; widening each box exit
    // by a few ulps (2γ₃ of the error analysis of the slab test) keeps the culling conservative.
    private const float ExitSlack = 1.0000004f;

    private static readonly Comparison<BvhHit> NearestFirst = (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.TriangleIndex.CompareTo(b.TriangleIndex);

    private readonly BvhNode[] _nodes;
    private readonly BvhTriangle[] _triangles;
    private readonly int[] _sourceTriangle;

    private TriangleBvh(BvhNode[] nodes, BvhTriangle[] triangles, int[] sourceTriangle)
    {
        _nodes = nodes;
        _triangles = triangles;
        _sourceTriangle = sourceTriangle;
        Bounds = nodes.Length == 0 ? default : new Bounds(nodes[0].Min, nodes[0].Max);
    }

    /// <summary>The box around every triangle; all zero for an empty mesh.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount => _triangles.Length;

    public static TriangleBvh Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count {indices.Length} is not a multiple of 3.", nameof(indices));
        foreach (var index in indices)
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Index {index} is outside the {positions.Length} vertices.", nameof(indices));
        if (indices.IsEmpty) return new TriangleBvh([], [], []);

        // Pooled copies: the build works on them from several threads, which spans cannot be shared with.
        var positionCopy = ArrayPool<Vector3>.Shared.Rent(positions.Length);
        var indexCopy = ArrayPool<int>.Shared.Rent(indices.Length);
        try
        {
            positions.CopyTo(positionCopy);
            indices.CopyTo(indexCopy);
            var triangleCount = indices.Length / 3;
            var nodes = BvhBuilder.Build(positionCopy, indexCopy, triangleCount, out var order);
            var triangles = GC.AllocateUninitializedArray<BvhTriangle>(triangleCount);
            ChunkedWork.Run(triangleCount, (_, start, end) =>
            {
                for (var slot = start; slot < end; slot++)
                {
                    var first = 3 * order[slot];
                    var v0 = positionCopy[indexCopy[first]];
                    var edge1 = positionCopy[indexCopy[first + 1]] - v0;
                    var edge2 = positionCopy[indexCopy[first + 2]] - v0;
                    triangles[slot] = new BvhTriangle(v0, edge1, edge2, RayIntersection.TriangleParallelLimit(edge1, edge2));
                }
            });
            return new TriangleBvh(nodes, triangles, order);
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
        var nearest = new NearestHit(_sourceTriangle, maxDistance);
        if (_triangles.Length == 0 || !(maxDistance >= 0f))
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
        if (_triangles.Length == 0 || !(maxDistance >= 0f)) return 0;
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

    private BvhHit MakeHit(in Ray ray, int slot, float distance, float u, float v)
    {
        ref readonly var triangle = ref _triangles[slot];
        var normal = RayIntersection.FaceNormalAgainst(triangle.Edge1, triangle.Edge2, ray.Direction);
        return new BvhHit(distance, _sourceTriangle[slot], new Vector2(u, v), normal);
    }

    // Depth-first, nearer child first; a box entered beyond the sink's limit (the best hit so far, for a nearest
    // query) is skipped, and so is a deferred sibling once a nearer hit has appeared.
    [SkipLocalsInit]
    private void Traverse<TSink>(in Ray ray, ref TSink sink) where TSink : struct, IHitSink
    {
        var origin = ray.Origin;
        var direction = ray.Direction;
        var boxOrigin = origin.AsVector128();
        var inverseDirection = InverseForSlabs(direction);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref var triangles = ref MemoryMarshal.GetArrayDataReference(_triangles);
        Span<Deferred> stack = stackalloc Deferred[BvhBuilder.MaxDepth];
        var depth = 0;

        if (float.IsPositiveInfinity(EnterDistance(ref nodes, boxOrigin, inverseDirection, sink.Limit))) return;
        var current = 0;
        while (true)
        {
            ref var node = ref Unsafe.Add(ref nodes, current);
            if (node.IsLeaf)
            {
                var end = node.FirstChildOrTriangle + node.TriangleCount;
                for (var slot = node.FirstChildOrTriangle; slot < end; slot++)
                {
                    ref var triangle = ref Unsafe.Add(ref triangles, slot);
                    if (RayIntersection.TriangleEdges(origin, direction, triangle.V0, triangle.Edge1, triangle.Edge2,
                            triangle.ParallelLimit, sink.Limit, out var distance, out var u, out var v))
                        sink.Add(slot, distance, u, v);
                }
            }
            else
            {
                var near = node.FirstChildOrTriangle;
                var far = near + 1;
                var nearEnter = EnterDistance(ref Unsafe.Add(ref nodes, near), boxOrigin, inverseDirection, sink.Limit);
                var farEnter = EnterDistance(ref Unsafe.Add(ref nodes, far), boxOrigin, inverseDirection, sink.Limit);
                if (farEnter < nearEnter)
                {
                    (near, far) = (far, near);
                    (nearEnter, farEnter) = (farEnter, nearEnter);
                }
                if (!float.IsPositiveInfinity(nearEnter))
                {
                    if (!float.IsPositiveInfinity(farEnter)) stack[depth++] = new Deferred(far, farEnter);
                    current = near;
                    continue;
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

    /// <summary>Where the ray enters the node's box, or +∞ if it misses it or enters beyond <paramref name="limit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float EnterDistance(ref BvhNode node, Vector128<float> origin, Vector128<float> inverseDirection, float limit)
    {
        // Each corner loads with the int packed after it; the mask zeroes that lane so it cannot disturb the maths.
        ref var floats = ref Unsafe.As<BvhNode, float>(ref node);
        var xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
        var toMin = ((Vector128.LoadUnsafe(ref floats) & xyz) - origin) * inverseDirection;
        var toMax = ((Vector128.LoadUnsafe(ref floats, 4) & xyz) - origin) * inverseDirection;
        // The fourth lane is 0 in both, which clamps the entry at the ray origin.
        var enter = HorizontalMax(Vector128.MinNative(toMin, toMax));
        var exit = HorizontalMin(Vector128.MaxNative(toMin, toMax).WithElement(3, limit));
        return enter <= exit * ExitSlack ? enter : float.PositiveInfinity;
    }

    // A zero direction component would turn the slab test into 0 · ∞ = NaN for a ray on a box face; a huge finite
    // reciprocal gives the right answer there and everywhere else.
    private static Vector128<float> InverseForSlabs(Vector3 direction)
    {
        const float tiny = 1e-30f;
        static float Reciprocal(float d) => 1f / (MathF.Abs(d) < tiny ? MathF.CopySign(tiny, d) : d);
        return Vector128.Create(Reciprocal(direction.X), Reciprocal(direction.Y), Reciprocal(direction.Z), 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HorizontalMax(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HorizontalMin(Vector128<float> v)
    {
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    private readonly record struct Deferred(int Node, float Enter);

    private interface IHitSink
    {
        /// <summary>Hits beyond this distance are of no interest.</summary>
        float Limit { get; }

        void Add(int slot, float distance, float u, float v);
    }

    private struct NearestHit(int[] sourceTriangle, float maxDistance) : IHitSink
    {
        public int Slot = -1;
        public float Distance = maxDistance;
        public float U;
        public float V;
        private int _source = int.MaxValue;

        public readonly float Limit => Distance;

        public void Add(int slot, float distance, float u, float v)
        {
            // The triangle test already rejected anything beyond Distance; an equal distance goes to the lower index.
            var source = sourceTriangle[slot];
            if (distance == Distance && source > _source) return;
            Slot = slot;
            Distance = distance;
            U = u;
            V = v;
            _source = source;
        }
    }

    private readonly struct AllHits(TriangleBvh bvh, Ray ray, float maxDistance, List<BvhHit> results) : IHitSink
    {
        public float Limit => maxDistance;

        public void Add(int slot, float distance, float u, float v) => results.Add(bvh.MakeHit(ray, slot, distance, u, v));
    }
}
