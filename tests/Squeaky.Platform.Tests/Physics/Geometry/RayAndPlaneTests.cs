/*
 * Pins down ray creation, the ray-plane cast and the sign convention of a plane's distance with
 * values that can be worked out by hand. The cast cases share one plane and vary the ray, covering
 * hits from both sides, parallel rays and a plane behind the origin.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Plane = Squeaky.Platform.Physics.Plane;

namespace Squeaky.Platform.Tests.Physics;

public class RayAndPlaneTests
{
    [Fact]
    public void Create_normalises_the_direction_and_GetPoint_walks_along_it()
    {
        var ray = Ray.Create(new Vector3(1, 2, 3), new Vector3(0, 0, -4));

        Assert.Equal(new Vector3(0, 0, -1), ray.Direction);
        // GetPoint counts in units of the unit direction, so z is 3 - 2.5 = 0.5; the raw direction
        // would give 3 - 10 = -7.
        Assert.Equal(new Vector3(1, 2, 0.5f), ray.GetPoint(2.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    public void Create_rejects_a_direction_without_a_length(float x, float y, float z) =>
        Assert.Throws<ArgumentException>(() => Ray.Create(Vector3.Zero, new Vector3(x, y, z)));

    // Plane y = 2 with its normal up, cast from various places.
    [Theory]
    [InlineData("from above, straight down", 0f, 5f, 0f, 0f, -1f, 0f, true, 3f)]
    [InlineData("from below, straight up", 1f, -1f, 1f, 0f, 1f, 0f, true, 3f)]
    [InlineData("slanted", 0f, 4f, 0f, 0.6f, -0.8f, 0f, true, 2.5f)]
    [InlineData("origin on the plane", 0f, 2f, 0f, 0f, -1f, 0f, true, 0f)]
    [InlineData("parallel above", 0f, 3f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData("parallel within", 0f, 2f, 0f, 0f, 0f, 1f, false, 0f)]
    [InlineData("plane behind the origin", 0f, 5f, 0f, 0f, 1f, 0f, false, 0f)]
    public void Raycast_against_a_plane(string situation, float ox, float oy, float oz, float dx, float dy, float dz,
        bool expectedHit, float expectedEnter)
    {
        // The normal has length 3 and the point lies off the y axis, yet only its height of 2
        // matters. The slanted row then enters at (4 - 2) / 0.8 = 2.5.
        var plane = new Plane(new Vector3(0, 3, 0), new Vector3(7, 2, -4));

        var hit = plane.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var enter);

        Assert.True(expectedHit == hit, situation);
        // Misses are checked too and must report 0.
        Assert.Equal(expectedEnter, enter, 1e-5f);
    }

    [Fact]
    public void The_two_constructors_agree_on_the_sign_of_the_distance()
    {
        var throughPoint = new Plane(new Vector3(0, 0, 2), new Vector3(5, -1, 3));
        var byDistance = new Plane(Vector3.UnitZ, -3f);

        Assert.Equal(Vector3.UnitZ, throughPoint.Normal);
        Assert.Equal(byDistance.Distance, throughPoint.Distance);
        // This fixes the sign: a distance of -3 puts the plane at z = 3, ahead of the ray. The
        // opposite sign would put it at z = -3, behind the origin.
        Assert.True(byDistance.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var enter));
        Assert.Equal(3f, enter);
    }

    [Fact]
    public void A_plane_needs_a_normal() =>
        Assert.Throws<ArgumentException>(() => new Plane(Vector3.Zero, 1f));
}
