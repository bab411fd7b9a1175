/*
 * Checks that intersecting one ray with a packet of triangles gives, in each lane, the same answer
 * as the one-triangle RayIntersection.TriangleEdges on the same inputs. For a named case, Triangle
 * builds the shapes and RayAt aims a ray at one of them; the packet and the scalar code then both
 * run and their results are compared bit for bit. Both helpers draw from one shared Random, so
 * adding or reordering a draw changes all the data after it. A separate test covers a packet with
 * only one lane filled.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Tests.Physics;

public class TrianglePacketTests
{
    [Theory]
    [InlineData("scattered triangles")]
    [InlineData("degenerate triangles")]
    [InlineData("rays in the triangles' planes")]
    [InlineData("rays at vertices and edges")]
    public void Every_lane_agrees_bit_for_bit_with_the_one_triangle_test(string caseName)
    {
        // Seeding with the name's length (19, 20, 29 and 26 for the four cases) repeats a case's
        // data on each run; renaming a case changes its data.
        var random = new Random(caseName.Length);
        var checkedHits = 0;
        for (var round = 0; round < 400; round++)
        {
            var triangles = new (Vector3 V0, Vector3 V1, Vector3 V2)[TrianglePacket.Lanes];
            for (var lane = 0; lane < triangles.Length; lane++) triangles[lane] = Triangle(caseName, random);
            var packet = TrianglePacket.Empty;
            for (var lane = 0; lane < triangles.Length; lane++)
            {
                var (v0, v1, v2) = triangles[lane];
                // A lane holds a corner and two edges, not three corners. The scalar call below
                // uses the same subtractions and limit, so rounding in the inputs cannot cause a
                // difference.
                packet.Set(lane, v0, v1 - v0, v2 - v0, RayIntersection.TriangleParallelLimit(v1 - v0, v2 - v0));
            }
            for (var r = 0; r < 8; r++)
            {
                // The ray is aimed at one lane's triangle but tested against the whole packet, so
                // the other lanes supply misses as well.
                var (ray, maxDistance) = RayAt(caseName, triangles[r % TrianglePacket.Lanes], random);

                var hits = packet.Intersect(new PacketRay(ray.Origin, ray.Direction), maxDistance,
                    out var distance, out var u, out var v);

                for (var lane = 0; lane < TrianglePacket.Lanes; lane++)
                {
                    var (v0, v1, v2) = triangles[lane];
                    var expected = RayIntersection.TriangleEdges(ray.Origin, ray.Direction, v0, v1 - v0, v2 - v0,
                        RayIntersection.TriangleParallelLimit(v1 - v0, v2 - v0), maxDistance,
                        out var expectedDistance, out var expectedU, out var expectedV);
                    Assert.True(expected == ((hits >> lane & 1) != 0), $"{caseName}: lane {lane}, {ray}");
                    // Distance, u and v are compared only on a hit; a missed lane may hold
                    // anything.
                    if (!expected) continue;
                    checkedHits++;
                    // Comparing bits allows no tolerance and even tells 0 from -0.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expectedDistance),
                        BitConverter.SingleToInt32Bits(distance.GetElement(lane)));
                    Assert.Equal(BitConverter.SingleToInt32Bits(expectedU), BitConverter.SingleToInt32Bits(u.GetElement(lane)));
                    Assert.Equal(BitConverter.SingleToInt32Bits(expectedV), BitConverter.SingleToInt32Bits(v.GetElement(lane)));
                }
            }
        }
        // Guards against passing with nothing compared: 400 rounds of 8 rays must give over 400
        // lane hits. The two exempt cases are built so that hits may be rare.
        if (caseName is not ("degenerate triangles" or "rays in the triangles' planes"))
            Assert.True(checkedHits > 400, $"{caseName}: only {checkedHits} hits to compare");
    }

    [Fact]
    public void Unused_lanes_are_never_hit()
    {
        var packet = TrianglePacket.Empty;
        // The corners are (-1,-1,5), (1,-1,5) and (-1,1,5). The ray crosses their plane at
        // (0,-0.5,5), where u is 0.5 and v 0.25, so it is inside at distance 5.
        packet.Set(1, new Vector3(-1f, -1f, 5f), new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f), 1e-5f);

        // With no distance limit, an empty lane has to be rejected by its own contents.
        var hits = packet.Intersect(new PacketRay(new Vector3(0f, -0.5f, 0f), Vector3.UnitZ), float.PositiveInfinity,
            out var distance, out _, out _);

        Assert.Equal(0b0010u, hits);
        Assert.Equal(5f, distance.GetElement(1));
    }

    private static (Vector3, Vector3, Vector3) Triangle(string caseName, Random random)
    {
        var v0 = RandomIn(random, 3f);
        if (caseName != "degenerate triangles") return (v0, v0 + RandomIn(random, 1f), v0 + RandomIn(random, 1f));
        var along = RandomIn(random, 1f);
        // In order: a single point, three corners on a line, two corners that coincide, and a
        // sliver whose edges are almost parallel.
        return random.Next(4) switch
        {
            0 => (v0, v0, v0),
            1 => (v0, v0 + along, v0 + 2f * along),
            2 => (v0, v0 + along, v0 + along),
            _ => (v0, v0 + along, v0 + along * 1.0001f + RandomIn(random, 1e-7f)),
        };
    }

    private static (Ray Ray, float MaxDistance) RayAt(string caseName, (Vector3 V0, Vector3 V1, Vector3 V2) triangle,
        Random random)
    {
        var (v0, v1, v2) = triangle;
        // A finite limit below 8 can fall short of the target, so rejection by distance is
        // compared too.
        var maxDistance = random.Next(3) == 0 ? float.PositiveInfinity : random.NextSingle() * 8f;
        switch (caseName)
        {
            case "rays in the triangles' planes":
            {
                var inPlane = (v1 - v0) * (random.NextSingle() - 0.5f) + (v2 - v0) * (random.NextSingle() - 0.5f);
                // Starting three steps back along the direction makes the ray pass through v0
                // while staying in the plane.
                var start = v0 - 3f * inPlane;
                return (Ray.Create(start, inPlane == Vector3.Zero ? Vector3.UnitX : inPlane), maxDistance);
            }
            case "rays at vertices and edges":
            {
                var aim = random.Next(3) switch { 0 => v0, 1 => (v0 + v1) * 0.5f, _ => (v1 + v2) * 0.5f };
                var origin = aim + RandomIn(random, 4f);
                return (Ray.Create(origin, aim - origin), maxDistance);
            }
            default:
            {
                // The weights reach 0.7 and 0.5, so their sum can exceed 1 and some aims fall just
                // outside the triangle.
                var aim = v0 + (v1 - v0) * random.NextSingle() * 0.7f + (v2 - v0) * random.NextSingle() * 0.5f;
                var origin = aim + RandomIn(random, 4f);
                return (Ray.Create(origin, aim - origin == Vector3.Zero ? Vector3.UnitY : aim - origin), maxDistance);
            }
        }
    }

    private static Vector3 RandomIn(Random random, float halfSize) => new(
        (random.NextSingle() * 2f - 1f) * halfSize,
        (random.NextSingle() * 2f - 1f) * halfSize,
        (random.NextSingle() * 2f - 1f) * halfSize);
}
