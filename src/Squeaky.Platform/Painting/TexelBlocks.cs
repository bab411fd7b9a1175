using System.Numerics;
using System.Runtime.CompilerServices;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Each grid cell's slots cut into runs of at most <see cref="Size"/>, each with a bounding sphere, so a
/// stroke can skip runs it misses and paint runs it wholly covers without measuring every texel.
/// Slots inside a cell are in 3D Morton order, which keeps a run a compact patch of surface. Each run's
/// positions, pixels and weights are also packed side by side, so a stroke reads a block from adjacent memory.
/// </summary>
internal sealed class TexelBlocks
{
    public const int Size = 16;

    private TexelBlocks(int[] start, float[] centreX, float[] centreY, float[] centreZ, float[] radius,
        int[] firstOfCell, PackedBlock[] packed)
    {
        Start = start;
        Packed = packed;
        CentreX = centreX;
        CentreY = centreY;
        CentreZ = centreZ;
        Radius = radius;
        FirstOfCell = firstOfCell;
    }

    /// <summary>Block b holds slots [Start[b], Start[b + 1]).</summary>
    public int[] Start { get; }
    public int Count => Start.Length - 1;

    /// <summary>Block b's slots, lane i holding slot Start[b] + i; lanes past the block's end are zero.</summary>
    public PackedBlock[] Packed { get; }
    public float[] CentreX { get; }
    public float[] CentreY { get; }
    public float[] CentreZ { get; }
    public float[] Radius { get; }

    /// <summary>Cell c holds blocks [FirstOfCell[c], FirstOfCell[c + 1]).</summary>
    public int[] FirstOfCell { get; }

    public static TexelBlocks Build(TexelGrid grid, float[] x, float[] y, float[] z, int[] pixel, int[] weight)
    {
        var cells = grid.CellCount;
        var firstOfCell = new int[cells + 1];
        for (var c = 0; c < cells; c++)
        {
            var slots = grid.CellStart[c + 1] - grid.CellStart[c];
            firstOfCell[c + 1] = firstOfCell[c] + (slots + Size - 1) / Size;
        }
        var blocks = firstOfCell[cells];
        var start = new int[blocks + 1];
        // Lanes - 1 spare entries: strokes test four blocks at a time.
        var centreX = new float[blocks + SurfaceTexelMap.Lanes - 1];
        var centreY = new float[blocks + SurfaceTexelMap.Lanes - 1];
        var centreZ = new float[blocks + SurfaceTexelMap.Lanes - 1];
        var radius = new float[blocks + SurfaceTexelMap.Lanes - 1];
        var packed = new PackedBlock[blocks];
        for (var c = 0; c < cells; c++)
        {
            var end = grid.CellStart[c + 1];
            for (int b = firstOfCell[c], s = grid.CellStart[c]; s < end; b++, s += Size)
            {
                var last = Math.Min(s + Size, end);
                start[b] = s;
                start[b + 1] = last;
                var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
                for (var i = s; i < last; i++)
                {
                    var p = new Vector3(x[i], y[i], z[i]);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                var centre = (min + max) * 0.5f;
                var reach = 0f;
                for (var i = s; i < last; i++)
                    reach = MathF.Max(reach, Vector3.Distance(centre, new(x[i], y[i], z[i])));
                (centreX[b], centreY[b], centreZ[b]) = (centre.X, centre.Y, centre.Z);
                radius[b] = reach * (1 + 1e-5f) + grid.CellSize * 1e-6f;
                ref var lanes = ref packed[b];
                for (var i = s; i < last; i++)
                {
                    (lanes.X[i - s], lanes.Y[i - s], lanes.Z[i - s]) = (x[i], y[i], z[i]);
                    (lanes.Pixel[i - s], lanes.Weight[i - s]) = (pixel[i], weight[i]);
                }
            }
        }
        return new TexelBlocks(start, centreX, centreY, centreZ, radius, firstOfCell, packed);
    }
}

/// <summary>Up to <see cref="TexelBlocks.Size"/> slots of one block, each quantity in its own row of lanes.</summary>
internal struct PackedBlock
{
    public BlockLanes<float> X;
    public BlockLanes<float> Y;
    public BlockLanes<float> Z;
    public BlockLanes<int> Pixel;
    public BlockLanes<int> Weight;
}

[InlineArray(TexelBlocks.Size)]
internal struct BlockLanes<T>
{
    private T _element;
}
