/*
 * Covers the four dirt kinds of a mask: how they are set or laid by score, how they show in the
 * red channel, and how KindBite scales what a stroke removes from each. Most tests use a 32 x 32
 * quad whose positions equal its UVs, so a pixel's column or row tells which kind to expect. The
 * counter test uses a cube instead and compares the running AlphaCoverage with a full recount.
 */
using System.Numerics;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Tests.Painting;

public class DirtKindTests
{
    private const int Size = 32;

    // Kind by column band of the quad: x < 0.25 kind 0, then 1, 2, 3.
    private static int KindOfColumn(Vector3 point) => Math.Clamp((int)(point.X * 4), 0, 3);

    private static DirtMask Banded()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), Size, Size));
        mask.SetKinds(KindOfColumn);
        return mask;
    }

    [Fact]
    public void Each_texel_keeps_its_kind_and_shows_it_in_red_through_clears()
    {
        var mask = Banded();
        mask.ClearAll(Color.White);
        mask.ClearAll(Color.Clear);

        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Integer division gives eight columns to each kind, matching KindOfColumn: x = 7
            // gives 0 and x = 8 gives 1.
            var kind = x * 4 / Size;
            Assert.Equal(kind, mask.GetKind(x, y));
            Assert.Equal(kind * DirtMask.RedPerKind, mask.Rgba[(y * Size + x) * 4]);
            Assert.Equal(0, mask.GetAlpha(x, y));
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.2f, 0f)]
    [InlineData(0.3f, 0f, 1f, 0.7f)]
    public void A_stroke_moves_each_kind_by_its_bite_and_leaves_a_kind_it_cannot_bite(float k0, float k1, float k2, float k3)
    {
        var bite = new Vector4(k0, k1, k2, k3);
        var mask = Banded();
        mask.KindBite = bite;

        // A brush that covers the whole quad at full weight: every texel moves by strength times its bite.
        SphereStroke.Paint(mask, new Vector3(0.5f, 0.5f, 0), 2f, hardness: 1f, strength: 0.5f);

        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var b = bite[x * 4 / Size];
            // The removed amount is rounded half to even, and a bite above zero takes at least 1.
            // A bite of 1 gives 127.5, rounded to 128, leaving 127; a bite of 0.5 gives 63.75,
            // rounded to 64, leaving 191. A bite of 0 leaves 255.
            var expected = b == 0 ? 255 : 255 - Math.Max(1, (int)MathF.Round(255 * 0.5f * b, MidpointRounding.ToEven));
            Assert.Equal(expected, mask.GetAlpha(x, y));
        }
    }

    [Fact]
    public void The_counters_stay_exact_while_strokes_wash_kinds_at_different_rates()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.CubeGrid(), 64, 48));
        mask.SetKinds(p => p.Y > 0.1f ? 2 : p.X > 0 ? 1 : 0);
        mask.KindBite = new Vector4(1f, 0.4f, 0.1f, 1f);
        var coverage = new AlphaCoverage(mask);
        var random = new Random(7);

        for (var i = 0; i < 400; i++)
        {
            var centre = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            SphereStroke.Paint(mask, centre, 0.05f + random.NextSingle() * 0.2f, random.NextSingle(), random.NextSingle());
            if (i % 50 != 0) continue;
            // Read before Recount runs, so the value compared is the one kept up stroke by stroke,
            // whatever Recount does to it.
            var kept = coverage.Ratio;
            Assert.Equal(coverage.Recount(), kept);
        }
        // Guards against an empty proof: a ratio stuck at 1 or washed down to 0 would make the
        // comparisons above say little.
        Assert.InRange(coverage.Ratio, 0.01f, 0.99f);
    }

    [Theory]
    [InlineData(0.25f, 8)]
    [InlineData(0.5f, 16)]
    [InlineData(0f, 0)]
    [InlineData(1f, 32)]
    public void Laid_kinds_go_to_the_highest_scores_until_they_cover_the_share(float share, int rows)
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), Size, Size));

        // Highest at the bottom: the lowest rows of the quad (v = y) take the second kind.
        mask.LayKinds(1, 2, share, p => -p.Y);

        // Texel areas differ by rounding, so the row at the edge of the share may go either way.
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // For a share of 0.25, rows 0 to 6 must be kind 2 and rows 9 to 31 kind 1, while rows
            // 7 and 8 stay unchecked. With a share of 0 this line checks nothing, and with a share
            // of 1 the next one doesn't.
            if (y < rows - 1) Assert.Equal(2, mask.GetKind(x, y));
            if (y > rows) Assert.Equal(1, mask.GetKind(x, y));
        }
    }

    [Fact]
    public void A_kind_outside_the_four_is_refused_before_anything_changes()
    {
        var mask = Banded();

        // Kinds run from 0 to 3, so 4 is the first value past the end. Only points above the
        // middle ask for it; the lower half asks for a valid 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => mask.SetKinds(p => p.Y > 0.5f ? 4 : 0));

        Assert.Equal(3, mask.GetKind(Size - 1, Size - 1));
        Assert.Equal(0, mask.GetKind(0, 0));
    }
}
