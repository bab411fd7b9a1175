/*
 * Holds each level model to the limits that painting on it needs: size, triangle count, unit
 * normals, and UVs that fit a dirt mask. The theories run once per entry in LevelModels.Names, so
 * a new model meets the same limits as soon as it is listed. The facts look at the list as a
 * whole: its first entry, duplicates and an unknown name. The spacing test relies on PartCells,
 * which cuts the combined mesh's UVs back into one box per part.
 */
using System.Numerics;
using Squeaky.Game.Models;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Models;

public sealed class LevelModelTests
{
    /// <summary>
    /// Serves as the resolution for the atlas check and as the factor from UV units to texels; at
    /// 512, two texels are about 0.0039 of the UV square.
    /// </summary>
    private const int MaskResolution = 512;

    public static TheoryData<string> Names => [.. LevelModels.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Triangle_count_is_enough_for_smooth_curves_and_small_enough_to_paint(string name)
    {
        var triangles = LevelModels.Build(name).TriangleCount;

        Assert.InRange(triangles, 2_000, 30_000);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Bounds_are_centred_with_the_largest_side_filling_two_thirds_of_the_view(string name)
    {
        var bounds = LevelModels.Build(name).Bounds;

        Assert.True(bounds.Center.Length() < 0.05f, $"The centre is {bounds.Center}.");
        Assert.InRange(MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z)), 1.5f, 1.9f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Uvs_give_every_surface_point_its_own_mask_texel(string name)
    {
        Assert.False(UvAtlas.NeedsAtlas(LevelModels.Build(name), MaskResolution));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Parts_lie_at_least_two_mask_texels_apart_so_strokes_never_bleed_across(string name)
    {
        var mesh = LevelModels.Build(name);
        var cells = PartCells(mesh, LevelModels.Parts(name));

        for (var a = 0; a < cells.Length; a++)
        {
            for (var b = a + 1; b < cells.Length; b++)
            {
                // On each axis at most one difference is positive, and only when the boxes are
                // apart there. Boxes apart on one axis do not overlap, so the larger axis gap
                // decides. With a ending at U 0.40 and b starting at 0.41, the gap is 0.01 * 512 =
                // 5.12 texels; overlapping boxes give a negative gap and fail.
                var gap = Vector2.Max(cells[b].Min - cells[a].Max, cells[a].Min - cells[b].Max);
                var texels = MathF.Max(gap.X, gap.Y) * MaskResolution;
                Assert.True(texels >= 2, $"Parts {a} and {b} are only {texels:0.##} texels apart.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Normals_are_unit_length(string name)
    {
        foreach (var normal in LevelModels.Build(name).Normals)
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clean_colours_tell_at_least_three_parts_apart(string name)
    {
        var colours = LevelModels.Build(name).Colors;

        Assert.NotNull(colours);
        Assert.True(colours.Distinct().Count() >= 3);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Built_mesh_carries_the_model_name(string name)
    {
        Assert.Equal(name, LevelModels.Build(name).Name);
    }

    [Fact]
    public void First_level_is_the_simplest_model()
    {
        var triangles = LevelModels.Names.Select(name => LevelModels.Build(name).TriangleCount).ToArray();

        Assert.Equal(triangles.Min(), triangles[0]);
        // The minimum alone would allow a tie, so this also demands that no other level has the
        // first one's count.
        Assert.Single(triangles, count => count == triangles[0]);
    }

    [Fact]
    public void Names_are_unique()
    {
        Assert.Equal(LevelModels.Names.Count, LevelModels.Names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Unknown_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => LevelModels.Build("Spaceship"));
    }

    /// <summary>The UV bounds of each part, found from the parts' vertex counts since the combined mesh keeps their order.</summary>
    private static (Vector2 Min, Vector2 Max)[] PartCells(Mesh mesh, MeshPart[] parts)
    {
        var cells = new (Vector2 Min, Vector2 Max)[parts.Length];
        var first = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            var uv = mesh.Uv.AsSpan(first, parts[p].Mesh.VertexCount);
            // Starting from opposite infinities lets the first point set both corners.
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var point in uv)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
            cells[p] = (min, max);
            first += uv.Length;
        }
        // The slices line up with the parts only if the counts add up to the whole mesh; a vertex
        // added or merged while combining would shift each later box, so this fails first.
        Assert.Equal(mesh.VertexCount, first);
        return cells;
    }
}
