using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The real program in a real window, as a player starts it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ProgramWindowTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-program-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_game_opens_its_window_and_a_screenshot_shows_sky_above_and_floor_below()
    {
        Assert.NotNull(display);
        var shot = Path.Combine(_folder, "frame29.png");

        var run = GameProcess.Run(["--frames", "30", "--screenshot", $"29:{shot}", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // Row 0 of the picture is the top of the window.
        var sky = picture.Mean(0, 120, picture.Width, 40);
        var floor = picture.Mean(0, picture.Height - 60, 80, 40);
        Assert.True(sky.Z > sky.X + 0.1f && sky.Z > 0.6f, $"the sky is blue, not {Picture.Describe(sky)}");
        Assert.True(floor.Y >= floor.Z && floor.Y > 0.5f, $"the floor is a light green-grey, not {Picture.Describe(floor)}");
        Assert.True(Math.Abs(floor.X - floor.Z) < 0.25f, $"the floor is not the sky: {Picture.Describe(floor)}");
    }
}
