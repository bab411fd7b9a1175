using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Asks the CPU for a cell's slot and block data ahead of painting it. A stroke's cells lie scattered in
/// memory, so without this every cell starts with a wait on main memory. Where the CPU offers no prefetch,
/// this does nothing.
/// </summary>
internal static class CellPrefetch
{
    private const int FloatsPerLine = 16;
    private const int BytesPerLine = 64;

    /// <summary>The texture lines a cell's texels live in; its pixel indices should already be on their way.</summary>
    public static unsafe void FetchTexture(DirtMask mask, int cell)
    {
        if (!Sse.IsSupported) return;
        var map = mask.Map;
        // Slots four apart: their neighbours mostly share a line.
        for (int s = map.Grid.CellStart[cell], end = map.Grid.CellStart[cell + 1]; s < end; s += 4)
            Sse.Prefetch0(Unsafe.AsPointer(ref mask.Bytes[map.Pixel[s] * 4]));
    }

    /// <summary>The slot and block data of a cell.</summary>
    public static unsafe void Fetch(DirtMask mask, int cell)
    {
        if (!Sse.IsSupported) return;
        var map = mask.Map;
        var blocks = map.Blocks;
        int first = map.Grid.CellStart[cell], end = map.Grid.CellStart[cell + 1];
        for (var s = first; s < end; s += FloatsPerLine)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref map.X[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref map.Y[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref map.Z[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref map.Pixel[s]));
            Sse.Prefetch0(Unsafe.AsPointer(ref map.Weight[s]));
        }
        for (var s = first; s < end; s += BytesPerLine) Sse.Prefetch0(Unsafe.AsPointer(ref mask.SlotAlpha[s]));
        int firstBlock = blocks.FirstOfCell[cell], endBlock = blocks.FirstOfCell[cell + 1];
        for (var b = firstBlock; b < endBlock; b += FloatsPerLine)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref blocks.CentreX[b]));
            Sse.Prefetch0(Unsafe.AsPointer(ref blocks.CentreY[b]));
            Sse.Prefetch0(Unsafe.AsPointer(ref blocks.CentreZ[b]));
            Sse.Prefetch0(Unsafe.AsPointer(ref blocks.Radius[b]));
            Sse.Prefetch0(Unsafe.AsPointer(ref blocks.Start[b]));
        }
    }
}
