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

    [DisplayFact]
    public void Without_a_sound_device_the_window_warns_once_and_still_writes_its_frame_times_and_its_sound()
    {
        Assert.NotNull(display);
        var times = Path.Combine(_folder, "times.txt");
        var wav = Path.Combine(_folder, "run.wav");

        var run = GameProcess.Run(["--frames", "20", "--frame-times", times, "--audio-out", wav, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var output = (run.StandardOutput + run.StandardError).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A machine with a sound card plays instead; one without says so once, and nothing else speaks of it.
        Assert.InRange(output.Count(l => l.Contains("sound:", StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(output, l => l.StartsWith("ALSA", StringComparison.Ordinal));
        var lines = File.ReadAllLines(times);
        Assert.Equal(20, lines.Length);
        Assert.All(lines, l => Assert.True(double.Parse(l, System.Globalization.CultureInfo.InvariantCulture) > 0, l));
        // The window's mix follows its real frame times, which the pacer holds to at most 0.1 s a frame.
        var samples = (new FileInfo(wav).Length - 44) / 2;
        Assert.InRange(samples, 1, 20 * 4410);
    }

    [DisplayFact]
    public void The_gear_opens_the_settings_card_over_the_dimmed_home_page()
    {
        Assert.NotNull(display);
        var script = Path.Combine(_folder, "open.json");
        File.WriteAllText(script, """[{"frame":10,"click":"Menus/Home/Settings"}]""");
        var closed = Path.Combine(_folder, "closed.png");
        var open = Path.Combine(_folder, "open.png");

        var run = GameProcess.Run(["--frames", "31", "--input", script, "--screenshot", $"9:{closed}", "--screenshot", $"30:{open}",
            "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var before = Picture.Load(closed);
        var after = Picture.Load(open);
        // The card beside its title, left of every row's controls, is white; the sky above the card is dimmed by
        // the backdrop.
        var card = after.Mean(60, 195, 40, 20);
        Assert.True(card.X > 0.9f && card.Y > 0.9f && card.Z > 0.9f, $"the card is white, not {Picture.Describe(card)}");
        var skyBefore = before.Mean(460, 110, 40, 15);
        var skyAfter = after.Mean(460, 110, 40, 15);
        Assert.True(skyAfter.Z < skyBefore.Z - 0.15f, $"the backdrop dims the page: {Picture.Describe(skyBefore)} -> {Picture.Describe(skyAfter)}");
    }
}
