using System.Diagnostics;

namespace Squeaky.Benchmarks.Attempt;

/// <summary>
/// The worst main-thread frame, headless, over a fresh run of the shipped game that wins five levels in a row with
/// the heaviest spray: its first frame, every win, continue and next model shown dirty. A frame over 33 ms is a
/// stall a player sees at 30 frames per second.
/// </summary>
public sealed class LevelSwitchFigure : IQuickFigure
{
    private const int LevelsToWin = 5;
    private const int MaxFrames = 20_000;

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var worst = 0.0;
        var first = 0.0;
        var clock = new Stopwatch();
        var start = Stopwatch.StartNew();
        using (var play = new MaxedPlay())
        {
            start.Stop();
            for (var frame = 0; play.LevelIndex < LevelsToWin; frame++)
            {
                if (frame == MaxFrames) throw new InvalidOperationException($"Only {play.LevelIndex} levels won in {MaxFrames} frames.");
                clock.Restart();
                play.RunFrame();
                clock.Stop();
                if (frame == 0) first = clock.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
            }
            // Past the fifth win's continue, so the next model has been shown.
            for (var frame = 0; frame < 40; frame++)
            {
                clock.Restart();
                play.RunFrame();
                clock.Stop();
                worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
            }
        }
        yield return ("level_switch_worst_frame_ms", worst);
        yield return ("first_frame_ms", first);
        yield return ("scene_load_ms", start.Elapsed.TotalMilliseconds);
    }
}
