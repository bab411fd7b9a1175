using System.Diagnostics;
using Squeaky.Benchmarks.Attempt;

namespace Squeaky.Benchmarks.Import;

/// <summary>
/// The worst main-thread frame, headless, with a player's 100,000-triangle textured model in the levels folder:
/// first while it imports in the background during a built-in level's attempts, then over attempts on the
/// imported level itself with the heaviest spray (the whole first attempt), against the same figure for the built-in levels
/// (level_switch_worst_frame_ms). A frame over 33 ms is a stall a player sees at 30 frames per second.
/// </summary>
public sealed class ImportedLevelFigure : IQuickFigure
{
    private const int Frames = 9000;
    private const int PlayedFrames = 1200;

    public IReadOnlyList<string> Names => ["import_loading_first_frame_ms", "import_loading_worst_frame_ms", "imported_level_worst_frame_ms"];

    public IEnumerable<(string Name, double Value)> Measure()
    {
        static void Fill(string data)
        {
            Directory.CreateDirectory(Path.Combine(data, LevelFolder.Name));
            ImportFigures.WriteBall(Path.Combine(data, LevelFolder.Name, "ball.glb"), withUv: true);
        }

        double loading, first;
        using (var play = new MaxedPlay(Fill))
        {
            // The first frame of a fresh game compiles and runs every start hook, import or not (about the same
            // without a model in the folder); it is a figure of its own. Then ten seconds at least, imports done.
            var clock = Stopwatch.StartNew();
            play.RunFrame();
            first = clock.Elapsed.TotalMilliseconds;
            var frames = 0;
            loading = WorstFrame(play, stopWhen: () => frames++ >= 300 && play.Inspect(w => w.FindAll<LevelImporter>()[0].Pending == 0), out _);
            if (play.Inspect(w => LevelManager.Instance!.Levels[^1].name) != "ball") throw new InvalidOperationException("The ball did not join the levels.");
        }

        double playing;
        // The stored index past the designer's levels puts the player on the imported ball from the start.
        int builtIn;
        using (var plain = new MaxedPlay()) builtIn = plain.Inspect(w => LevelManager.Instance!.Levels.Count);
        using (var play = new MaxedPlay(Fill, builtIn))
        {
            if (play.Inspect(w => LevelManager.Instance!.CurrentLevel!.name) != "ball") throw new InvalidOperationException("The ball is not the level played.");
            // Forty game seconds: the home page, the start and the whole first attempt on the ball, with its end.
            var played = 0;
            playing = WorstFrame(play, stopWhen: () => played++ == PlayedFrames, out _);
            if (play.Attempts == 0) throw new InvalidOperationException("No attempt was played on the ball.");
        }
        yield return ("import_loading_first_frame_ms", first);
        yield return ("import_loading_worst_frame_ms", loading);
        yield return ("imported_level_worst_frame_ms", playing);
    }

    private static double WorstFrame(MaxedPlay play, Func<bool> stopWhen, out int frames)
    {
        var worst = 0.0;
        var clock = new Stopwatch();
        for (frames = 0; !stopWhen(); frames++)
        {
            if (frames == Frames) throw new InvalidOperationException($"Not done in {Frames} frames.");
            clock.Restart();
            play.RunFrame();
            clock.Stop();
            worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
        }
        return worst;
    }
}
