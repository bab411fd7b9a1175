/*
 * Checks that SphereStroke.Paint measures its brush in world space although texel positions are
 * stored in mesh space. Each test builds a mask over a texel map, paints once under a
 * model-to-world matrix, and compares the alpha with distances worked out in the world. Alpha
 * starts at 255 and a full-strength stroke takes it to 0.
 */
using System.Numerics;
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class WorldSpaceStrokeTests
{
    [Fact]
    public void Non_uniform_scale_turns_the_world_sphere_into_an_ellipse_on_the_mesh()
    {
        // The quad is stretched 4x along its x, turned a quarter about z and moved. A world sphere of radius 1
        // at the image of the quad's centre reaches 0.25 along local x and 1 along local y: on 8 x 8 texels
        // that is columns 2..5, every row.
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 8, 8));
        // Matrices apply left to right: the quad's centre (0.5, 0.5, 0) scales to (2, 0.5, 0),
        // turns to (-0.5, 2, 0) and moves to (9.5, 2, 5).
        var modelToWorld = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 2)
            * Matrix4x4.CreateTranslation(10, 0, 5);
        var worldCentre = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), modelToWorld);

        var changed = SphereStroke.Paint(mask, modelToWorld, worldCentre, 1f, 1f, 1f);

        // Four columns of eight rows. Column 2 has its centre at 0.3125, 0.75 from the middle once
        // stretched; column 1 is at 1.25, outside the radius.
        Assert.Equal(32, changed);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(x is >= 2 and <= 5 ? 0 : 255, mask.GetAlpha(x, y));
    }

    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1, 2, 3),
        Matrix4x4.CreateScale(0.5f, 2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f),
        Matrix4x4.CreateFromYawPitchRoll(-1.2f, 0.3f, 0.2f) * Matrix4x4.CreateScale(3f, 1f, 0.6f)
            * Matrix4x4.CreateTranslation(-4, 0, 2),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Clears_the_texels_whose_world_position_is_inside_the_world_sphere(Matrix4x4 modelToWorld)
    {
        var map = SurfaceTexelMap.Build(TestMeshes.UvSphere(), 128, 64);
        var mask = new DirtMask(map);
        var worldCentre = Vector3.Transform(new Vector3(0.6f, 0.5f, 0.62f), modelToWorld);
        const float Radius = 0.9f;

        SphereStroke.Paint(mask, modelToWorld, worldCentre, Radius, 1f, 1f);

        var checkedTexels = 0;
        for (var s = 0; s < map.CoveredCount; s++)
        {
            var world = Vector3.Transform(new Vector3(map.X[s], map.Y[s], map.Z[s]), modelToWorld);
            var distance = Vector3.Distance(world, worldCentre);
            // This close to the rim, rounding decides which side a texel falls on, so it is left
            // out.
            if (MathF.Abs(distance - Radius) < 1e-4f) continue;
            var pixel = map.Pixel[s];
            Assert.Equal(distance < Radius ? 0 : 255, mask.GetAlpha(pixel % map.Width, pixel / map.Width));
            if (distance < Radius) checkedTexels++;
        }
        // Guards against a stroke that misses the sphere, where the loop would only confirm
        // untouched texels.
        Assert.True(checkedTexels > 200);
    }

    [Fact]
    public void A_model_scaled_to_nothing_is_not_painted()
    {
        var mask = new DirtMask(SurfaceTexelMap.Build(TestMeshes.Quad(), 8, 8));

        // Zero scale puts every texel on the origin, the brush's own centre, so a plain distance
        // test would take them all. The expected count is still 0.
        var changed = SphereStroke.Paint(mask, Matrix4x4.CreateScale(0f), Vector3.Zero, 1f, 1f, 1f);

        Assert.Equal(0, changed);
    }
}
