using System.Numerics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// Turns the binary tree the builder makes into the four-wide tree the traversal walks: each wide node takes the
/// two children of a binary node and keeps opening the largest of them until it holds four, and every subtree of
/// at most four triangles becomes one leaf packet, since testing four triangles at once costs about one test.
/// </summary>
internal sealed class BvhWidening
{
    private readonly BvhNode[] _binary;
    private readonly int[] _rangeFirst;
    private readonly int[] _rangeCount;
    private readonly List<BvhWideNode> _nodes = [];
    private readonly List<(int First, int Count, int Packet)> _leaves = [];
    private int _packetCount;

    private BvhWidening(BvhNode[] binary)
    {
        _binary = binary;
        _rangeFirst = new int[binary.Length];
        _rangeCount = new int[binary.Length];
        // Children sit after their parent, so walking backwards meets them first. A subtree's triangles are one
        // run of the leaf order: the builder partitions in place.
        for (var i = binary.Length - 1; i >= 0; i--)
        {
            ref readonly var node = ref binary[i];
            if (node.IsLeaf)
            {
                _rangeFirst[i] = node.FirstChildOrTriangle;
                _rangeCount[i] = node.TriangleCount;
            }
            else
            {
                var left = node.FirstChildOrTriangle;
                _rangeFirst[i] = _rangeFirst[left];
                _rangeCount[i] = _rangeCount[left] + _rangeCount[left + 1];
            }
        }
    }

    /// <summary>
    /// The wide nodes and leaf packets for a binary tree of at least one node; <paramref name="root"/> is a node
    /// index or the complement of a leaf's first packet. <paramref name="triangleOrder"/> lists the source triangle
    /// of each leaf slot of the binary tree.
    /// </summary>
    public static (BvhWideNode[] Nodes, TrianglePacket[] Packets) Widen(BvhNode[] binary, int[] triangleOrder,
        Vector3[] positions, int[] indices, out int root)
    {
        var widening = new BvhWidening(binary);
        root = widening.Reference(0);
        var packets = GC.AllocateUninitializedArray<TrianglePacket>(widening._packetCount);
        var leaves = widening._leaves;
        ChunkedWork.Run(leaves.Count, (_, start, end) =>
        {
            for (var l = start; l < end; l++) FillLeaf(packets, leaves[l], triangleOrder, positions, indices);
        });
        return ([.. widening._nodes], packets);
    }

    private int Reference(int binaryNode)
    {
        if (_binary[binaryNode].IsLeaf || _rangeCount[binaryNode] <= TrianglePacket.Lanes)
        {
            var count = _rangeCount[binaryNode];
            var packet = _packetCount;
            _leaves.Add((_rangeFirst[binaryNode], count, packet));
            _packetCount += (count + TrianglePacket.Lanes - 1) / TrianglePacket.Lanes;
            return ~packet;
        }

        Span<int> children = stackalloc int[BvhWideNode.Width];
        var left = _binary[binaryNode].FirstChildOrTriangle;
        children[0] = left;
        children[1] = left + 1;
        var childCount = 2;
        while (childCount < BvhWideNode.Width)
        {
            var widest = -1;
            var widestArea = float.NegativeInfinity;
            for (var c = 0; c < childCount; c++)
            {
                var child = children[c];
                if (_binary[child].IsLeaf || _rangeCount[child] <= TrianglePacket.Lanes) continue;
                var area = HalfArea(_binary[child]);
                if (area > widestArea)
                {
                    widest = c;
                    widestArea = area;
                }
            }
            if (widest < 0) break;
            var opened = _binary[children[widest]].FirstChildOrTriangle;
            children[widest] = opened;
            children[childCount++] = opened + 1;
        }

        var index = _nodes.Count;
        _nodes.Add(BvhWideNode.Empty);
        var wide = BvhWideNode.Empty;
        for (var c = 0; c < childCount; c++)
            wide.Set(c, _binary[children[c]].Min, _binary[children[c]].Max, Reference(children[c]));
        _nodes[index] = wide;
        return index;
    }

    private static void FillLeaf(TrianglePacket[] packets, (int First, int Count, int Packet) leaf, int[] triangleOrder,
        Vector3[] positions, int[] indices)
    {
        var packetCount = (leaf.Count + TrianglePacket.Lanes - 1) / TrianglePacket.Lanes;
        for (var p = 0; p < packetCount; p++)
        {
            var packet = TrianglePacket.Empty(endsLeaf: p == packetCount - 1);
            var first = p * TrianglePacket.Lanes;
            var lanes = Math.Min(TrianglePacket.Lanes, leaf.Count - first);
            for (var lane = 0; lane < lanes; lane++)
            {
                var source = triangleOrder[leaf.First + first + lane];
                var v0 = positions[indices[3 * source]];
                var edge1 = positions[indices[3 * source + 1]] - v0;
                var edge2 = positions[indices[3 * source + 2]] - v0;
                packet.Set(lane, source, v0, edge1, edge2, RayIntersection.TriangleParallelLimit(edge1, edge2));
            }
            packets[leaf.Packet + p] = packet;
        }
    }

    private static float HalfArea(in BvhNode node)
    {
        var size = node.Max - node.Min;
        return size.X * size.Y + size.Y * size.Z + size.Z * size.X;
    }
}
