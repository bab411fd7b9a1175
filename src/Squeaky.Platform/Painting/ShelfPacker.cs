namespace Squeaky.Platform.Painting;

/// <summary>Packs rectangles into a square by shelves: tallest first, left to right, a new shelf when full.</summary>
internal static class ShelfPacker
{
    /// <summary>Places the rectangles, visited in <paramref name="order"/>; false if they don't fit.</summary>
    public static bool TryPack(int[] widths, int[] heights, int[] order, int size, int[] placedX, int[] placedY)
    {
        int x = 0, y = 0, shelfHeight = 0;
        foreach (var r in order)
        {
            if (widths[r] > size) return false;
            if (x + widths[r] > size)
            {
                y += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            if (y + heights[r] > size) return false;
            placedX[r] = x;
            placedY[r] = y;
            x += widths[r];
            shelfHeight = Math.Max(shelfHeight, heights[r]);
        }
        return true;
    }
}
