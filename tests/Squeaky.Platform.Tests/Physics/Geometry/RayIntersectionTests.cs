/*
 * Pins down the ray tests for spheres, boxes, capsules and triangles with cases small enough to
 * work out by hand. Each row supplies a ray, a distance limit and the expected result; RayOf
 * builds the ray, the method under test casts it and AssertHit compares the outcome. The rows
 * share some rules: a solid is hit only from outside or from its surface, grazing contact counts,
 * and a miss reports zero for distance and normal. Triangles are hit from both sides.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Tests.Physics;

public class RayIntersectionTests
{
    /// <summary>
    /// An absolute tolerance, which suits these shapes because their distances stay below 10. It
    /// also absorbs the rounding of row values such as 6.2679492.
    /// </summary>
    private const float Tolerance = 1e-5f;

    // Sphere of radius 2 around (1, 2, 3).
    [Theory]
    [InlineData("head-on", 1f, 2f, -5f, 0f, 0f, 1f, 100f, true, 6f, 0f, 0f, -1f)]
    [InlineData("off centre", 2f, 2f, -5f, 0f, 0f, 1f, 100f, true, 6.2679492f, 0.5f, 0f, -0.8660254f)]
    [InlineData("grazing", 3f, 2f, -5f, 0f, 0f, 1f, 100f, true, 8f, 1f, 0f, 0f)]
    [InlineData("passing by", 3.01f, 2f, -5f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("origin on the surface, heading in", 1f, 2f, 1f, 0f, 0f, 1f, 100f, true, 0f, 0f, 0f, -1f)]
    [InlineData("origin at the centre", 1f, 2f, 3f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("origin inside, off centre", 1.5f, 2f, 3f, -1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("sphere behind the origin", 1f, 2f, 10f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("just beyond the maximum", 1f, 2f, -5f, 0f, 0f, 1f, 5.99f, false, 0f, 0f, 0f, 0f)]
    [InlineData("exactly at the maximum", 1f, 2f, -5f, 0f, 0f, 1f, 6f, true, 6f, 0f, 0f, -1f)]
    public void Sphere(string situation, float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance,
        bool expectedHit, float expectedDistance, float nx, float ny, float nz)
    {
        // The off-centre ray passes 1 from the centre, so half its chord is sqrt(4 - 1) =
        // 1.7320508. It enters at 8 - 1.7320508 = 6.2679492, with the normal (0.5, 0, -0.8660254).
        // At an offset of 2 the chord shrinks to a point and still counts, while 2.01 misses. The
        // limit is inclusive: the head-on hit at 6 survives a maximum of 6 but not 5.99.
        var hit = RayIntersection.Sphere(RayOf(ox, oy, oz, dx, dy, dz), new Vector3(1, 2, 3), 2f, maxDistance,
            out var distance, out var normal);

        AssertHit(situation, expectedHit, expectedDistance, new Vector3(nx, ny, nz), hit, distance, normal);
    }

    // Box from (-1, 0, 2) to (3, 1, 4).
    [Theory]
    [InlineData("head-on through the near z face", 1f, 0.5f, -1f, 0f, 0f, 1f, 100f, true, 3f, 0f, 0f, -1f)]
    [InlineData("from +x heading -x", 10f, 0.5f, 3f, -1f, 0f, 0f, 100f, true, 7f, 1f, 0f, 0f)]
    [InlineData("slanted, entering last through z", -3f, 0.5f, 0f, 0.8944272f, 0f, 0.4472136f, 100f, true, 4.472136f, 0f, 0f, -1f)]
    [InlineData("grazing along the top face", 1f, 1f, -1f, 0f, 0f, 1f, 100f, true, 3f, 0f, 0f, -1f)]
    [InlineData("parallel above the top face", 1f, 1.01f, -1f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("passing beside", 3.5f, 0.5f, -1f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("slanted, passing the corner", -3f, 0.5f, 0f, 0.3162278f, 0f, 0.9486833f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("origin on a face, heading in", -1f, 0.5f, 3f, 1f, 0f, 0f, 100f, true, 0f, -1f, 0f, 0f)]
    [InlineData("origin inside", 1f, 0.5f, 3f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("box behind the origin", 1f, 0.5f, 10f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("beyond the maximum", 1f, 0.5f, -1f, 0f, 0f, 1f, 2.99f, false, 0f, 0f, 0f, 0f)]
    public void Axis_aligned_box(string situation, float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, bool expectedHit, float expectedDistance, float nx, float ny, float nz)
    {
        // The ray is inside the box once it has entered the slabs of all axes, so the last entry
        // gives both distance and normal. The slanted ray enters x at 2 / 0.8944272 = 2.236 and z
        // at 2 / 0.4472136 = 4.472, hence the z face. The one passing the corner enters x at 6.32
        // but has already left z at 4.22, so it misses.
        var hit = RayIntersection.Box(RayOf(ox, oy, oz, dx, dy, dz), new Vector3(-1, 0, 2), new Vector3(3, 1, 4),
            maxDistance, out var distance, out var normal);

        AssertHit(situation, expectedHit, expectedDistance, new Vector3(nx, ny, nz), hit, distance, normal);
    }

    // Box of half extents (1, 0.5, 0.25) at (2, 0, 0), turned a quarter about +Y: its long side runs along world Z
    // and it is only 0.5 wide in X. Several cases would come out the other way for the unturned box.
    [Theory]
    [InlineData("through the thin side", -5f, 0f, 0f, 1f, 0f, 0f, 100f, true, 6.75f, -1f, 0f, 0f)]
    [InlineData("through the long end", 2f, 0f, -5f, 0f, 0f, 1f, 100f, true, 4f, 0f, 0f, -1f)]
    [InlineData("beside the thin side", 2.5f, 0f, -5f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("from above", 2f, 3f, 0.9f, 0f, -1f, 0f, 100f, true, 2.5f, 0f, 1f, 0f)]
    [InlineData("origin inside the long side", 2f, 0f, 0.8f, 0f, 0f, -1f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("box behind the origin", 10f, 0f, 0f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("beyond the maximum", -5f, 0f, 0f, 1f, 0f, 0f, 6.7f, false, 0f, 0f, 0f, 0f)]
    public void OrientedBox(string situation, float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, bool expectedHit, float expectedDistance, float nx, float ny, float nz)
    {
        // The turn swaps the X and Z half extents, so the box spans x from 1.75 to 2.25 and z from
        // -1 to 1. The ray at x = 2.5 therefore misses, though the unturned box reaches x = 3, and
        // the ray from above at z = 0.9 hits, though the unturned box ends at z = 0.25.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var hit = RayIntersection.OrientedBox(RayOf(ox, oy, oz, dx, dy, dz), new Vector3(2, 0, 0),
            new Vector3(1, 0.5f, 0.25f), rotation, maxDistance, out var distance, out var normal);

        // Normals are expected in world space. The thin side is a z face in the box's own frame,
        // yet its normal must come back as (-1, 0, 0).
        AssertHit(situation, expectedHit, expectedDistance, new Vector3(nx, ny, nz), hit, distance, normal);
    }

    // Capsule of radius 0.5 around the segment from (0, 0, 0) to (0, 2, 0).
    [Theory]
    [InlineData("side", -5f, 1f, 0f, 1f, 0f, 0f, 100f, true, 4.5f, -1f, 0f, 0f)]
    [InlineData("grazing the side", -5f, 1f, 0.5f, 1f, 0f, 0f, 100f, true, 5f, 0f, 0f, 1f)]
    [InlineData("top cap along the axis", 0f, 5f, 0f, 0f, -1f, 0f, 100f, true, 2.5f, 0f, 1f, 0f)]
    [InlineData("bottom cap along the axis", 0f, -3f, 0f, 0f, 1f, 0f, 100f, true, 2.5f, 0f, -1f, 0f)]
    [InlineData("top cap off the axis", -5f, 2.3f, 0f, 1f, 0f, 0f, 100f, true, 4.6f, -0.8f, 0.6f, 0f)]
    [InlineData("above the top cap", -5f, 2.6f, 0f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("passing beside", -5f, 1f, 0.6f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("origin inside the cylinder", 0f, 1f, 0f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("origin inside a cap", 0f, 2.3f, 0f, 0f, 1f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("capsule behind the origin", 5f, 1f, 0f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f)]
    [InlineData("beyond the maximum", -5f, 1f, 0f, 1f, 0f, 0f, 4.4f, false, 0f, 0f, 0f, 0f)]
    public void Capsule(string situation, float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance,
        bool expectedHit, float expectedDistance, float nx, float ny, float nz)
    {
        // The caps reach 0.5 beyond the segment, to y = -0.5 and y = 2.5. The ray at y = 2.3
        // passes 0.3 above the top cap's centre, so half its chord is sqrt(0.25 - 0.09) = 0.4. It
        // hits at 5 - 0.4 = 4.6 with the normal (-0.4, 0.3) / 0.5 = (-0.8, 0.6). Rays along the
        // axis run parallel to the cylinder's side, so only the caps can stop them.
        var hit = RayIntersection.Capsule(RayOf(ox, oy, oz, dx, dy, dz), Vector3.Zero, new Vector3(0, 2, 0), 0.5f,
            maxDistance, out var distance, out var normal);

        AssertHit(situation, expectedHit, expectedDistance, new Vector3(nx, ny, nz), hit, distance, normal);
    }

    [Fact]
    public void A_capsule_with_both_ends_together_is_a_sphere()
    {
        // With no length the segment has no axis direction, so the result must come from the round
        // ends alone.
        var point = new Vector3(1, 1, 1);

        Assert.True(RayIntersection.Capsule(RayOf(1, 1, -4, 0, 0, 1), point, point, 0.5f, 100f,
            out var distance, out var normal));
        // The surface facing the ray is at z = 1 - 0.5 = 0.5, which is 4.5 from the origin at z =
        // -4.
        Assert.Equal(4.5f, distance, Tolerance);
        Assert.Equal(-Vector3.UnitZ, normal);
    }

    // Triangle (0, 0, 1), (2, 0, 1), (0, 2, 1) in the plane z = 1.
    [Theory]
    [InlineData("front face", 0.5f, 0.5f, -4f, 0f, 0f, 1f, 100f, true, 5f, 0f, 0f, -1f, 0.25f, 0.25f)]
    [InlineData("back face", 0.5f, 1f, 6f, 0f, 0f, -1f, 100f, true, 5f, 0f, 0f, 1f, 0.25f, 0.5f)]
    [InlineData("on the long edge", 1f, 1f, -4f, 0f, 0f, 1f, 100f, true, 5f, 0f, 0f, -1f, 0.5f, 0.5f)]
    [InlineData("at a corner", 2f, 0f, -4f, 0f, 0f, 1f, 100f, true, 5f, 0f, 0f, -1f, 1f, 0f)]
    [InlineData("past the long edge", 1.1f, 1f, -4f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("left of the first edge", -0.1f, 1f, -4f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("below the second edge", 1f, -0.1f, -4f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("running within the plane", -1f, 0.5f, 1f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("parallel beside the plane", -1f, 0.5f, 2f, 1f, 0f, 0f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("triangle behind the origin", 0.5f, 0.5f, 4f, 0f, 0f, 1f, 100f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("beyond the maximum", 0.5f, 0.5f, -4f, 0f, 0f, 1f, 4.9f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Triangle(string situation, float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, bool expectedHit, float expectedDistance, float nx, float ny, float nz, float u, float v)
    {
        // The first barycentric value weighs the second corner and the second value the third.
        // Both edges from the first corner are 2 long, so u = x / 2 and v = y / 2. On the long
        // edge u + v is exactly 1 and still hits; at x = 1.1, y = 1 the sum is 1.05 and misses.
        var hit = RayIntersection.Triangle(RayOf(ox, oy, oz, dx, dy, dz), new Vector3(0, 0, 1), new Vector3(2, 0, 1),
            new Vector3(0, 2, 1), maxDistance, out var distance, out var normal, out var barycentric);

        // The expected normal faces back along the ray rather than following the winding: -z for
        // the ray from the front, +z for the one from behind.
        AssertHit(situation, expectedHit, expectedDistance, new Vector3(nx, ny, nz), hit, distance, normal);
        // These checks run for misses as well, so a miss must leave both coordinates at 0.
        Assert.Equal(u, barycentric.X, Tolerance);
        Assert.Equal(v, barycentric.Y, Tolerance);
    }

    [Fact]
    public void A_ray_within_the_slanted_plane_of_a_triangle_misses()
    {
        // Awkward coordinates leave rounding noise in the determinant, which must not pass for a crossing.
        var v0 = new Vector3(0.1f, 0.2f, 0.3f);
        var v1 = new Vector3(1.3f, 0.7f, -0.4f);
        var v2 = new Vector3(0.4f, 1.9f, 0.8f);
        // The centroid lies inside the triangle, so each ray runs through the triangle's interior
        // while staying in its plane. Only the rule for parallel rays can turn it into a miss.
        var inside = (v0 + v1 + v2) / 3f;
        var alongPlane = Vector3.Normalize(inside - v0);
        // Each start lies 0.37 further back, up to 18.5, which varies the rounding while the limit
        // of 100 stays out of reach. The centroid is about 0.89 from v0, so the first two rays
        // even start within the triangle.
        for (var back = 1; back <= 50; back++)
        {
            var ray = new Ray(inside - alongPlane * (back * 0.37f), alongPlane);

            Assert.False(RayIntersection.Triangle(ray, v0, v1, v2, 100f, out _, out _, out _), $"step {back}");
        }
    }

    /// <summary>
    /// Builds the ray directly instead of through Ray.Create, so the rows give directions that
    /// already have unit length, such as (0.6, -0.8) or (0.8944272, 0.4472136).
    /// </summary>
    private static Ray RayOf(float ox, float oy, float oz, float dx, float dy, float dz) =>
        new(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

    /// <summary>
    /// Checks distance and normal on misses too, where the rows expect zeros, so the methods must
    /// set their out values on every path. The hit flag comes first, so a wrong verdict is reported
    /// as such and not as a wrong distance.
    /// </summary>
    private static void AssertHit(string situation, bool expectedHit, float expectedDistance, Vector3 expectedNormal,
        bool hit, float distance, Vector3 normal)
    {
        Assert.True(expectedHit == hit, $"{situation}: expected hit {expectedHit}, got {hit}");
        Assert.Equal(expectedDistance, distance, Tolerance);
        // Measures the gap between the two vectors, so a normal of zero or of the wrong sign fails
        // as surely as a tilted one.
        Assert.True(Vector3.Distance(expectedNormal, normal) < Tolerance,
            $"{situation}: expected normal {expectedNormal}, got {normal}");
    }
}
