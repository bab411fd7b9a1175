/*
 * Runs click and snapshot steps against a small menu and checks which buttons fire and what is
 * written to the trace. NewMenus builds the scene, Attach hooks a ScriptRunner to the host's
 * BeforeFrame, and scene.Frames then advances the run; the clicks list collects the names of fired
 * buttons in order. A click spans two frames, a press and a release, so clicks that fall close
 * together have to queue. The last tests call UiSnapshot directly for its pixel rounding and its
 * choice of the open page.
 */
using System.Numerics;
using System.Text.Json;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Tests.UI;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.Hosting;

public sealed class UiScriptStepTests
{
    /// <summary>
    /// Shared by the buttons and the label, so it also appears as the 200 and 80 in the snapshot's
    /// rects.
    /// </summary>
    private static readonly Vector2 Size = new(200, 80);

    /// <summary>Menus/Home (Start, a greyed Shop button, the Level label) and a closed Menus/EndWin (Continue).</summary>
    private static (UiScene Scene, List<string> Clicks) NewMenus()
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        var menus = scene.World.CreateObject("Menus");
        var home = scene.World.CreateObject("Home", menus.Transform);
        home.AddComponent<Squeaky.Platform.UI.Canvas>();
        home.AddComponent<CanvasGroup>();
        scene.AddButton(home, "Start", new Vector2(270, 200), Size, clicks);
        scene.AddButton(home, "Shop", new Vector2(270, 400), Size, clicks).interactable = false;
        var level = scene.AddRect(home, "Level", new Vector2(270, 800), Size);
        // Shown as "Level 0", the text the snapshot test expects.
        level.AddComponent<TextLabel>().SetText("Level ", 0);
        var end = scene.World.CreateObject("EndWin", menus.Transform);
        end.AddComponent<Squeaky.Platform.UI.Canvas>().Enabled = false; // hidden the way a closed page is
        end.AddComponent<CanvasGroup>().alpha = 0f;
        scene.AddButton(end, "Continue", new Vector2(270, 200), Size, clicks);
        return (scene, clicks);
    }

    /// <summary>
    /// Call it before running frames, or early steps have no runner to play them. The trace is
    /// needed by snapshot steps; the other tests leave it null.
    /// </summary>
    private static ScriptRunner Attach(UiScene scene, string json, TraceWriter? trace = null)
    {
        var runner = new ScriptRunner(InputScript.Parse(json, "s.json"), scene.World, scene.Host.Pointer, [], trace);
        scene.Host.BeforeFrame += runner.BeforeFrame;
        return runner;
    }

    [Theory]
    [InlineData("Menus/Home/Start", true, new[] { "Start" })]
    [InlineData("Menus/Home/Shop", true, new string[0])] // not interactable
    [InlineData("Menus/Home/Level", true, new string[0])] // a label, no button: a press on nothing that fires
    [InlineData("Menus/EndWin/Continue", false, new string[0])] // its page is closed: laid out nowhere, nothing to press
    public void A_click_step_presses_and_releases_at_the_centre_through_the_routing(string path, bool pressed, string[] fired)
    {
        var (scene, clicks) = NewMenus();
        using var _ = scene;
        var runner = Attach(scene, $$"""[{"frame":2,"click":"{{path}}"},{"frame":6,"pointer":"move","x":0.1,"y":0.1}]""");
        // Runs frames 0 and 1, so that the next single frame is number 2, the one with the press;
        // the release follows in frame 3.
        scene.Frames(2);
        scene.Frames(1);
        Assert.Equal(pressed, scene.World.Input.PrimaryHeld);
        scene.Frames(1);
        Assert.Equal(pressed, scene.World.Input.PrimaryReleased);
        // Frames 4 to 7 take the run past the move in frame 6, which Finished needs below.
        scene.Frames(4);

        Assert.Equal(fired, clicks);
        Assert.True(runner.Finished); // the run went on past a click that did not fire
    }

    [Fact]
    public void A_click_during_a_held_drag_lets_go_first_and_still_fires()
    {
        var (scene, clicks) = NewMenus();
        using var _ = scene;
        // The script never sends an "up", so the drag is still held in frame 3. The click needs a
        // press of its own, which cannot begin while the pointer is down.
        Attach(scene, """[{"frame":1,"pointer":"down","x":0.9,"y":0.9},{"frame":3,"click":"Menus/Home/Start"}]""");
        scene.Frames(8);

        Assert.Equal(["Start"], clicks);
        Assert.False(scene.World.Input.PrimaryHeld);
    }

    [Theory]
    [InlineData(0)] // two clicks in one frame
    [InlineData(1)] // the second comes while the first is still pressed
    [InlineData(2)]
    public void Clicks_take_turns_so_every_one_fires(int gap)
    {
        var (scene, clicks) = NewMenus();
        using var _ = scene;
        var shop = scene.World.FindByPath("Menus/Home/Shop")!.GetComponent<Button>()!;
        // NewMenus greys Shop out; here it must be able to fire, so that its place in the order
        // can be seen.
        shop.interactable = true;
        // With gap 1 the steps fall in frames 2, 3 and 3. The first click is released in 3, so the
        // other two must wait.
        Attach(scene, $$"""
            [{"frame":2,"click":"Menus/Home/Start"},{"frame":{{2 + gap}},"click":"Menus/Home/Shop"},
             {"frame":{{2 + gap}},"click":"Menus/Home/Start"}]
            """);
        // Leaves frames to spare after the last step, since waiting clicks finish later than the
        // frame they ask for.
        scene.Frames(14);

        Assert.Equal(["Start", "Shop", "Start"], clicks);
        Assert.False(scene.World.Input.PrimaryHeld);
    }

    [Fact]
    public void A_waiting_click_on_an_object_laid_out_nowhere_by_its_turn_is_skipped_and_the_next_one_fires()
    {
        var (scene, clicks) = NewMenus();
        using var _ = scene;
        // Continue exists but its page is closed, so its turn passes without a press and without
        // an error. A path that names no object stops the run instead, as the next test shows.
        Attach(scene, """
            [{"frame":2,"click":"Menus/Home/Start"},{"frame":2,"click":"Menus/EndWin/Continue"},
             {"frame":2,"click":"Menus/Home/Start"}]
            """);
        scene.Frames(10);

        Assert.Equal(["Start", "Start"], clicks);
    }

    [Fact]
    public void A_click_on_a_path_that_names_no_object_stops_the_run_naming_the_step()
    {
        var (scene, _) = NewMenus();
        using var __ = scene;
        Attach(scene, """[{"frame":0,"pointer":"move","x":0,"y":0},{"frame":1,"click":"Menus/Home/Stat"}]""");
        // Frame 0 runs without complaint although step 1 is wrong: the path is looked up when its
        // step comes due.
        scene.Frames(1);

        var error = Assert.Throws<InputScriptException>(() => scene.Frames(1));
        Assert.Equal("step 1 (frame 1): \"Menus/Home/Stat\": no object at that path", error.Message);
    }

    [Fact]
    public void A_snapshot_step_writes_the_open_page_visible_texts_and_buttons_with_whether_they_would_fire()
    {
        var (scene, _) = NewMenus();
        using var __ = scene;
        var path = Path.Combine(Directory.CreateTempSubdirectory("squeaky-snapshot-").FullName, "trace.jsonl");
        // The block closes the writer before the file is read back below.
        using (var trace = new TraceWriter(path))
        {
            Attach(scene, """[{"frame":3,"snapshot":"ui"}]""", trace);
            scene.Frames(4);
        }

        var line = Assert.Single(File.ReadAllLines(path));
        // Rects are left, top, width and height in pixels from the top left. Start is centred at
        // (270, 200) on a 960-pixel-high screen: left 270 - 100 = 170, top 960 - (200 + 40) = 720.
        // The second literal begins with a space because a raw string cannot open with a quote
        // right after its delimiter; TrimStart removes it. The closed EndWin page must not appear
        // at all.
        Assert.Equal(
            """{"frame":3,"type":"ui","page":"Home","texts":{"Menus/Home/Level":"Level 0"},"buttons":{"Menus/Home/Start":true,"Menus/Home/Shop":false},""" +
            """ "rects":{"Menus/Home/Start":[170,720,200,80],"Menus/Home/Shop":[170,520,200,80],"Menus/Home/Level":[170,120,200,80]}}""".TrimStart(),
            line);
        using var parsed = JsonDocument.Parse(line);
        Assert.Equal("ui", parsed.RootElement.GetProperty("type").GetString());
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// Edges are rounded first and the size is taken from them. Row one: 10.4 gives 10 and 10.4 +
    /// 30.2 = 40.6 gives 41, so the width is 31, not 30; the top is 100 - 60.8 = 39.2, so 39. Row
    /// two starts at that same 41, leaving no gap or overlap.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 20.6f, 30.2f, 40.2f, 10, 39, 31, 40)] // edges rounded, y counted down from the top of a 100 px screen
    [InlineData(40.6f, 20.6f, 10f, 40.2f, 41, 39, 10, 40)] // touches the one above at x 40.6: shares its rounded edge
    public void Snapshot_rects_are_whole_pixels_from_the_top_left(float x, float y, float w, float h, int left, int top, int width, int height)
    {
        var rect = new ScreenRect(new Vector2(x, y), new Vector2(w, h));
        Assert.Equal(new[] { left, top, width, height }, UiSnapshot.TopLeftPixels(rect, 100f));
    }

    [Fact]
    public void A_card_open_over_a_page_is_the_open_page_and_none_is_while_it_fades()
    {
        var (scene, _) = NewMenus();
        using var __ = scene;
        var card = scene.World.CreateObject("Settings", scene.World.FindByPath("Menus")!.Transform);
        // The higher sort order puts the card above Home, whose canvas keeps its default.
        card.AddComponent<Squeaky.Platform.UI.Canvas>().sortOrder = 30;
        var group = card.AddComponent<CanvasGroup>();
        scene.Frames(1);
        Assert.Equal("Settings", UiSnapshot.OpenPage(scene.World));

        scene.World.Service<Squeaky.Platform.Tween.Tweener>().Fade(group, 0f, 1f);
        // The answer is null and not Home: a fading card on top hides the page under it from the
        // choice.
        Assert.Null(UiSnapshot.OpenPage(scene.World));

        // A disabled canvas drops out at once, even though no frame has run since its fade began.
        card.GetComponent<Squeaky.Platform.UI.Canvas>()!.Enabled = false; // closed
        Assert.Equal("Home", UiSnapshot.OpenPage(scene.World));
    }

    [Fact]
    public void No_page_is_open_while_the_open_one_fades()
    {
        var (scene, _) = NewMenus();
        using var __ = scene;
        scene.Frames(1);
        Assert.Equal("Home", UiSnapshot.OpenPage(scene.World));
        var home = scene.World.FindByPath("Menus/Home")!.GetComponent<CanvasGroup>()!;
        // No frame runs between starting the fade and asking, so a fade that has merely begun is
        // enough to leave no page open.
        scene.World.Service<Squeaky.Platform.Tween.Tweener>().Fade(home, 1f, 1f);

        Assert.Null(UiSnapshot.OpenPage(scene.World));
    }
}
