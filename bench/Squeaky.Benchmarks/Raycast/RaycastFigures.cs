using System.Diagnostics;
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;
using Ray = Squeaky.Platform.Core.Ray;

namespace Squeaky.Benchmarks.Raycast;

/// <summary>
/// Nearest-hit ray casts through our BVH against Raylib's <c>GetRayCollisionMesh</c> on the same 20,000-triangle mesh
/// and 10,000 rays (after checking both find the same hits); how many spray-like rays one thread casts per second
/// on that mesh (every ray checked against testing every triangle); and the build time of a 50,000-triangle BVH.
/// </summary>
public sealed class RaycastFigures : IQuickFigure
{
    private const int RayCount = 10_000;
    private const float DistanceTolerance = 1e-3f;
    private const int SprayRayCount = 32_768;
    private const float HitTolerance = 1e-4f;

    public IReadOnlyList<string> Names => ["raycast_speedup_vs_raylib", "rays_per_second_per_core", "bvh_build_ms_50k"];

    public IEnumerable<(string Name, double Value)> Measure()
    {
        yield return ("raycast_speedup_vs_raylib", SpeedupOverRaylib());
        yield return ("rays_per_second_per_core", SprayRaysPerSecond());
        yield return ("bvh_build_ms_50k", MedianBuildMilliseconds());
    }

    private static double SpeedupOverRaylib()
    {
        var (positions, indices) = BenchMeshes.BumpyTorus(125, 80);
        var bvh = TriangleBvh.Build(positions, indices);
        var rays = BenchMeshes.RaysAround(Bounds.Of(positions), RayCount, seed: 20);
        using var raylibMesh = new RaylibMesh(positions, indices);
        var mesh = raylibMesh.Mesh;

        // Raylib is a plain loop over every triangle, so one pass is long enough to time.
        var raylibHits = new Raylib_cs.RayCollision[RayCount];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < RayCount; i++)
            raylibHits[i] = Raylib_cs.Raylib.GetRayCollisionMesh(new Raylib_cs.Ray(rays[i].Origin, rays[i].Direction),
                mesh, Matrix4x4.Identity);
        var raylibSeconds = clock.Elapsed.TotalSeconds;

        CheckAgreement(bvh, rays, raylibHits);

        var passes = new double[15];
        for (var warmUp = 0; warmUp < 20; warmUp++) CastAll(bvh, rays);
        for (var pass = 0; pass < passes.Length; pass++)
        {
            clock.Restart();
            CastAll(bvh, rays);
            passes[pass] = clock.Elapsed.TotalSeconds;
        }
        return raylibSeconds / Median(passes);
    }

    private static void CheckAgreement(TriangleBvh bvh, Ray[] rays, Raylib_cs.RayCollision[] raylibHits)
    {
        var hits = 0;
        for (var i = 0; i < rays.Length; i++)
        {
            var ours = bvh.RaycastNearest(rays[i], float.PositiveInfinity, out var hit);
            var theirs = raylibHits[i];
            if (ours != theirs.Hit || (ours && MathF.Abs(hit.Distance - theirs.Distance) > DistanceTolerance))
                throw new InvalidOperationException(
                    $"Ray {i} ({rays[i]}) disagrees: the BVH says {(ours ? $"hit at {hit.Distance}" : "miss")}, " +
                    $"Raylib says {(theirs.Hit ? $"hit at {theirs.Distance}" : "miss")}.");
            if (ours) hits++;
        }
        if (hits == 0 || hits == rays.Length)
            throw new InvalidOperationException($"{hits} of {rays.Length} rays hit; the rays should mix hits and misses.");
    }

    // One thread, the rays in the order they were drawn, each a closest-hit cast with no distance limit. The
    // figure is rays over the median time of a pass.
    private static double SprayRaysPerSecond()
    {
        const int around = 125, tube = 80;
        var (positions, indices) = BenchMeshes.BumpyTorus(around, tube);
        var uvs = BenchMeshes.TorusUvs(around, tube);
        var bvh = TriangleBvh.Build(positions, indices);
        var rays = BenchMeshes.SprayRays(Bounds.Of(positions), SprayRayCount, seed: 11);
        CheckAgainstEveryTriangle(bvh, positions, indices, uvs, rays);

        // A pass takes a few milliseconds; many of them let the median ride out moments when the machine is busy.
        var passes = new double[41];
        var clock = new Stopwatch();
        for (var warmUp = 0; warmUp < 10; warmUp++) CastAll(bvh, rays);
        for (var pass = 0; pass < passes.Length; pass++)
        {
            clock.Restart();
            CastAll(bvh, rays);
            passes[pass] = clock.Elapsed.TotalSeconds;
        }
        return rays.Length / Median(passes);
    }

    // Every ray: the same hit or miss as the plain loop over every triangle, and for a hit the same triangle or
    // the same distance, and the same point, normal and texture coordinate.
    private static void CheckAgainstEveryTriangle(TriangleBvh bvh, Vector3[] positions, int[] indices, Vector2[] uvs,
        Ray[] rays)
    {
        var expected = new (bool Found, BvhHit Hit)[rays.Length];
        Parallel.For(0, rays.Length, i =>
        {
            var found = false;
            var best = new BvhHit(float.PositiveInfinity, -1, default, default);
            for (var t = 0; t < indices.Length / 3; t++)
            {
                if (RayIntersection.Triangle(rays[i], positions[indices[3 * t]], positions[indices[3 * t + 1]],
                        positions[indices[3 * t + 2]], best.Distance, out var distance, out var normal, out var uv)
                    && (!found || distance < best.Distance))
                {
                    best = new BvhHit(distance, t, uv, normal);
                    found = true;
                }
            }
            expected[i] = (found, best);
        });

        var hits = 0;
        for (var i = 0; i < rays.Length; i++)
        {
            var found = bvh.RaycastNearest(rays[i], float.PositiveInfinity, out var hit);
            var (wanted, reference) = expected[i];
            if (found != wanted)
                throw new InvalidOperationException(
                    $"Spray ray {i} ({rays[i]}): the BVH {(found ? "hits" : "misses")}, testing every triangle " +
                    $"{(wanted ? "hits" : "misses")}.");
            if (!found) continue;
            hits++;
            var sameTriangle = hit.TriangleIndex == reference.TriangleIndex;
            if ((!sameTriangle && MathF.Abs(hit.Distance - reference.Distance) > HitTolerance)
                || Vector3.Distance(rays[i].GetPoint(hit.Distance), rays[i].GetPoint(reference.Distance)) > HitTolerance
                || Vector3.Distance(hit.Normal, reference.Normal) > HitTolerance
                || Vector2.Distance(TextureCoordinate(indices, uvs, hit), TextureCoordinate(indices, uvs, reference)) >
                HitTolerance)
                throw new InvalidOperationException(
                    $"Spray ray {i} ({rays[i]}): the BVH finds {hit}, testing every triangle finds {reference}.");
        }
        if (hits < rays.Length / 2 || hits == rays.Length)
            throw new InvalidOperationException($"{hits} of {rays.Length} spray rays hit; most should, not all.");
    }

    private static Vector2 TextureCoordinate(int[] indices, Vector2[] uvs, BvhHit hit)
    {
        var first = 3 * hit.TriangleIndex;
        var (u, v) = (hit.Barycentric.X, hit.Barycentric.Y);
        return (1f - u - v) * uvs[indices[first]] + u * uvs[indices[first + 1]] + v * uvs[indices[first + 2]];
    }

    private static int CastAll(TriangleBvh bvh, Ray[] rays)
    {
        var hits = 0;
        foreach (var ray in rays)
            if (bvh.RaycastNearest(ray, float.PositiveInfinity, out _))
                hits++;
        return hits;
    }

    private static double MedianBuildMilliseconds()
    {
        var (positions, indices) = BenchMeshes.BumpyTorus(250, 100);
        // Enough builds for the tiered JIT to settle on optimised code.
        for (var warmUp = 0; warmUp < 40; warmUp++) TriangleBvh.Build(positions, indices);
        var runs = new double[21];
        var clock = new Stopwatch();
        for (var run = 0; run < runs.Length; run++)
        {
            clock.Restart();
            var bvh = TriangleBvh.Build(positions, indices);
            runs[run] = clock.Elapsed.TotalMilliseconds;
            if (bvh.TriangleCount != 50_000)
                throw new InvalidOperationException($"The build holds {bvh.TriangleCount} triangles, not 50,000.");
        }
        return Median(runs);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
