using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// Top-down BVH construction with a binned surface-area heuristic: each node bins its triangles by centroid on all
/// three axes (very large nodes on their longest axis only) and splits at the bin border that minimises the expected
/// cost of a ray through it. Large subtrees build in parallel.
/// </summary>
internal sealed class BvhBuilder
{
    /// <summary>Deepest node level plus one; the traversal stack of this size can never overflow.</summary>
    public const int MaxDepth = 64;

    private static readonly Vector128<float> Infinity = Vector128.Create(float.PositiveInfinity);

    private const int MaxBinCount = 12;
    private const int MinBinCount = 4;
    private const int MaxLeafSize = 4;
    // Cost of visiting an inner node, in triangle tests.
    private const float TraversalCost = 3f;
    // Nodes over at least this many triangles hand their two subtrees to different threads, and bin only along
    // their longest axis: they lie on the part of the build no thread can share, where binning all three axes
    // costs most and, for nodes this large, gains least.
    private const int LargeNode = 4096;

    // Boxes are kept as four-lane vectors (fourth lane 0) so every update is one load, one min or max, one store.
    // The scratch arrays come from the shared pool: fresh multi-megabyte arrays cost more in page faults and
    // zeroing than a whole build of a small mesh.
    private readonly Item[] _items;
    private readonly int[] _itemTriangle;
    // A subtree over n triangles owns a fixed range of 2n - 2 slots for its descendants, so subtrees can build in
    // parallel without coordinating; the slots its leaves leave unused stay unused.
    private readonly BvhNode[] _nodes;

    private BvhBuilder(int triangleCount)
    {
        _items = ArrayPool<Item>.Shared.Rent(triangleCount);
        _itemTriangle = ArrayPool<int>.Shared.Rent(triangleCount);
        _nodes = ArrayPool<BvhNode>.Shared.Rent(2 * triangleCount - 1);
    }

    /// <summary>
    /// Builds the tree over the first <paramref name="triangleCount"/> triangles of <paramref name="indices"/> and
    /// hands it to <paramref name="use"/> with the leaf order: the source triangle index of each leaf slot, which
    /// leaves refer to ranges of. Both arrays are scratch space that is reused once <paramref name="use"/>
    /// returns, and may be longer than needed; the root is node 0, an inner node's children sit side by side after it, and slots no node reaches
    /// hold garbage. Needs at least one triangle. The result does not depend on how the work was spread over threads.
    /// </summary>
    public static TResult Build<TResult>(Vector3[] positions, int[] indices, int triangleCount,
        Func<BvhNode[], int[], TResult> use)
    {
        var builder = new BvhBuilder(triangleCount);
        try
        {
            builder.BuildTree(positions, indices, triangleCount);
            return use(builder._nodes, builder._itemTriangle);
        }
        finally
        {
            ArrayPool<Item>.Shared.Return(builder._items);
            ArrayPool<int>.Shared.Return(builder._itemTriangle);
            ArrayPool<BvhNode>.Shared.Return(builder._nodes);
        }
    }

    private void BuildTree(Vector3[] positions, int[] indices, int triangleCount)
    {
        var chunkBounds = new Item[ChunkedWork.ChunkCount(triangleCount)];
        var chunkCentroids = new Item[chunkBounds.Length];
        ChunkedWork.Run(triangleCount, (chunk, start, end) =>
        {
            var boundsMin = Infinity;
            var boundsMax = -Infinity;
            var centroidMin = Infinity;
            var centroidMax = -Infinity;
            for (var t = start; t < end; t++)
            {
                var a = positions[indices[3 * t]].AsVector128();
                var b = positions[indices[3 * t + 1]].AsVector128();
                var c = positions[indices[3 * t + 2]].AsVector128();
                var min = Vector128.MinNative(Vector128.MinNative(a, b), c);
                var max = Vector128.MaxNative(Vector128.MaxNative(a, b), c);
                _items[t] = new Item(min, max);
                _itemTriangle[t] = t;
                boundsMin = Vector128.MinNative(boundsMin, min);
                boundsMax = Vector128.MaxNative(boundsMax, max);
                centroidMin = Vector128.MinNative(centroidMin, min + max);
                centroidMax = Vector128.MaxNative(centroidMax, min + max);
            }
            chunkBounds[chunk] = new Item(boundsMin, boundsMax);
            chunkCentroids[chunk] = new Item(centroidMin, centroidMax);
        });
        var root = chunkBounds[0];
        var rootCentroids = chunkCentroids[0];
        for (var chunk = 1; chunk < chunkBounds.Length; chunk++)
        {
            root = root.Union(chunkBounds[chunk]);
            rootCentroids = rootCentroids.Union(chunkCentroids[chunk]);
        }

        _nodes[0] = new BvhNode { Min = root.Min.AsVector3(), Max = root.Max.AsVector3() };
        Subdivide(new Bins(), new Subtree(0, 0, triangleCount, 1, rootCentroids.Min, rootCentroids.Max), 0);
    }

    /// <summary>Splits the subtree's node down to its leaves.</summary>
    private void Subdivide(Bins bins, in Subtree subtree, int depth)
    {
        ref var node = ref _nodes[subtree.Node];
        // With no more triangles than one visit costs, no split can beat the leaf.
        if (subtree.Count <= TraversalCost || depth == MaxDepth - 1 || !FindSplit(bins, node, subtree, out var split))
        {
            node.FirstChildOrTriangle = subtree.First;
            node.TriangleCount = subtree.Count;
            return;
        }

        // Partition by the chosen bin border, gathering each side's centroid bounds for its own binning on the way.
        // Which side an item goes to is close to a coin toss, so the loop has no branch on it: every item swaps
        // with the first item of the right side, which is harmless when it belongs on the right itself.
        var leftCentroidMin = Vector128.Create(float.PositiveInfinity);
        var leftCentroidMax = Vector128.Create(float.NegativeInfinity);
        var rightCentroidMin = leftCentroidMin;
        var rightCentroidMax = leftCentroidMax;
        var onSplitAxis = Vector128.Create(split.Axis);
        var splitBin = Vector128.Create(split.Bin);
        ref var items = ref MemoryMarshal.GetArrayDataReference(_items);
        ref var triangles = ref MemoryMarshal.GetArrayDataReference(_itemTriangle);
        var boundary = subtree.First;
        var end = subtree.First + subtree.Count;
        for (var i = subtree.First; i < end; i++)
        {
            ref var item = ref Unsafe.Add(ref items, i);
            var centroid = item.Min + item.Max;
            var bin = Vector128.Shuffle(BinsOf(centroid, subtree.CentroidMin, split.Scale, split.LastBin), onSplitAxis);
            var goesLeft = Vector128.LessThan(bin, splitBin).AsSingle();
            leftCentroidMin = Vector128.MinNative(leftCentroidMin, Vector128.ConditionalSelect(goesLeft, centroid, Infinity));
            leftCentroidMax = Vector128.MaxNative(leftCentroidMax, Vector128.ConditionalSelect(goesLeft, centroid, -Infinity));
            rightCentroidMin = Vector128.MinNative(rightCentroidMin, Vector128.ConditionalSelect(goesLeft, Infinity, centroid));
            rightCentroidMax = Vector128.MaxNative(rightCentroidMax, Vector128.ConditionalSelect(goesLeft, -Infinity, centroid));
            ref var target = ref Unsafe.Add(ref items, boundary);
            (item, target) = (target, item);
            ref var triangle = ref Unsafe.Add(ref triangles, i);
            ref var targetTriangle = ref Unsafe.Add(ref triangles, boundary);
            (triangle, targetTriangle) = (targetTriangle, triangle);
            boundary -= goesLeft.AsInt32().ToScalar();
        }

        var leftNode = subtree.FirstDescendant;
        var leftCount = boundary - subtree.First;
        node.FirstChildOrTriangle = leftNode;
        node.TriangleCount = -subtree.Count;
        _nodes[leftNode] = new BvhNode { Min = split.LeftMin.AsVector3(), Max = split.LeftMax.AsVector3() };
        _nodes[leftNode + 1] = new BvhNode { Min = split.RightMin.AsVector3(), Max = split.RightMax.AsVector3() };
        var left = new Subtree(leftNode, subtree.First, leftCount, leftNode + 2, leftCentroidMin, leftCentroidMax);
        var right = new Subtree(leftNode + 1, boundary, subtree.Count - leftCount, leftNode + 2 * leftCount,
            rightCentroidMin, rightCentroidMax);
        if (subtree.Count >= LargeNode)
        {
            SubdivideBothInParallel(bins, left, right, depth + 1);
            return;
        }
        Subdivide(bins, left, depth + 1);
        Subdivide(bins, right, depth + 1);
    }

    // Apart from Subdivide so the closures are only allocated where the work is split.
    private void SubdivideBothInParallel(Bins bins, Subtree left, Subtree right, int depth) =>
        Parallel.Invoke(() => Subdivide(bins, left, depth), () => Subdivide(new Bins(), right, depth));

    /// <summary>False when a leaf is the better choice, or when the centroids cannot be told apart.</summary>
    private bool FindSplit(Bins bins, in BvhNode node, in Subtree subtree, out Split split)
    {
        split = default;
        var extent = (subtree.CentroidMax - subtree.CentroidMin).AsVector3();
        if (extent == Vector3.Zero) return false;
        // Small nodes have few useful borders; fewer bins keep the fixed cost of the sweep in proportion.
        var binCount = Math.Clamp(subtree.Count, MinBinCount, MaxBinCount);
        var largest = subtree.Count >= LargeNode ? LongestAxis(extent) : -1;
        // A scale of 0 puts everything in the first bin, which the sweep then skips.
        var scale = Vector128.Create(
            extent.X > 0f && largest is -1 or 0 ? binCount / extent.X : 0f,
            extent.Y > 0f && largest is -1 or 1 ? binCount / extent.Y : 0f,
            extent.Z > 0f && largest is -1 or 2 ? binCount / extent.Z : 0f,
            0f);
        var lastBin = Vector128.Create(binCount - 1f);

        var used = 3 * binCount;
        bins.Min.AsSpan(0, used).Fill(Vector128.Create(float.PositiveInfinity));
        bins.Max.AsSpan(0, used).Fill(Vector128.Create(float.NegativeInfinity));
        bins.Counts.AsSpan(0, used).Clear();
        ref var binMin = ref MemoryMarshal.GetArrayDataReference(bins.Min);
        ref var binMax = ref MemoryMarshal.GetArrayDataReference(bins.Max);
        ref var binCounts = ref MemoryMarshal.GetArrayDataReference(bins.Counts);
        ref var items = ref MemoryMarshal.GetArrayDataReference(_items);
        var axisOffset = Vector128.Create(0, binCount, 2 * binCount, 0);
        var end = subtree.First + subtree.Count;
        if (largest >= 0)
        {
            for (var i = subtree.First; i < end; i++)
            {
                ref readonly var item = ref Unsafe.Add(ref items, i);
                var (min, max) = (item.Min, item.Max);
                var bin = BinsOf(min + max, subtree.CentroidMin, scale, lastBin) + axisOffset;
                AddToBin(ref binMin, ref binMax, ref binCounts, bin.GetElement(largest), min, max);
            }
        }
        else
        {
            for (var i = subtree.First; i < end; i++)
            {
                ref readonly var item = ref Unsafe.Add(ref items, i);
                var (min, max) = (item.Min, item.Max);
                var bin = BinsOf(min + max, subtree.CentroidMin, scale, lastBin) + axisOffset;
                AddToBin(ref binMin, ref binMax, ref binCounts, bin.GetElement(0), min, max);
                AddToBin(ref binMin, ref binMax, ref binCounts, bin.GetElement(1), min, max);
                AddToBin(ref binMin, ref binMax, ref binCounts, bin.GetElement(2), min, max);
            }
        }

        ref var leftCost = ref MemoryMarshal.GetArrayDataReference(bins.LeftCost);
        var bestCost = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            if (scale.GetElement(axis) == 0f) continue;
            var offset = axis * binCount;
            var min = Vector128.Create(float.PositiveInfinity);
            var max = Vector128.Create(float.NegativeInfinity);
            var sideCount = 0;
            for (var i = 0; i < binCount - 1; i++)
            {
                min = Vector128.MinNative(min, Unsafe.Add(ref binMin, offset + i));
                max = Vector128.MaxNative(max, Unsafe.Add(ref binMax, offset + i));
                sideCount += Unsafe.Add(ref binCounts, offset + i);
                Unsafe.Add(ref leftCost, i) = sideCount == 0 ? float.PositiveInfinity : sideCount * HalfArea(min, max);
            }
            min = Vector128.Create(float.PositiveInfinity);
            max = Vector128.Create(float.NegativeInfinity);
            sideCount = 0;
            for (var i = binCount - 1; i > 0; i--)
            {
                min = Vector128.MinNative(min, Unsafe.Add(ref binMin, offset + i));
                max = Vector128.MaxNative(max, Unsafe.Add(ref binMax, offset + i));
                sideCount += Unsafe.Add(ref binCounts, offset + i);
                if (sideCount == 0) continue;
                var cost = Unsafe.Add(ref leftCost, i - 1) + sideCount * HalfArea(min, max);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    split.Axis = axis;
                    split.Bin = i;
                    split.RightMin = min;
                    split.RightMax = max;
                }
            }
        }
        if (float.IsPositiveInfinity(bestCost)) return false;

        // A leaf costs one test per triangle; a split costs a visit plus the children's tests weighted by how likely
        // a ray through this node crosses each (area ratio). Compared multiplied through by the node's area.
        var area = HalfArea(node.Min.AsVector128(), node.Max.AsVector128());
        if (subtree.Count <= MaxLeafSize && subtree.Count * area <= TraversalCost * area + bestCost) return false;

        split.LeftMin = Vector128.Create(float.PositiveInfinity);
        split.LeftMax = Vector128.Create(float.NegativeInfinity);
        for (var i = 0; i < split.Bin; i++)
        {
            split.LeftMin = Vector128.MinNative(split.LeftMin, Unsafe.Add(ref binMin, split.Axis * binCount + i));
            split.LeftMax = Vector128.MaxNative(split.LeftMax, Unsafe.Add(ref binMax, split.Axis * binCount + i));
        }
        split.Scale = scale;
        split.LastBin = lastBin;
        return true;
    }

    private static int LongestAxis(Vector3 extent) =>
        extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;

    // The partition must put every item in the bin the binning pass chose, so both use this one expression.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> BinsOf(Vector128<float> centroid, Vector128<float> centroidMin, Vector128<float> scale,
        Vector128<float> lastBin) =>
        Vector128.ConvertToInt32Native(Vector128.MinNative((centroid - centroidMin) * scale, lastBin));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddToBin(ref Vector128<float> binMin, ref Vector128<float> binMax, ref int binCounts, int bin,
        Vector128<float> min, Vector128<float> max)
    {
        ref var slotMin = ref Unsafe.Add(ref binMin, bin);
        slotMin = Vector128.MinNative(slotMin, min);
        ref var slotMax = ref Unsafe.Add(ref binMax, bin);
        slotMax = Vector128.MaxNative(slotMax, max);
        Unsafe.Add(ref binCounts, bin)++;
    }

    // Half the surface area: xy + yz + zx of the size, with the fourth lane 0 on both sides.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HalfArea(Vector128<float> min, Vector128<float> max)
    {
        var size = max - min;
        return Vector128.Sum(size * Vector128.Shuffle(size, Vector128.Create(1, 2, 0, 3)));
    }

    /// <summary>
    /// The items [<paramref name="First"/>, + <paramref name="Count"/>) under <paramref name="Node"/>, the first slot
    /// of its descendants, and the bounds of the items' centroids (twice the box centre: min + max, a factor that
    /// cancels in the binning and saves a multiply).
    /// </summary>
    private readonly record struct Subtree(int Node, int First, int Count, int FirstDescendant,
        Vector128<float> CentroidMin, Vector128<float> CentroidMax);

    /// <summary>A box; for the items, the bounds of one triangle.</summary>
    private readonly record struct Item(Vector128<float> Min, Vector128<float> Max)
    {
        public Item Union(Item other) => new(Vector128.MinNative(Min, other.Min), Vector128.MaxNative(Max, other.Max));
    }

    private struct Split
    {
        public int Axis;
        public int Bin;
        public Vector128<float> Scale;
        public Vector128<float> LastBin;
        public Vector128<float> LeftMin;
        public Vector128<float> LeftMax;
        public Vector128<float> RightMin;
        public Vector128<float> RightMax;
    }

    /// <summary>Scratch space of one building thread: box and count per bin on each axis.</summary>
    private sealed class Bins
    {
        public readonly Vector128<float>[] Min = new Vector128<float>[3 * MaxBinCount];
        public readonly Vector128<float>[] Max = new Vector128<float>[3 * MaxBinCount];
        public readonly int[] Counts = new int[3 * MaxBinCount];
        public readonly float[] LeftCost = new float[MaxBinCount];
    }
}
