/*
 * Plays scripts of key, gamepad and click steps through the headless program and checks what they
 * did. Play writes the script, and prefs holding the starting money if there is any, runs the game
 * and returns its parsed trace. The tests then pick out lines by type with OfType: clicks show
 * which buttons were pressed, ui snapshots which page was open, state lines how the game moved on,
 * and the last line what was stored.
 */
using System.Text.Json;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>The program driven by key, gamepad and click steps, read back from its trace.</summary>
public sealed class KeyScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (GameProcess.Result Run, List<JsonElement> Trace) Play(string script, int frames, int money = 0)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // With money at 0 no prefs file is written, so the game starts with nothing stored.
        if (money > 0) File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{"Money":{{money}}}""");
        var scriptPath = Path.Combine(_folder, "script.json");
        File.WriteAllText(scriptPath, script);
        var trace = Path.Combine(_folder, "trace.jsonl");
        var run = GameProcess.Run(["--headless", "--frames", frames.ToString(), "--input", scriptPath, "--trace", trace, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        return (run, GameProcess.ReadTrace(trace));
    }

    /// <summary>
    /// Filtering keeps the trace's order, so the list comparisons in the tests check sequence as
    /// well as content.
    /// </summary>
    private static IEnumerable<JsonElement> OfType(List<JsonElement> trace, string type) =>
        trace.Where(l => l.GetProperty("type").GetString() == type);

    [Fact]
    public void Key_and_gamepad_steps_buy_start_pause_resume_and_quit_to_home()
    {
        // Each pause or resume is followed by a snapshot some 14 frames later. Escape at 40
        // pauses, P at 56 resumes, Start at 71 pauses and B at 86 resumes, which gives the first
        // four pages expected below; the last snapshot follows the quit.
        var (_, trace) = Play("""
            [{"frame":10,"gamepad":{"press":"Up"}},{"frame":12,"gamepad":{"press":"Up"}},{"frame":14,"gamepad":{"press":"A"}},
             {"frame":16,"gamepad":{"press":"Down"}},{"frame":18,"key":"Enter"},
             {"frame":40,"key":"Escape"},{"frame":55,"snapshot":"ui"},
             {"frame":56,"key":"P"},{"frame":70,"snapshot":"ui"},
             {"frame":71,"gamepad":{"press":"Start"}},{"frame":85,"snapshot":"ui"},
             {"frame":86,"gamepad":{"press":"B"}},{"frame":100,"snapshot":"ui"},
             {"frame":101,"key":"Escape"},{"frame":115,"click":"Menus/Pause/QuitToHome"},{"frame":135,"snapshot":"ui"}]
            """, 140, money: 1000);

        var clicks = OfType(trace, "click").Select(l => l.GetProperty("path").GetString()!).ToList();
        // Three clicks though the script has only one click step: the purchase made with gamepad A
        // and the start made with Enter are traced as clicks too.
        Assert.Equal(3, clicks.Count);
        // Which upgrade the two Up presses land on is left open; its name is read from this path
        // further down.
        Assert.StartsWith("Menus/Home/Shop/", clicks[0]);
        Assert.Equal(["Menus/Home/Start", "Menus/Pause/QuitToHome"], clicks[1..]);
        Assert.Equal(["Pause", "InGame", "Pause", "InGame", "Home"], OfType(trace, "ui").Select(l => l.GetProperty("page").GetString()));
        // Pausing adds no state line, and quitting from the pause card passes through EndLose, so
        // it counts as a lost attempt.
        Assert.Equal(["Home", "InGame", "EndLose", "Home"], OfType(trace, "state").Select(l => l.GetProperty("state").GetString()));
        var finished = Assert.Single(OfType(trace, "analytics"), l => l.GetProperty("event").GetString() == "game_finished");
        Assert.False(finished.GetProperty("won").GetBoolean());
        var quitFrame = OfType(trace, "click").Last().GetProperty("frame").GetInt32();
        Assert.Contains(OfType(trace, "flush"), l => l.GetProperty("frame").GetInt32() == quitFrame); // the loss is saved
        var prefs = trace[^1].GetProperty("prefs");
        Assert.True(prefs.GetProperty("Money").GetInt32() < 1000);
        // The last path segment names the pref: a click on Menus/Home/Shop/WaterVolume would be
        // stored as Upgrade_WaterVolume_Value.
        Assert.Equal(1, prefs.GetProperty($"Upgrade_{clicks[0].Split('/')[^1]}_Value").GetInt32());
    }

    [Fact]
    public void Click_steps_on_consecutive_frames_all_fire()
    {
        // The frames 10, 11 and 12 leave no gap, so a click that held up the next one would show
        // as a missing path.
        var (_, trace) = Play("""
            [{"frame":10,"click":"Menus/Home/Shop/WaterVolume"},{"frame":11,"click":"Menus/Home/Shop/SprayPower"},
             {"frame":12,"click":"Menus/Home/Shop/SprayRadius"}]
            """, 30, money: 5000);

        Assert.Equal(["Menus/Home/Shop/WaterVolume", "Menus/Home/Shop/SprayPower", "Menus/Home/Shop/SprayRadius"],
            OfType(trace, "click").Select(l => l.GetProperty("path").GetString()));
    }

    [Fact]
    public void Escape_on_home_asks_first_and_a_confirmed_quit_ends_the_run_with_the_progress_saved()
    {
        // The frame limit of 1000 lies far beyond the last step at 55, so an end near that step
        // can only come from the quit.
        var (_, trace) = Play("""
            [{"frame":10,"key":"Escape"},{"frame":25,"snapshot":"ui"},{"frame":26,"key":"Enter"},{"frame":40,"snapshot":"ui"},
             {"frame":41,"key":"Escape"},{"frame":55,"click":"Menus/QuitConfirm/Quit"}]
            """, 1000, money: 7);

        Assert.Equal(["QuitConfirm", "Home"], OfType(trace, "ui").Select(l => l.GetProperty("page").GetString()));
        // Enter at frame 26 pressed Stay without any click step, so Stay is the control the
        // question card answers Enter with.
        Assert.Equal(["Menus/QuitConfirm/Stay", "Menus/QuitConfirm/Quit"], OfType(trace, "click").Select(l => l.GetProperty("path").GetString()));
        var end = trace[^1];
        Assert.Equal("end", end.GetProperty("type").GetString());
        // A small range rather than one number, as the run may take a frame or so to wind down
        // after the click.
        Assert.InRange(end.GetProperty("frame").GetInt32(), 56, 58);
        Assert.Equal(7, end.GetProperty("prefs").GetProperty("Money").GetInt32());
    }
}
