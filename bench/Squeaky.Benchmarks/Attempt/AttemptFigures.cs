using System.Diagnostics;

namespace Squeaky.Benchmarks.Attempt;

/// <summary>
/// Whole frames of the shipped game during attempts with the heaviest spray: how many game seconds run per
/// wall-clock second headless (the median of several windows), and the managed bytes a running frame
/// allocates on any thread. The heaviest spray wins in about a second, so a window spans several attempts;
/// the steps between two attempts are outside it.
/// </summary>
public sealed class AttemptFigures : IQuickFigure
{
    // Long enough for tiered compilation to have settled: windows right after 60 frames ran at a fifth of the speed.
    private const int WarmUpFrames = 300;
    private const int WindowFrames = 300;
    private const int Windows = 9;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        using var play = new MaxedPlay();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            play.EnsureAttempt();
            play.RunFrame();
        }
        var factors = new double[Windows];
        for (var i = 0; i < Windows; i++) factors[i] = RealtimeFactor(play);
        Array.Sort(factors);
        var allocated = AllocatedBytesPerFrame(play);
        yield return ("attempt_realtime_factor", factors[Windows / 2]);
        yield return ("frame_alloc_bytes", allocated);
    }

    /// <summary>Game seconds per wall-clock second over frames that begin inside an attempt, the winning one included.</summary>
    private static double RealtimeFactor(MaxedPlay play)
    {
        var clock = new Stopwatch();
        for (var frame = 0; frame < WindowFrames; frame++)
        {
            play.EnsureAttempt();
            clock.Start();
            play.RunFrame();
            clock.Stop();
        }
        return WindowFrames * play.DeltaTime / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Bytes per frame over frames that begin and end inside an attempt, on this thread or any other: the first
    /// frame of an attempt sets up its measurement and the last one reports the result, once per attempt.
    /// </summary>
    private static double AllocatedBytesPerFrame(MaxedPlay play)
    {
        long own = 0, all = 0;
        var frames = 0;
        while (frames < WindowFrames)
        {
            var first = !play.InGame;
            play.EnsureAttempt();
            var ownBefore = GC.GetAllocatedBytesForCurrentThread();
            var allBefore = GC.GetTotalAllocatedBytes(precise: true);
            play.RunFrame();
            var ownAfter = GC.GetAllocatedBytesForCurrentThread();
            var allAfter = GC.GetTotalAllocatedBytes(precise: true);
            if (first || !play.InGame) continue;
            own += ownAfter - ownBefore;
            all += allAfter - allBefore;
            frames++;
        }
        // The larger count, so neither a worker thread's bytes nor this thread's can slip by.
        return Math.Max(own, all) / (double)frames;
    }
}
