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
/// testing every texel, the share of a stroke's time spent keeping the coverage counter exact, and clearing
/// against a bare fill.
/// </summary>
public sealed class PaintingFigures : IQuickFigure
{
    private const int Resolution = 1024;
    private const int StrokesPerModel = 150;

    // The hard brush at full strength, cleaning to alpha 0, that the plain reference below implements.
    private const float Hardness = 1f;
    private const float Strength = 1f;

    // The spray's brush in the game's scene: soft and weak, so a texel takes several strokes to come clean and
    // crosses the counter's threshold part-way, where the upkeep has the most to do.
    private const float SprayHardness = 0.5f;
    private const float SprayStrength = 0.2f;
    private const int SprayPasses = 3;
    // The upkeep is a small difference of two times, so it takes more rounds to settle than the speed-up.
    private const int PaintRounds = 7;
    private const int UpkeepRounds = 21;

    public IReadOnlyList<string> Names =>
    [
        "paint_speedup_vs_fullscan", "paint_stroke_us", "paint_fullscan_stroke_us", "paint_speedup_vs_fullscan_cold",
        "paint_stroke_cold_us", "paint_fullscan_stroke_cold_us", "counter_upkeep_share", "clear_vs_fill",
    ];

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var models = LevelModels.Names.Select((name, i) => new Model(LevelModels.Build(name), seed: i)).ToArray();
        var strokes = models.Length * StrokesPerModel;
        // Both sides' median times per stroke beside their ratio, so a change in either side shows.
        var (grid, full) = PaintSeconds(models, warmEachRun: true);
        yield return ("paint_speedup_vs_fullscan", full / grid);
        yield return ("paint_stroke_us", grid / strokes * 1e6);
        yield return ("paint_fullscan_stroke_us", full / strokes * 1e6);
        var (gridCold, fullCold) = PaintSeconds(models, warmEachRun: false);
        yield return ("paint_speedup_vs_fullscan_cold", fullCold / gridCold);
        yield return ("paint_stroke_cold_us", gridCold / strokes * 1e6);
        yield return ("paint_fullscan_stroke_cold_us", fullCold / strokes * 1e6);
        yield return ("counter_upkeep_share", CounterUpkeepShare(models));
        yield return ("clear_vs_fill", ClearAgainstFill(models[^1].Map));
    }

    // One model at a time, as the game paints them, reference and grid runs in turn so that a busy machine slows
    // both alike; each side's time is the sum over the models of its median. A reference run sweeps ~17 MB, which
    // pushes the grid's data out of the caches, and the grid's scattered reads feel that far more than the sweep's
    // sequential ones. In the game nothing sweeps between two frames' strokes, so the headline times each run
    // right after an untimed run of the same side (its data as warm as in play); the cold figures keep the price
    // of the other side's sweep in view.
    private static (double Grid, double Full) PaintSeconds(Model[] models, bool warmEachRun)
    {
        double gridSeconds = 0, fullSeconds = 0;
        foreach (var m in models)
        {
            var (grid, full) = AlternatingMedians(() => GridRun(m), () => FullRun(m), PaintRounds, warmEachRun);
            gridSeconds += grid;
            fullSeconds += full;
            CheckAgree(m);
        }
        return (gridSeconds, fullSeconds);
    }

    private static double GridRun(Model m) =>
        Run(m.Grid, m.Centres, c => SphereStroke.Paint(m.Grid, c, m.Radius, Hardness, Strength));

    private static double FullRun(Model m) => Run(m.Full, m.Centres, c => FullScan.Paint(m.Full, c, m.Radius));

    private static void CheckAgree(Model m)
    {
        if (!m.Grid.Rgba.SequenceEqual(m.Full.Rgba))
            throw new InvalidOperationException($"{m.Name}: grid and full-scan strokes left different masks.");
        var (gridRatio, fullRatio) = (m.GridCoverage.Ratio, m.FullCoverage.Ratio);
        if (gridRatio != fullRatio || gridRatio != m.GridCoverage.Recount())
            throw new InvalidOperationException($"{m.Name}: grid and full-scan strokes left different coverage.");
    }

    private static double Run(DirtMask mask, Vector3[] centres, Action<Vector3> paint)
    {
        mask.ClearAll(Color.White);
        var start = Stopwatch.GetTimestamp();
        foreach (var centre in centres) paint(centre);
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // The same seeded strokes of the spray's brush on two masks of each model, one followed by a coverage counter
    // as the game's channel counter follows it and one followed by none; the share is the time the counted
    // strokes take beyond the bare ones, over the time of the counted strokes, summed over the models.
    private static double CounterUpkeepShare(Model[] models)
    {
        double countedSeconds = 0, bareSeconds = 0;
        foreach (var m in models)
        {
            var bare = new DirtMask(m.Map);
            double Strokes(DirtMask mask)
            {
                mask.ClearAll(Color.White);
                var start = Stopwatch.GetTimestamp();
                for (var pass = 0; pass < SprayPasses; pass++)
                    foreach (var centre in m.Centres)
                        SphereStroke.Paint(mask, centre, m.Radius, SprayHardness, SprayStrength);
                return Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            var (counted, plain) = AlternatingMedians(() => Strokes(m.Grid), () => Strokes(bare), UpkeepRounds);
            countedSeconds += counted;
            bareSeconds += plain;

            if (!m.Grid.Rgba.SequenceEqual(bare.Rgba))
                throw new InvalidOperationException($"{m.Name}: counted and bare strokes left different masks.");
            var ratio = m.GridCoverage.Ratio;
            if (ratio != m.GridCoverage.Recount() || ratio is <= 0f or >= 1f)
                throw new InvalidOperationException($"{m.Name}: the counter reads {ratio} after the strokes.");
        }
        return (countedSeconds - bareSeconds) / countedSeconds;
    }

    /// <summary>
    /// Warms both up alike, then times them in turn, each timed run right after an untimed one of its own when
    /// asked; the median run of each.
    /// </summary>
    private static (double First, double Second) AlternatingMedians(Func<double> first, Func<double> second,
        int rounds, bool warmEachRun = false)
    {
        WarmUp(first);
        WarmUp(second);
        var firstRuns = new double[rounds];
        var secondRuns = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            if (warmEachRun) first();
            firstRuns[round] = first();
            if (warmEachRun) second();
            secondRuns[round] = second();
        }
        return (Median(firstRuns), Median(secondRuns));
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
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
