/*
 * Checks the hose meshes that HoseModels builds by name: detail, placement along Z, normals and
 * the refusal of an unlisted name. The theories take their names from HoseModels.Names, so a new
 * hose is tested without an edit here, except that the detail test expects exactly three.
 */
using Squeaky.Game.Models;

namespace Squeaky.Game.Tests.Models;

public sealed class HoseModelTests
{
    public static TheoryData<string> Names => [.. HoseModels.Names];

    [Fact]
    public void Three_hoses_each_more_detailed_than_the_last()
    {
        var triangles = HoseModels.Names.Select(name => HoseModels.Build(name).TriangleCount).ToArray();

        Assert.Equal(3, triangles.Length);
        // Both comparisons are strict and follow the order of Names, so swapping two entries or
        // giving two hoses equal counts fails.
        Assert.True(triangles[0] < triangles[1] && triangles[1] < triangles[2], string.Join(", ", triangles));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Hose_points_along_forward_from_its_back_end_at_the_origin(string name)
    {
        var bounds = HoseModels.Build(name).Bounds;

        Assert.InRange(bounds.Min.Z, -0.05f, 0.05f);
        Assert.InRange(bounds.Size.Z, 0.5f, 0.8f);
        Assert.True(bounds.Size.Z > MathF.Max(bounds.Size.X, bounds.Size.Y), $"The hose spans {bounds.Size}.");
        Assert.InRange(bounds.Center.X, -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Normals_are_unit_length(string name)
    {
        foreach (var normal in HoseModels.Build(name).Normals)
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Unknown_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => HoseModels.Build("GardenRake"));
    }
}
