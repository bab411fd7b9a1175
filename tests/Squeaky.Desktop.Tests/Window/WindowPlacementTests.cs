/*
 * Starts the game as a separate process on a prepared prefs.json, then checks the size of its
 * screenshot and what it wrote back to that file. Run stores the preferences and plays six frames;
 * the tests then load shot.png and call Stored. Stored reads the same file that Run overwrites, so
 * it shows the game's result only after Run has returned.
 */
using System.Text.Json;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The window comes back as the last run left it: its size, its place on a screen and full screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowPlacementTests(Xvfb display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-placement-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    private GameProcess.Result Run(string stored, params string[] more)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), stored);
        // Frame 5 is the last of the six, counted from 0. The data directory is the one just
        // written, so the game starts from the stored preferences.
        return GameProcess.Run(["--frames", "6", "--screenshot", $"5:{Path.Combine(_folder, "shot.png")}", "--data-dir", Data, .. more]);
    }

    /// <summary>
    /// Reads each value as an int, so a fraction, string or nested object in the file makes this
    /// throw and the test fail.
    /// </summary>
    private Dictionary<string, int> Stored() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(Data, "prefs.json")))!;

    [DisplayTheory]
    // The stored size opens; a place off every screen is left to the system; the size is kept for the next run.
    [InlineData("""{"Window_Width":800,"Window_Height":600,"Window_X":90000,"Window_Y":90000,"Money":7}""", 800, 600)]
    [InlineData("""{"Window_Width":1280,"Window_Height":720,"Window_X":10,"Window_Y":20,"Money":7}""", 1280, 720)]
    // A stored size outside 64..8192 is ignored: the portrait default opens.
    [InlineData("""{"Window_Width":20,"Window_Height":99999,"Money":7}""", 540, 960)]
    public void The_window_opens_at_the_stored_size_and_keeps_it_with_the_players_progress(string stored, int width, int height)
    {
        Assert.NotNull(display);

        var run = Run(stored);

        Assert.True(run.ExitCode == 0, run.StandardError);
        var picture = Picture.Load(Path.Combine(_folder, "shot.png"));
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var after = Stored();
        Assert.Equal(width, after["Window_Width"]);
        Assert.Equal(height, after["Window_Height"]);
        // Money has nothing to do with the window; it shows that saving the placement keeps the
        // other keys.
        Assert.Equal(7, after["Money"]);
        // The third case stores no position, so there these keys can only come from the run
        // itself.
        Assert.True(after.ContainsKey("Window_X") && after.ContainsKey("Window_Y"));
    }

    [DisplayFact]
    public void A_size_on_the_command_line_wins_opens_windowed_and_leaves_the_stored_one_alone()
    {
        Assert.NotNull(display);

        var run = Run("""{"Window_Width":800,"Window_Height":600,"Settings_FullScreen":1}""", "--window-size", "640x480");

        Assert.True(run.ExitCode == 0, run.StandardError);
        var picture = Picture.Load(Path.Combine(_folder, "shot.png"));
        Assert.Equal((640, 480), (picture.Width, picture.Height));
        var after = Stored();
        // Neither the 640 x 480 size nor the windowed mode of this run may reach the file.
        Assert.Equal((800, 600, 1), (after["Window_Width"], after["Window_Height"], after["Settings_FullScreen"]));
    }

    [DisplayFact]
    public void Full_screen_chosen_in_the_settings_fills_the_screen_and_the_windowed_size_is_still_remembered()
    {
        Assert.NotNull(display);

        var run = Run("""{"Window_Width":800,"Window_Height":600,"Settings_FullScreen":1}""");

        Assert.True(run.ExitCode == 0, run.StandardError);
        var picture = Picture.Load(Path.Combine(_folder, "shot.png"));
        // The virtual screen of the tests is 1280 x 2048.
        Assert.Equal((1280, 2048), (picture.Width, picture.Height));
        var after = Stored();
        // The window was 1280 x 2048 during the run, so saving its current size would fail here.
        Assert.Equal((800, 600), (after["Window_Width"], after["Window_Height"]));
    }
}
