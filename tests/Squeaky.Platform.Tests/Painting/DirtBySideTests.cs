using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Painting;

/// <summary>How dirty each side of a model reads depends on how narrow its sides are.</summary>
public sealed class DirtBySideTests
{
    private static readonly Vector3[] PlusAndMinusX = [Vector3.UnitX, -Vector3.UnitX];

    /// <summary>A unit ball, fully dirty but for a cap about 25 degrees wide around +X, washed as a narrow jet would.</summary>
    private static PaintableModel BallWashedAtPlusX()
    {
        var world = EngineSystems.NewWorld();
        var ball = world.CreateObject("Ball");
        ball.AddComponent<MeshFilter>().mesh = TestMeshes.UvSphere();
        ball.AddComponent<MeshCollider>();
        var model = ball.AddComponent<PaintableModel>();
        model.maskWidth = 256;
        model.maskHeight = 128;
        Assert.True(SphereStroke.Paint(model.Mask, Vector3.UnitX, 2 * MathF.Sin(12.5f * MathF.PI / 180), 1f, 1f) > 0);
        return model;
    }

    [Theory]
    // The broad default: the washed cap is a small part of its side, which still reads mostly dirty.
    [InlineData(0.6f, 0.6f, 0.85f)]
    // Narrow sides: the side facing the cap reads mostly clean.
    [InlineData(0.88f, 0f, 0.35f)]
    public void The_washed_side_reads_by_how_much_of_it_the_cap_covers(float sideCosine, float least, float most)
    {
        var model = BallWashedAtPlusX();
        var share = new float[PlusAndMinusX.Length];

        model.DirtBySide(PlusAndMinusX, share, sideCosine: sideCosine);

        Assert.InRange(share[0], least, most);
        Assert.Equal(1f, share[1]);
    }

    [Fact]
    public void The_default_sides_are_the_broad_ones()
    {
        var model = BallWashedAtPlusX();
        var byDefault = new float[PlusAndMinusX.Length];
        var broad = new float[PlusAndMinusX.Length];

        model.DirtBySide(PlusAndMinusX, byDefault);
        model.DirtBySide(PlusAndMinusX, broad, sideCosine: 0.6f);

        Assert.Equal(broad, byDefault);
    }
}
