using System.Diagnostics;
using System.Numerics;
using Squeaky.Game.Models;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;

namespace Squeaky.Benchmarks.Painting;

/// <summary>
/// What keeping every named part's dirt exact adds to a stroke: the game's spray brush on 512² masks of the
/// level models (the game's size), each mask followed by the model's coverage counter, one also by its part
/// counter. The share is the time the part-counted strokes take beyond the others, over their time.
/// </summary>
public sealed class PartCounterFigure : IQuickFigure
{
    private const int Resolution = 512;
    private const int Strokes = 300;
    private const int Passes = 3;
    private const int Rounds = 7;

    // The shipped spray's brush: power 0.28 gives radius 0.21 and hardness 0.28; strength 0.11.
    private const float Radius = 0.21f;
    private const float Hardness = 0.28f;
    private const float Strength = 0.11f;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        double withParts = 0, without = 0;
        foreach (var name in LevelModels.Names)
        {
            var mesh = LevelModels.Build(name);
            var map = SurfaceTexelMap.Build(mesh, Resolution, Resolution);
            var counted = new DirtMask(map);
            _ = new AlphaCoverage(counted);
            var parts = new PartCoverage(counted, mesh.Parts!);
            var plain = new DirtMask(map);
            _ = new AlphaCoverage(plain);
            var random = new Random(name.Length);
            var centres = new Vector3[Strokes];
            var bounds = mesh.Bounds;
            for (var i = 0; i < centres.Length; i++)
                centres[i] = bounds.Min + bounds.Size * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());

            double Paint(DirtMask mask)
            {
                mask.ClearAll(Color.White);
                var start = Stopwatch.GetTimestamp();
                for (var pass = 0; pass < Passes; pass++)
                    foreach (var centre in centres) SphereStroke.Paint(mask, centre, Radius, Hardness, Strength);
                return Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            var (a, b) = AlternatingMedians(() => Paint(counted), () => Paint(plain));
            withParts += a;
            without += b;

            if (!counted.Rgba.SequenceEqual(plain.Rgba))
                throw new InvalidOperationException($"{name}: the strokes left different masks.");
            var running = Enumerable.Range(0, parts.Count).Select(parts.Ratio).ToArray();
            if (!running.SequenceEqual(parts.Recount()))
                throw new InvalidOperationException($"{name}: the part counts differ from a recount.");
            if (running.All(r => r is 0f or 1f))
                throw new InvalidOperationException($"{name}: the strokes left no part part-washed.");
        }
        yield return ("part_counter_upkeep_share", (withParts - without) / withParts);
    }

    private static (double First, double Second) AlternatingMedians(Func<double> first, Func<double> second)
    {
        first();
        second();
        var firstRuns = new double[Rounds];
        var secondRuns = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            firstRuns[round] = first();
            secondRuns[round] = second();
        }
        Array.Sort(firstRuns);
        Array.Sort(secondRuns);
        return (firstRuns[Rounds / 2], secondRuns[Rounds / 2]);
    }
}
