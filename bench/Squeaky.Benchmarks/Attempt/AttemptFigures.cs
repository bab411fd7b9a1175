using System.Diagnostics;

namespace Squeaky.Benchmarks.Attempt;

/// <summary>
/// Whole frames of the shipped game played with the heaviest spray, as a player runs it: the prefs on disk in a
/// temporary folder (every payment flushes them), and the steps between attempts (win, continue, the next
/// model, the shop, the start) inside the measured frames. How many game seconds run per wall-clock second
/// headless (the median of several windows), and the managed bytes a frame inside an attempt allocates on any
/// thread, the prefs writer's included. Each window spans at least one
/// win and the switch to the next model.
/// </summary>
public sealed class AttemptFigures : IQuickFigure
{
    // Long enough for tiered compilation to have settled: windows right after 60 frames ran at a fifth of the speed.
    private const int WarmUpFrames = 300;
    // Twenty game seconds: longer than a maxed attempt with its win, continue and restart, so each window spans a switch.
    private const int WindowFrames = 600;
    private const int Windows = 9;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        using var play = new MaxedPlay();
        for (var i = 0; i < WarmUpFrames; i++) play.RunFrame();
        var factors = new double[Windows];
        var levelsBefore = play.LevelIndex;
        for (var i = 0; i < Windows; i++) factors[i] = RealtimeFactor(play);
        // Windows that never left an attempt would say nothing about the steps between them.
        if (play.LevelIndex - levelsBefore < Windows / 3)
            throw new InvalidOperationException($"Only {play.LevelIndex - levelsBefore} levels were won in {Windows} windows.");
        Array.Sort(factors);
        var (inAttempt, perSwitch) = AllocatedBytes(play);
        yield return ("attempt_realtime_factor", factors[Windows / 2]);
        yield return ("frame_alloc_bytes", inAttempt);
        yield return ("level_switch_alloc_bytes", perSwitch);
    }

    /// <summary>Game seconds per wall-clock second over a window of consecutive frames, switches and all.</summary>
    private static double RealtimeFactor(MaxedPlay play)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < WindowFrames; frame++) play.RunFrame();
        clock.Stop();
        return WindowFrames * play.DeltaTime / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Bytes on this thread or any other: per frame that begins and ends inside an attempt (the first frame of an
    /// attempt sets up its measurement and the last one reports the result, once per attempt), and per level
    /// switch, all the frames from a win to the next attempt's start.
    /// </summary>
    private static (double PerFrame, double PerSwitch) AllocatedBytes(MaxedPlay play)
    {
        long own = 0, all = 0, switching = 0;
        var frames = 0;
        var switches = 0;
        while (frames < WindowFrames || switches < 3)
        {
            var before = (play.InGame, play.LevelIndex);
            var ownBefore = GC.GetAllocatedBytesForCurrentThread();
            var allBefore = GC.GetTotalAllocatedBytes(precise: true);
            play.RunFrame();
            var ownAfter = GC.GetAllocatedBytesForCurrentThread();
            var allAfter = GC.GetTotalAllocatedBytes(precise: true);
            if (before.InGame && play.InGame)
            {
                own += ownAfter - ownBefore;
                all += allAfter - allBefore;
                frames++;
            }
            else
            {
                switching += allAfter - allBefore;
                if (!before.InGame && play.InGame) switches++;
            }
        }
        // The larger count, so neither a worker thread's bytes nor this thread's can slip by.
        return (Math.Max(own, all) / (double)frames, switching / (double)switches);
    }
}
