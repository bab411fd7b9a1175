using System.Numerics;
using System.Text.Json;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The paint studio in a real window, driven by a script as a player's drag.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StudioWindowTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-studio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_drag_across_the_model_paints_a_red_stroke_on_it_and_nothing_around_it()
    {
        Assert.NotNull(display);
        // Across the teapot's body, left to right, in viewport units (y up).
        var steps = new List<object> { new { frame = 10, pointer = "down", x = 0.3, y = 0.5 } };
        for (var i = 1; i <= 16; i++) steps.Add(new { frame = 10 + i, pointer = "move", x = 0.3 + 0.4 * i / 16, y = 0.5 });
        steps.Add(new { frame = 28, pointer = "up", x = 0.7, y = 0.5 });
        var script = Path.Combine(_folder, "drag.json");
        File.WriteAllText(script, JsonSerializer.Serialize(steps));
        var before = Path.Combine(_folder, "before.png");
        var after = Path.Combine(_folder, "after.png");

        var run = GameProcess.Run(["--scene", "studio", "--frames", "32", "--input", script, "--screenshot", $"8:{before}",
            "--screenshot", $"31:{after}", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var first = Picture.Load(before);
        var last = Picture.Load(after);
        // The drag's row, 0.5 of the height from the bottom, is row 480 from the top; the body spans its middle.
        static bool IsRed(Vector4 p) => p.X > 0.6f && p.Y < 0.35f && p.Z < 0.35f;
        int RedAlongDrag(Picture picture)
        {
            var count = 0;
            for (var y = 470; y < 490; y++)
                for (var x = 200; x < 340; x++)
                    if (IsRed(picture.At(x, y))) count++;
            return count;
        }
        Assert.Equal(0, RedAlongDrag(first));
        Assert.True(RedAlongDrag(last) > 140 * 20 / 2, $"only {RedAlongDrag(last)} red pixels along the drag");
        // The sky above the model is untouched.
        var skyBefore = first.Mean(0, 100, first.Width, 60);
        var skyAfter = last.Mean(0, 100, last.Width, 60);
        Assert.True(Vector4.Distance(skyBefore, skyAfter) < 0.02f, $"the sky changed: {Picture.Describe(skyBefore)} to {Picture.Describe(skyAfter)}");
    }
}
