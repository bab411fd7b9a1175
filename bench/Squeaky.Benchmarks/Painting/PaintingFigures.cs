using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Squeaky.Game.Models;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Benchmarks.Painting;

/// <summary>
/// The mesh-painting figures on 1024² masks of the game's level models: strokes through the grid against
/// testing every texel, reading the coverage against recounting it, and clearing against a bare fill.
/// </summary>
public sealed class PaintingFigures : IQuickFigure
{
    private const int Resolution = 1024;
    private const int StrokesPerModel = 150;

    // The game's default spray brush: a hard sphere at full strength, cleaning to alpha 0.
    private const float Hardness = 1f;
    private const float Strength = 1f;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var models = LevelModels.Names.Select((name, i) => new Model(LevelModels.Build(name), seed: i)).ToArray();
        yield return ("paint_speedup_vs_fullscan", PaintSpeedup(models));
        yield return ("counter_speedup_vs_rescan", CounterSpeedup(models[^1]));
        yield return ("clear_vs_fill", ClearAgainstFill(models[^1].Map));
    }

    // One model at a time, as the game paints them. Reference and grid runs alternate, so a busy machine slows
    // both alike; the fastest run of each counts, and the figure is total reference time over total grid time.
    private static double PaintSpeedup(Model[] models)
    {
        double gridSeconds = 0, fullSeconds = 0;
        foreach (var m in models)
        {
            double GridRun() =>
                Run(m.Grid, m.Centres, c => SphereStroke.Paint(m.Grid, c, m.Radius, Hardness, Strength));
            double FullRun() => Run(m.Full, m.Centres, c => FullScan.Paint(m.Full, c, m.Radius));
            WarmUp(GridRun);
            double grid = double.MaxValue, full = double.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                full = Math.Min(full, FullRun());
                for (var i = 0; i < 4; i++) grid = Math.Min(grid, GridRun());
            }
            gridSeconds += grid;
            fullSeconds += full;

            if (!m.Grid.Rgba.SequenceEqual(m.Full.Rgba))
                throw new InvalidOperationException($"{m.Name}: grid and full-scan strokes left different masks.");
            var (gridRatio, fullRatio) = (m.GridCoverage.Ratio, m.FullCoverage.Ratio);
            if (gridRatio != fullRatio || gridRatio != m.GridCoverage.Recount())
                throw new InvalidOperationException($"{m.Name}: grid and full-scan strokes left different coverage.");
        }
        return fullSeconds / gridSeconds;
    }

    private static double Run(DirtMask mask, Vector3[] centres, Action<Vector3> paint)
    {
        mask.ClearAll(Color.White);
        var start = Stopwatch.GetTimestamp();
        foreach (var centre in centres) paint(centre);
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double CounterSpeedup(Model model)
    {
        var coverage = model.GridCoverage;
        var expected = coverage.Ratio;

        const int Reads = 20_000_000;
        double sum = 0;
        long reads = 0;
        var readSeconds = Best(3, () =>
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Reads; i++) sum += coverage.Ratio;
            reads += Reads;
            return Stopwatch.GetElapsedTime(start).TotalSeconds / Reads;
        });
        var recountSeconds = Best(5, () =>
        {
            var start = Stopwatch.GetTimestamp();
            var recounted = coverage.Recount();
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (recounted != expected) throw new InvalidOperationException("Recount disagrees with the running ratio.");
            return seconds;
        });
        if (Math.Abs(sum / reads - expected) > 1e-3 * expected + 1e-6)
            throw new InvalidOperationException("Reads returned an unexpected ratio.");
        return recountSeconds / readSeconds;
    }

    private static double ClearAgainstFill(SurfaceTexelMap map)
    {
        var mask = new DirtMask(map);
        var coverage = new AlphaCoverage(mask);
        var plain = new uint[Resolution * Resolution];
        const int Repeats = 40;
        var clearSeconds = Best(5, () =>
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Repeats; i++) mask.ClearAll((i & 1) == 0 ? Color.Clear : Color.White);
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        });
        var fillSeconds = Best(5, () =>
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Repeats; i++) plain.AsSpan().Fill((i & 1) == 0 ? 0u : uint.MaxValue);
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        });
        if (coverage.Ratio != 1f || !MemoryMarshal.AsBytes(plain.AsSpan()).SequenceEqual(mask.Rgba))
            throw new InvalidOperationException("Clear and fill left different bytes.");
        return clearSeconds / fillSeconds;
    }

    // Runs long enough for the JIT to settle on optimised code.
    private static void WarmUp(Func<double> measure)
    {
        var warmUp = Stopwatch.StartNew();
        do measure();
        while (warmUp.Elapsed < TimeSpan.FromSeconds(0.3));
    }

    private static double Best(int runs, Func<double> measure)
    {
        WarmUp(measure);
        var best = double.MaxValue;
        for (var i = 0; i < runs; i++) best = Math.Min(best, measure());
        return best;
    }

    /// <summary>A level model's texel map, two masks to paint side by side and its seeded strokes.</summary>
    private sealed class Model
    {
        public Model(Mesh mesh, int seed)
        {
            Name = mesh.Name;
            Map = SurfaceTexelMap.Build(mesh, Resolution, Resolution);
            Grid = new DirtMask(Map);
            GridCoverage = new AlphaCoverage(Grid);
            Full = new DirtMask(Map);
            FullCoverage = new AlphaCoverage(Full);
            Radius = 0.03f * mesh.Bounds.Size.Length();
            var random = new Random(seed);
            Centres = new Vector3[StrokesPerModel];
            for (var i = 0; i < Centres.Length; i++)
            {
                var s = random.Next(Map.CoveredCount);
                Centres[i] = new Vector3(Map.X[s], Map.Y[s], Map.Z[s]);
            }
        }

        public string Name { get; }
        public SurfaceTexelMap Map { get; }
        public DirtMask Grid { get; }
        public AlphaCoverage GridCoverage { get; }
        public DirtMask Full { get; }
        public AlphaCoverage FullCoverage { get; }
        public float Radius { get; }
        public Vector3[] Centres { get; }
    }

    /// <summary>
    /// The plain reference for the hard brush: every covered texel tested one by one, those within the radius
    /// set clean, every gutter refreshed afterwards.
    /// </summary>
    private static class FullScan
    {
        public static void Paint(DirtMask mask, Vector3 centre, float radius)
        {
            var map = mask.Map;
            var rgba = mask.Bytes;
            var radiusSquared = radius * radius;
            for (var s = 0; s < map.CoveredCount; s++)
            {
                float dx = map.X[s] - centre.X, dy = map.Y[s] - centre.Y, dz = map.Z[s] - centre.Z;
                if (dx * dx + dy * dy + dz * dz > radiusSquared) continue;
                var at = map.Pixel[s] * 4 + 3;
                int before = rgba[at];
                if (before == 0) continue;
                rgba[at] = 0;
                foreach (var coverage in mask.Coverages)
                    if (before > coverage.Level) coverage.Add(-map.Weight[s]);
            }
            var texels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
            for (var g = 0; g < map.GutterTarget.Length; g++) texels[map.GutterTarget[g]] = texels[map.GutterSource[g]];
        }
    }
}
