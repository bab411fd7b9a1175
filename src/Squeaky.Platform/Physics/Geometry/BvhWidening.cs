using System.Numerics;
using System.Runtime.InteropServices;

namespace Squeaky.Platform.Physics;

/// <summary>
/// Turns the binary tree the builder makes into the eight-wide tree the traversal walks: each wide node takes the
/// two children of a binary node and keeps opening the largest of them until it holds eight, and every subtree of
/// at most eight triangles becomes one leaf packet, since testing eight triangles at once costs about one test.
/// A binary leaf of more (triangles the builder could not tell apart) gets wide nodes over groups of its
/// triangles, so every leaf is exactly one packet.
/// </summary>
internal sealed class BvhWidening
{
    /// <summary>How many wide levels the groups under one binary leaf can add at most.</summary>
    public const int MaxGroupDepth = 16;

    private readonly BvhNode[] _binary;
    private readonly Vector3[] _positions;
    private readonly int[] _indices;
    private readonly int[] _triangleOrder;
    private readonly List<BvhWideNode> _nodes;
    private readonly List<(int First, int Count)> _leaves;

    private BvhWidening(BvhNode[] binary, int[] triangleOrder, Vector3[] positions, int[] indices, int triangleCount)
    {
        _binary = binary;
        _triangleOrder = triangleOrder;
        _positions = positions;
        _indices = indices;
        // Sized for about three triangles a leaf; grown lists would copy their contents a few times.
        _nodes = new List<BvhWideNode>(triangleCount / 16 + 1);
        _leaves = new List<(int, int)>(triangleCount / 3 + 1);
    }

    /// <summary>
    /// The wide nodes, one packet per leaf and the source triangle of each packet lane (−1 where unused), for a
    /// binary tree over <paramref name="triangleCount"/> triangles whose root is node 0; <paramref name="root"/> is
    /// a node index or the complement (~) of a packet index. <paramref name="triangleOrder"/> lists the source
    /// triangle of each leaf slot of the binary tree.
    /// </summary>
    public static (CacheLineArray<BvhWideNode> Nodes, CacheLineArray<TrianglePacket> Packets, int[] Sources) Widen(
        BvhNode[] binary,
        int[] triangleOrder, Vector3[] positions, int[] indices, int triangleCount, out int root)
    {
        var widening = new BvhWidening(binary, triangleOrder, positions, indices, triangleCount);
        root = widening.Reference(0, 0);
        var leaves = widening._leaves;
        var packets = new CacheLineArray<TrianglePacket>(leaves.Count);
        var sources = GC.AllocateUninitializedArray<int>(leaves.Count * TrianglePacket.Lanes);
        // A leaf holds up to eight triangles, so chunks of leaves are smaller than chunks of triangles.
        ChunkedWork.Run(leaves.Count, (_, start, end) =>
        {
            for (var l = start; l < end; l++) widening.FillPacket(packets, sources, l);
        }, chunkSize: 1024);
        var nodes = new CacheLineArray<BvhWideNode>(CollectionsMarshal.AsSpan(widening._nodes));
        return (nodes, packets, sources);
    }

    /// <summary>The wide node or leaf for the binary subtree whose triangles start at leaf slot <paramref name="first"/>.</summary>
    private int Reference(int binaryNode, int first)
    {
        ref readonly var node = ref _binary[binaryNode];
        var count = Count(node);
        if (count <= TrianglePacket.Lanes) return Leaf(first, count);
        if (node.IsLeaf) return Groups(first, count);

        // A subtree's triangles are one run of the leaf order, the left child's before the right's: the builder
        // partitions in place.
        Span<int> children = stackalloc int[BvhWideNode.Width];
        Span<int> firsts = stackalloc int[BvhWideNode.Width];
        children[0] = node.FirstChildOrTriangle;
        children[1] = node.FirstChildOrTriangle + 1;
        firsts[0] = first;
        firsts[1] = first + Count(_binary[children[0]]);
        var childCount = 2;
        while (childCount < BvhWideNode.Width)
        {
            var widest = -1;
            var widestArea = float.NegativeInfinity;
            for (var c = 0; c < childCount; c++)
            {
                var child = children[c];
                if (_binary[child].IsLeaf || Count(_binary[child]) <= TrianglePacket.Lanes) continue;
                var area = HalfArea(_binary[child].Min, _binary[child].Max);
                if (area > widestArea)
                {
                    widest = c;
                    widestArea = area;
                }
            }
            if (widest < 0) break;
            var opened = _binary[children[widest]].FirstChildOrTriangle;
            children[widest] = opened;
            children[childCount] = opened + 1;
            firsts[childCount] = firsts[widest] + Count(_binary[opened]);
            childCount++;
        }

        var index = _nodes.Count;
        _nodes.Add(BvhWideNode.Empty);
        var wide = BvhWideNode.Empty;
        for (var c = 0; c < childCount; c++)
            wide.Set(c, _binary[children[c]].Min, _binary[children[c]].Max, Reference(children[c], firsts[c]));
        _nodes[index] = wide;
        return index;
    }

    private static int Count(in BvhNode node) => node.IsLeaf ? node.TriangleCount : -node.TriangleCount;

    private int Leaf(int first, int count)
    {
        _leaves.Add((first, count));
        return ~(_leaves.Count - 1);
    }

    // As many runs of the slots [first, + count) as a node has children, all but the last of equal size.
    private int Groups(int first, int count)
    {
        var index = _nodes.Count;
        _nodes.Add(BvhWideNode.Empty);
        var wide = BvhWideNode.Empty;
        var groupSize = (count + BvhWideNode.Width - 1) / BvhWideNode.Width;
        for (int c = 0, start = first; start < first + count; c++, start += groupSize)
        {
            var size = Math.Min(groupSize, first + count - start);
            var (min, max) = SlotBounds(start, size);
            wide.Set(c, min, max, size <= TrianglePacket.Lanes ? Leaf(start, size) : Groups(start, size));
        }
        _nodes[index] = wide;
        return index;
    }

    private (Vector3 Min, Vector3 Max) SlotBounds(int first, int count)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var slot = first; slot < first + count; slot++)
        {
            var source = _triangleOrder[slot];
            for (var corner = 0; corner < 3; corner++)
            {
                var position = _positions[_indices[3 * source + corner]];
                min = Vector3.Min(min, position);
                max = Vector3.Max(max, position);
            }
        }
        return (min, max);
    }

    private void FillPacket(CacheLineArray<TrianglePacket> packets, int[] sources, int leaf)
    {
        var (first, count) = _leaves[leaf];
        var packet = TrianglePacket.Empty;
        for (var lane = 0; lane < TrianglePacket.Lanes; lane++)
        {
            if (lane >= count)
            {
                sources[leaf * TrianglePacket.Lanes + lane] = -1;
                continue;
            }
            var source = _triangleOrder[first + lane];
            var v0 = _positions[_indices[3 * source]];
            var edge1 = _positions[_indices[3 * source + 1]] - v0;
            var edge2 = _positions[_indices[3 * source + 2]] - v0;
            packet.Set(lane, v0, edge1, edge2, RayIntersection.TriangleParallelLimit(edge1, edge2));
            sources[leaf * TrianglePacket.Lanes + lane] = source;
        }
        packets[leaf] = packet;
    }

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return size.X * size.Y + size.Y * size.Z + size.Z * size.X;
    }
}
