using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Tests.Physics;

/// <summary>Seeded meshes and rays for comparing the BVH with testing every triangle.</summary>
internal static class TestMeshes
{
    /// <summary>Triangles of mixed sizes scattered through a 20-unit cube, overlapping freely.</summary>
    public static (Vector3[] Positions, int[] Indices) TriangleSoup(int seed, int triangleCount)
    {
        var random = new Random(seed);
        var positions = new Vector3[3 * triangleCount];
        for (var t = 0; t < triangleCount; t++)
        {
            var centre = RandomIn(random, 10f);
            var size = t % 10 == 0 ? 6f : 0.8f;
            for (var corner = 0; corner < 3; corner++) positions[3 * t + corner] = centre + RandomIn(random, size);
        }
        return (positions, Sequence(positions.Length));
    }

    /// <summary>A closed UV sphere of radius about 3 with bumps, shared vertices and a seam.</summary>
    public static (Vector3[] Positions, int[] Indices) BumpySphere(int rings, int segments)
    {
        var positions = new Vector3[(rings + 1) * (segments + 1)];
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var segment = 0; segment <= segments; segment++)
            {
                var azimuth = 2f * MathF.PI * segment / segments;
                var radius = 3f + 0.25f * MathF.Sin(5f * polar) * MathF.Cos(3f * azimuth);
                positions[ring * (segments + 1) + segment] = radius * new Vector3(
                    MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
            }
        }
        var indices = new List<int>();
        for (var ring = 0; ring < rings; ring++)
        {
            for (var segment = 0; segment < segments; segment++)
            {
                var a = ring * (segments + 1) + segment;
                var b = a + segments + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return (positions, indices.ToArray());
    }

    /// <summary>A flat grid in the plane y = 0: every box in its tree has no height.</summary>
    public static (Vector3[] Positions, int[] Indices) FlatGrid(int cells)
    {
        var positions = new Vector3[(cells + 1) * (cells + 1)];
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                positions[z * (cells + 1) + x] = new Vector3(x * 0.5f - cells * 0.25f, 0f, z * 0.5f - cells * 0.25f);
        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                var b = a + cells + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return (positions, indices.ToArray());
    }

    /// <summary>
    /// Rays from a shell around the mesh: most aimed at a point inside its bounds, some in a random direction and
    /// some straight along an axis (zero direction components), with a mix of limits.
    /// </summary>
    public static (Ray Ray, float MaxDistance)[] Rays(int seed, int count, Vector3 center, float extent)
    {
        var random = new Random(seed);
        var rays = new (Ray, float)[count];
        for (var i = 0; i < count; i++)
        {
            var origin = center + RandomIn(random, 2f * extent);
            var direction = (i % 10) switch
            {
                0 => RandomIn(random, 1f),
                1 => AxisDirection(random),
                _ => center + RandomIn(random, extent) - origin,
            };
            if (direction == Vector3.Zero) direction = Vector3.UnitY;
            var maxDistance = (i % 4) switch
            {
                0 => float.PositiveInfinity,
                _ => random.NextSingle() * 4f * extent,
            };
            rays[i] = (Ray.Create(origin, direction), maxDistance);
        }
        return rays;
    }

    private static Vector3 AxisDirection(Random random)
    {
        var axis = random.Next(3);
        var sign = random.Next(2) == 0 ? -1f : 1f;
        return axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
    }

    private static Vector3 RandomIn(Random random, float halfSize) => new(
        (random.NextSingle() * 2f - 1f) * halfSize,
        (random.NextSingle() * 2f - 1f) * halfSize,
        (random.NextSingle() * 2f - 1f) * halfSize);

    private static int[] Sequence(int count)
    {
        var indices = new int[count];
        for (var i = 0; i < count; i++) indices[i] = i;
        return indices;
    }
}
