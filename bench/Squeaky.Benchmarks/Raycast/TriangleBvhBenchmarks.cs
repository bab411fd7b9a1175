/*
 * Times ray casts and tree builds under BenchmarkDotNet, which runs the setup before the measured
 * methods. The setup prepares one tree with two ray sets and the raw arrays for the build, so the
 * cast benchmarks exclude mesh and tree creation.
 */
using BenchmarkDotNet.Attributes;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;
using Ray = Squeaky.Platform.Core.Ray;

namespace Squeaky.Benchmarks.Raycast;

/// <summary>
/// Nearest-hit casts of 10,000 rays around and 32,768 spray-like rays into a 20,000-triangle BVH, and building a
/// 50,000-triangle one.
/// </summary>
[MemoryDiagnoser]
public class TriangleBvhBenchmarks
{
    private TriangleBvh _bvh = null!;
    private Ray[] _rays = [];
    private Ray[] _sprayRays = [];
    private System.Numerics.Vector3[] _buildPositions = [];
    private int[] _buildIndices = [];

    [GlobalSetup]
    public void Setup()
    {
        // 2 · 125 · 80 = 20,000 triangles; the build mesh below has 2 · 250 · 100 = 50,000.
        var (positions, indices) = BenchMeshes.BumpyTorus(125, 80);
        _bvh = TriangleBvh.Build(positions, indices);
        _rays = BenchMeshes.RaysAround(Bounds.Of(positions), 10_000, seed: 20);
        _sprayRays = BenchMeshes.SprayRays(Bounds.Of(positions), 32_768, seed: 11);
        (_buildPositions, _buildIndices) = BenchMeshes.BumpyTorus(250, 100);
    }

    /// <summary>
    /// Must equal the ray count in the setup, since the reported time is divided by it to give one
    /// cast.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public int NearestHit()
    {
        var hits = 0;
        foreach (var ray in _rays)
            if (_bvh.RaycastNearest(ray, float.PositiveInfinity, out _))
                hits++;
        // Returning the count keeps the JIT from dropping the casts as unused work.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = 32_768)]
    public int NearestHitOfSprayRays()
    {
        var hits = 0;
        foreach (var ray in _sprayRays)
            if (_bvh.RaycastNearest(ray, float.PositiveInfinity, out _))
                hits++;
        return hits;
    }

    [Benchmark]
    public int Build50k() => TriangleBvh.Build(_buildPositions, _buildIndices).TriangleCount;
}
