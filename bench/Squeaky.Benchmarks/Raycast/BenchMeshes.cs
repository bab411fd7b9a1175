using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Benchmarks.Raycast;

/// <summary>The meshes and rays the ray-cast measurements share, seeded so every run casts the same rays.</summary>
internal static class BenchMeshes
{
    /// <summary>
    /// A bumpy torus (ring radius 4, tube radius about 1.5) of 2 · <paramref name="around"/> · <paramref name="tube"/>
    /// triangles on shared vertices, like a scanned ring-shaped prop.
    /// </summary>
    public static (Vector3[] Positions, int[] Indices) BumpyTorus(int around, int tube)
    {
        var positions = new Vector3[around * tube];
        for (var i = 0; i < around; i++)
        {
            var ringAngle = 2f * MathF.PI * i / around;
            var ringDirection = new Vector3(MathF.Cos(ringAngle), 0f, MathF.Sin(ringAngle));
            for (var j = 0; j < tube; j++)
            {
                var tubeAngle = 2f * MathF.PI * j / tube;
                var radius = 1.5f + 0.15f * MathF.Sin(7f * ringAngle) * MathF.Sin(5f * tubeAngle)
                    + 0.05f * MathF.Sin(23f * ringAngle + 11f * tubeAngle);
                positions[i * tube + j] = ringDirection * (4f + radius * MathF.Cos(tubeAngle))
                    + Vector3.UnitY * (radius * MathF.Sin(tubeAngle));
            }
        }
        var indices = new int[6 * around * tube];
        var next = 0;
        for (var i = 0; i < around; i++)
        {
            for (var j = 0; j < tube; j++)
            {
                var a = i * tube + j;
                var b = (i + 1) % around * tube + j;
                var c = i * tube + (j + 1) % tube;
                var d = (i + 1) % around * tube + (j + 1) % tube;
                indices[next++] = a;
                indices[next++] = c;
                indices[next++] = b;
                indices[next++] = c;
                indices[next++] = d;
                indices[next++] = b;
            }
        }
        return (positions, indices);
    }

    /// <summary>
    /// Rays from random points on a sphere well outside the mesh, each aimed at a random point of a box a little
    /// larger than the mesh bounds: most hit, some pass through the hole or beside the mesh.
    /// </summary>
    public static Ray[] RaysAround(Bounds bounds, int count, int seed)
    {
        var random = new Random(seed);
        var center = bounds.Center;
        var reach = bounds.Size.Length() * 1.5f;
        var rays = new Ray[count];
        for (var i = 0; i < count; i++)
        {
            Vector3 onSphere;
            do
            {
                onSphere = new Vector3(Signed(random), Signed(random), Signed(random));
            } while (onSphere.LengthSquared() is > 1f or < 1e-4f);
            var origin = center + Vector3.Normalize(onSphere) * reach;
            var target = center + bounds.Size * 0.6f * new Vector3(Signed(random), Signed(random), Signed(random));
            rays[i] = Ray.Create(origin, target - origin);
        }
        return rays;
    }

    /// <summary>
    /// Rays as the spray casts them at a model: origins spread over a disc below the mesh (the nozzle's side, −y)
    /// as wide as the mesh, since the model turns under the spray and particles fly at every point of their path,
    /// and directions in a 20° cone around +y. Successive rays start far apart, so each finds its own way through
    /// the tree; most hit, some pass through the hole or beside the mesh.
    /// </summary>
    public static Ray[] SprayRays(Bounds bounds, int count, int seed)
    {
        var random = new Random(seed);
        var center = bounds.Center;
        var discRadius = 0.5f * MathF.Max(bounds.Size.X, bounds.Size.Z);
        var nozzleY = bounds.Min.Y - 0.3f * bounds.Size.Length();
        var coneTan = MathF.Tan(20f * MathF.PI / 180f);
        var rays = new Ray[count];
        for (var i = 0; i < count; i++)
        {
            var onDisc = InUnitDisc(random) * discRadius;
            var spread = InUnitDisc(random) * coneTan;
            var origin = new Vector3(center.X + onDisc.X, nozzleY, center.Z + onDisc.Y);
            rays[i] = Ray.Create(origin, new Vector3(spread.X, 1f, spread.Y));
        }
        return rays;
    }

    /// <summary>Texture coordinates for <see cref="BumpyTorus"/>: u around the ring, v around the tube.</summary>
    public static Vector2[] TorusUvs(int around, int tube)
    {
        var uvs = new Vector2[around * tube];
        for (var i = 0; i < around; i++)
            for (var j = 0; j < tube; j++)
                uvs[i * tube + j] = new Vector2((float)i / around, (float)j / tube);
        return uvs;
    }

    private static Vector2 InUnitDisc(Random random)
    {
        Vector2 point;
        do point = new Vector2(Signed(random), Signed(random));
        while (point.LengthSquared() > 1f);
        return point;
    }

    private static float Signed(Random random) => random.NextSingle() * 2f - 1f;
}
