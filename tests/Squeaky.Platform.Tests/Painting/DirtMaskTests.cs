/*
 * Checks DirtMask itself: its RGBA bytes, the range of rows it reports as changed, the gutters
 * around covered texels and the bounds of GetAlpha. TakeDirtyRows hands over the pending range and
 * resets it, so tests that look at a stroke's rows first take the full range a new mask starts
 * with. The masks lie on flat quads, where texel (x, y) on n texels has its centre at ((x + 0.5) /
 * n, (y + 0.5) / n), so the expected rows can be worked out by hand.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class DirtMaskTests
{
    [Fact]
    public void A_new_mask_is_dirty_everywhere_and_wants_a_full_upload()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 16, 8));

        Assert.All(mask.Rgba.ToArray(), b => Assert.Equal(255, b));
        Assert.Equal(16 * 8 * 4, mask.Rgba.Length);
        Assert.Equal(new RowRange(0, 8), mask.TakeDirtyRows());
        Assert.True(mask.TakeDirtyRows().IsEmpty);
    }

    [Fact]
    public void Dirty_rows_span_the_rows_a_stroke_changed()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 64, 64));
        mask.TakeDirtyRows();
        var before = mask.Rgba.ToArray();

        SphereStroke.Paint(mask, new Vector3(0.3f, 0.7f, 0), 0.2f, 1f, 1f);
        var rows = mask.TakeDirtyRows();

        var after = mask.Rgba.ToArray();
        // A row is 64 texels of 4 bytes, hence 256. Comparing bytes finds the changed rows without
        // relying on the reported range.
        var changedRows = Enumerable.Range(0, 64)
            .Where(y => !before.AsSpan(y * 256, 256).SequenceEqual(after.AsSpan(y * 256, 256))).ToArray();
        // Texel centres within 0.2 of v = 0.7 span rows 32..57.
        Assert.Equal(32, changedRows.Min());
        Assert.Equal(57, changedRows.Max());
        // The range may be up to four rows too wide at either end, but it must take in each
        // changed row.
        Assert.InRange(rows.Start, 32 - 4, 32);
        Assert.InRange(rows.Start + rows.Count - 1, 57, 57 + 4);
        Assert.True(mask.TakeDirtyRows().IsEmpty);
    }

    [Fact]
    public void Gutter_texels_next_to_a_painted_edge_take_the_painted_value()
    {
        // Covered block 4..11 on 16 texels. The stroke reaches rows 5..10 of the block's left column, and the
        // four gutter columns to its left copy that column row by row.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(0.25f, 0.75f), 16, 16));

        SphereStroke.Paint(mask, new Vector3(0.25f, 0.5f, 0), 0.2f, 1f, 1f);

        for (var y = 4; y <= 11; y++)
        {
            var edge = mask.GetAlpha(4, y);
            Assert.Equal(y is >= 5 and <= 10 ? 0 : 255, edge);
            for (var x = 0; x < 4; x++) Assert.Equal(edge, mask.GetAlpha(x, y));
        }
        // This gutter copies the block's right column, which the stroke does not reach.
        Assert.Equal(255, mask.GetAlpha(12, 8));
    }

    [Fact]
    public void Gutters_follow_partial_values_too()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(0.25f, 0.75f), 16, 16));

        SphereStroke.Paint(mask, new Vector3(0.75f, 0.75f, 0), 0.3f, 0.2f, 0.7f, targetAlpha: 40);

        // The corner texel is 0.044 from the centre, inside the hard core of 0.06, so it moves by
        // the full strength: 255 + (40 - 255) * 0.7, about 105.
        var corner = mask.GetAlpha(11, 11);
        Assert.InRange(corner, 41, 254);
        // A gutter texel diagonally off the block copies the corner; one straight to the side
        // copies its own row's edge.
        Assert.Equal(corner, mask.GetAlpha(15, 15));
        Assert.Equal(mask.GetAlpha(11, 9), mask.GetAlpha(13, 9));
    }

    [Fact]
    public void Clear_writes_the_colour_in_rgba_byte_order()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 4, 4));

        mask.ClearAll(new Color(1f, 0.5f, 0f, 0.2f));

        // 0.5 * 255 = 127.5 is stored as 128, and 0.2 * 255 as 51.
        Assert.Equal([255, 128, 0, 51], mask.Rgba[..4].ToArray());
        Assert.Equal(mask.Rgba[..4].ToArray(), mask.Rgba[^4..].ToArray());
        Assert.Equal(51, mask.GetAlpha(3, 3));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    public void Reading_outside_the_mask_throws(int x, int y)
    {
        // On a 4 by 4 mask, (4, 0) would give index 4, which is texel (0, 1), so x has to be
        // checked on its own.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 4, 4));

        Assert.Throws<ArgumentOutOfRangeException>(() => mask.GetAlpha(x, y));
    }
}
