/*
 * Follows MenuManager and its GameStateMenuPage objects from creation through the fades that game
 * state changes set off. MenuScene builds the pages, and its Look method sums up canvas, canvas
 * group and running tween as one PageLook, which most checks here compare. Tests that include a
 * GameManager first run a frame for its home announcement and then enough frames for the fade to
 * end; without one, only creation's own effects are seen. Error and warning lines are compared
 * word for word, so changing a message in the menu code breaks these tests.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>The menu pages and their manager: placement on creation, fades on state changes, and every failure line.</summary>
public sealed class MenuPageTests : IDisposable
{
    /// <summary>
    /// The frame step in seconds that the fade timings here count with; a 0.3 second transition
    /// takes nine frames.
    /// </summary>
    private const float Dt = 1f / 30f;

    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void On_creation_home_is_open_at_once_and_the_others_hidden_with_nothing_logged()
    {
        // Without a game manager no state is announced, so the looks come from creation alone.
        var menus = MenuScene.Build(_test, MenuScene.FourPages, withGameManager: false);

        Assert.Equal(PageLook.Open, menus.Look("Home"));
        Assert.All(["InGame", "EndWin", "EndLose"], page => Assert.Equal(PageLook.Hidden, menus.Look(page)));
        Assert.Empty(_test.Log.Entries);
    }

    [Fact]
    public void The_first_home_announcement_fades_home_in_again_and_its_controls_wait_for_the_fade()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages);

        _test.RunFrames(1);
        Assert.Equal(PageLook.Fading, menus.Look("Home"));
        // Home was already fully opaque, so fading in again leaves alpha at 1; only the blocked
        // input and the running tween show the fade.
        Assert.Equal(1f, menus.Alpha("Home"));
        Assert.False(menus.ButtonOn("Home").CanFireNow);
        Assert.False(menus.ButtonOn("Home").Click());

        _test.RunFrames(FramesFor(MenuScene.TransitionTime));
        Assert.Equal(PageLook.Open, menus.Look("Home"));
        Assert.True(menus.ButtonOn("Home").CanFireNow);
        Assert.All(["InGame", "EndWin", "EndLose"], page => Assert.Equal(PageLook.Hidden, menus.Look(page)));
        Assert.Empty(_test.Log.Entries);
    }

    [Fact]
    public void Starting_fades_home_out_and_ingame_in_on_the_in_out_quadratic_ease()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages);
        // The extra frame is the one in which home is announced; the fade needs its full nine
        // after that.
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        GameEvents.FirstInput();
        Assert.True(menus.Page("InGame").GetComponent<Canvas>()!.Enabled);
        Assert.Equal(PageLook.Fading, menus.Look("InGame"));
        Assert.Equal(PageLook.Fading, menus.Look("Home"));

        // Covers frames 1 to 8 of the nine. The small margin keeps rounding from letting in the
        // ninth, where the fade is already over and the page no longer looks Fading.
        for (var frame = 1; frame * Dt < MenuScene.TransitionTime - 1e-4f; frame++)
        {
            _test.RunFrames(1);
            // On frame 3 the time is 1/3, so the eased value is 2/9: InGame stands at about 0.2222
            // and Home at 0.7778.
            var e = Ease(frame * Dt / MenuScene.TransitionTime);
            Assert.Equal(e, menus.Alpha("InGame"), 4);
            Assert.Equal(1f - e, menus.Alpha("Home"), 4);
            Assert.Equal(PageLook.Fading, menus.Look("InGame"));
            Assert.False(menus.ButtonOn("InGame").CanFireNow);
        }
        _test.RunFrames(1);

        Assert.Equal(PageLook.Open, menus.Look("InGame"));
        Assert.Equal(PageLook.Hidden, menus.Look("Home"));
        Assert.True(menus.ButtonOn("InGame").CanFireNow);
        Assert.False(menus.ButtonOn("Home").CanFireNow);
    }

    [Fact]
    public void A_switch_back_to_a_page_that_is_still_closing_leaves_it_open()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages);
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        GameEvents.GameStateChanged(GameState.InGame);
        // Three of the nine frames, so Home is still closing and InGame still opening when the
        // state turns back.
        _test.RunFrames(3);
        GameEvents.GameStateChanged(GameState.Home);
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        Assert.Equal(PageLook.Open, menus.Look("Home"));
        Assert.Equal(PageLook.Hidden, menus.Look("InGame"));
    }

    [Fact]
    public void Announcing_the_state_whose_page_is_open_warns_and_changes_nothing()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages);
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        GameEvents.GameStateChanged(GameState.Home);

        Assert.Equal(["Menu page with GameState 'Home' is already open."], _test.Warnings);
        Assert.Equal(PageLook.Open, menus.Look("Home"));
        // The open look alone would not exclude a fade started by mistake and running from 1 to 1,
        // so the tweener is asked as well.
        Assert.False(_test.World.Service<Tweener>().IsFading(menus.Page("Home").GetComponent<CanvasGroup>()!));
    }

    [Fact]
    public void A_state_without_a_page_is_reported_on_creation_and_when_entered_and_the_open_page_stays()
    {
        // The first three setups leave out EndLose, and the gap is reported before any frame runs.
        var menus = MenuScene.Build(_test, MenuScene.FourPages[..3]);
        Assert.Equal(["GameState EndLose does not have a corresponding GameStateMenuPage."], _test.Errors);
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);
        GameEvents.FirstInput();
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        GameEvents.PlayerGameOver();
        _test.RunFrames(FramesFor(MenuScene.TransitionTime) + 1);

        Assert.Equal(
            ["GameState EndLose does not have a corresponding GameStateMenuPage.", "Did not find a page corresponding to GameState EndLose"],
            _test.Errors);
        // The missing page is found before anything is closed, so the player is not left with an
        // empty screen.
        Assert.Equal(PageLook.Open, menus.Look("InGame"));
    }

    [Fact]
    public void A_second_page_of_a_state_is_placed_then_creation_stops_and_later_pages_stay_uninitialised()
    {
        PageSetup[] pages =
        [
            new("Home", GameState.Home), new("InGame", GameState.InGame), new("InGameAgain", GameState.InGame),
            new("EndWin", GameState.EndWin), new("EndLose", GameState.EndLose),
        ];
        var menus = MenuScene.Build(_test, pages);

        Assert.Equal(["UI already contains a page with a InGame game state. Cancelling initialization"], _test.Errors);
        // The duplicate was initialised and hidden before the manager turned it down.
        Assert.Equal(PageLook.Hidden, menus.Look("InGameAgain"));
        // Left as the scene made them: never hidden.
        Assert.Equal(PageLook.Open, menus.Look("EndWin"));
        _test.RunFrames(1);
        GameEvents.FirstInput();
        GameEvents.PlayerReachedEndOfLevel();
        // Contains is used because the duplicate's error is already in the log.
        Assert.Contains("Cannot open MenuPage EndWin, it is not initialized.", _test.Errors);
    }

    [Fact]
    public void A_none_page_in_the_middle_logs_two_errors_and_stops_creation_there()
    {
        PageSetup[] pages =
        [
            new("Home", GameState.Home), new("Nowhere", GameState.None), new("InGame", GameState.InGame),
            new("EndWin", GameState.EndWin), new("EndLose", GameState.EndLose),
        ];
        var menus = MenuScene.Build(_test, pages, withGameManager: false);

        Assert.Equal(
            ["Error in Nowhere, cannot assign 'None' to Game State value.", "Cannot a page with a 'None' game state. Cancelling initialization."],
            _test.Errors);
        Assert.Equal(PageLook.Open, menus.Look("Home"));
        // InGame comes after the faulty page, so nothing hid it and it keeps the look it was built
        // with.
        Assert.Equal(PageLook.Open, menus.Look("InGame"));
    }

    [Theory]
    [InlineData(false, true, "Couldn't get Canvas component on InGame")]
    [InlineData(true, false, "Couldn't get Fadeset component in InGame.")]
    public void A_page_missing_its_canvas_or_group_fails_to_initialise_and_then_only_logs(bool canvas, bool group, string error)
    {
        // Only InGame is damaged; the range adds the intact EndWin and EndLose pages from the
        // shared setups.
        PageSetup[] pages = [new("Home", GameState.Home), new("InGame", GameState.InGame, canvas, group), .. MenuScene.FourPages[2..]];
        MenuScene.Build(_test, pages);
        // The failed page is still told to close, hence the second line. No missing-page error
        // follows, so its state still counts as having a page. Only the log is checked, since Look
        // needs both a canvas and a group.
        Assert.Equal([error, "Cannot close MenuPage InGame, it is not initialized."], _test.Errors);

        _test.RunFrames(1);
        GameEvents.FirstInput();

        Assert.Equal([error, "Cannot close MenuPage InGame, it is not initialized.", "Cannot open MenuPage InGame, it is not initialized."],
            _test.Errors);
    }

    [Fact]
    public void Hide_at_once_on_an_open_page_hides_it_within_the_call()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages, withGameManager: false);

        menus.Component("Home").Hide(true);

        // No frame has run since the call, and the tween count of 0 below shows that no fade was
        // started to finish later.
        Assert.Equal(PageLook.Hidden, menus.Look("Home"));
        Assert.Equal(0, _test.World.Service<Tweener>().Count);
    }

    [Fact]
    public void A_second_initialise_warns_and_fails()
    {
        var menus = MenuScene.Build(_test, MenuScene.FourPages, withGameManager: false);

        // The refusal must leave the page as the first initialise placed it, which for EndWin is
        // hidden.
        Assert.False(menus.Component("EndWin").Initialize());

        Assert.Equal(["EndWin is already initialized, cancelling initialize."], _test.Warnings);
        Assert.Equal(PageLook.Hidden, menus.Look("EndWin"));
    }

    /// <summary>
    /// Rounds up, so a time that ends within a frame still gets that whole frame.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / Dt);

    /// <summary>
    /// Two parabolas that meet at 0.5: a time of 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float Ease(float t) => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
}
