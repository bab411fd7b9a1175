using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Painting;

public sealed class SurfaceExposureTests
{
    /// <summary>A big box with a small box sunk inside it, and a third box standing free beside it.</summary>
    private static Mesh NestedBoxes() => MeshCombiner.Combine("nested",
    [
        new MeshPart(MeshBuilder.Box(new Vector3(2)), Matrix4x4.Identity, Color.White),
        new MeshPart(MeshBuilder.Box(new Vector3(0.5f)), Matrix4x4.Identity, Color.White),
        new MeshPart(MeshBuilder.Box(new Vector3(0.5f)), Matrix4x4.CreateTranslation(3, 0, 0), Color.White),
    ]);

    [Fact]
    public void Surface_sunk_inside_another_part_is_hidden_and_everything_else_is_open()
    {
        var mesh = NestedBoxes();
        var centres = Enumerable.Range(0, mesh.TriangleCount).Select(t =>
            (mesh.Positions[mesh.Indices[3 * t]] + mesh.Positions[mesh.Indices[3 * t + 1]] + mesh.Positions[mesh.Indices[3 * t + 2]]) / 3f).ToList();
        var hidden = SurfaceExposure.HiddenPoints(mesh, centres, Enumerable.Range(0, mesh.TriangleCount).ToList());
        var perPart = mesh.TriangleCount / 3;

        Assert.All(hidden[..perPart], h => Assert.False(h));
        Assert.All(hidden[perPart..(2 * perPart)], h => Assert.True(h));
        Assert.All(hidden[(2 * perPart)..], h => Assert.False(h));
    }

    [Fact]
    public void Hidden_surface_does_not_count_so_cleaning_what_water_can_reach_cleans_the_model()
    {
        var mesh = NestedBoxes();
        var mask = new DirtMask(SurfaceTexelMap.Build(mesh, 128, 128));
        var coverage = new AlphaCoverage(mask);
        Assert.Equal(1f, coverage.Ratio);

        // Wash the outer box face by face with small strokes that never reach the inner box, then the free box.
        for (var axis = 0; axis < 3; axis++)
        for (var side = -1; side <= 1; side += 2)
        for (var u = -1f; u <= 1f; u += 0.25f)
        for (var v = -1f; v <= 1f; v += 0.25f)
        {
            var point = axis switch { 0 => new Vector3(side, u, v), 1 => new Vector3(u, side, v), _ => new Vector3(u, v, side) };
            SphereStroke.Paint(mask, point, 0.4f, 1f, 1f);
        }
        SphereStroke.Paint(mask, new Vector3(3, 0, 0), 0.5f, 1f, 1f);

        // The inner box is still dirty, but no water could ever reach it, so the model counts as clean.
        Assert.Equal(0f, coverage.Ratio, 3);
        Assert.True(coverage.Recount() < 1e-3f);
    }
}
