/*
 * Drives the tester's controls, CheatUI, NextLevel and TestControl, on a headless world by raising
 * the game's own events and reading the outcome. Each test builds its objects in one creation
 * scope, runs a frame so their start-up work is done, then moves the game from home to an attempt,
 * an end screen or back home. The static GameEvents hub carries those moves, and the static
 * GameManager.CurrentState shows where they led. The restart test registers a scene instead of
 * building objects directly, because a restart needs something it can load again.
 */
using Squeaky.Game.Tests.Level;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>The tester's buttons: when they show, what next-level does in each state, and what restart keeps.</summary>
public sealed class DebugControlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees another's
    /// world or prefs.
    /// </summary>
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_buttons_show_from_the_start_of_an_attempt_until_continue()
    {
        LevelScene.Build(_test);
        var (next, restart) = _test.Build(w =>
        {
            var panel = w.CreateObject("Debug");
            panel.AddComponent<CheatUI>();
            var n = w.CreateObject("NextLevel", panel.Transform);
            n.AddComponent<Button>();
            var r = w.CreateObject("Restart", panel.Transform);
            r.AddComponent<Button>();
            return (n, r);
        });
        // The buttons are built active, so finding them inactive after one frame shows that
        // CheatUI itself hid them.
        _test.RunFrames(1);
        Assert.False(next.ActiveSelf);
        Assert.False(restart.ActiveSelf);

        GameEvents.FirstInput();
        Assert.True(next.ActiveSelf && restart.ActiveSelf);
        GameEvents.PlayerGameOver();
        Assert.True(next.ActiveSelf && restart.ActiveSelf);
        GameEvents.ClickedEndGameContinueButton();
        Assert.False(next.ActiveSelf || restart.ActiveSelf);
    }

    [Fact]
    public void A_button_inactive_when_the_buttons_are_collected_is_never_shown_or_hidden()
    {
        var inactive = _test.Build(w =>
        {
            var panel = w.CreateObject("Debug");
            panel.AddComponent<CheatUI>();
            w.CreateObject("Shown", panel.Transform).AddComponent<Button>();
            var hidden = w.CreateObject("Hidden", panel.Transform);
            hidden.AddComponent<Button>();
            // Switched off inside the build, so the button is already inactive when the components
            // wake.
            hidden.SetActive(false);
            return hidden;
        });
        _test.RunFrames(1);
        // Switched on by hand after the collecting is over. Had CheatUI kept this button, the
        // continue event below would switch it off.
        inactive.SetActive(true);

        GameEvents.FirstInput();
        GameEvents.ClickedEndGameContinueButton();

        Assert.True(inactive.ActiveSelf);
    }

    [Fact]
    public void A_panel_that_is_itself_a_button_switches_itself_off_and_then_hears_nothing()
    {
        var panel = _test.Build(w =>
        {
            var obj = w.CreateObject("Debug");
            obj.AddComponent<Button>();
            obj.AddComponent<CheatUI>();
            return obj;
        });
        _test.RunFrames(1);
        // The Button sits on the panel's own object, so hiding it also takes CheatUI down, and the
        // start event below no longer brings the panel back.
        Assert.False(panel.ActiveSelf);

        GameEvents.FirstInput();

        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.Home, GameState.Home)]
    [InlineData(GameState.InGame, GameState.EndWin)]
    [InlineData(GameState.EndWin, GameState.EndWin)]
    [InlineData(GameState.EndLose, GameState.EndLose)]
    public void Next_level_wins_only_a_running_attempt_and_reports_no_finish(GameState from, GameState expected)
    {
        var level = LevelScene.Build(_test);
        var nextLevel = _test.Build(w => w.CreateObject("NextLevel").AddComponent<NextLevel>());
        _test.RunFrames(1);
        // Both end states are reached through a running attempt, so every case but Home starts
        // with the first input.
        if (from != GameState.Home) GameEvents.FirstInput();
        if (from == GameState.EndWin) GameEvents.PlayerReachedEndOfLevel();
        if (from == GameState.EndLose) GameEvents.PlayerGameOver();
        var levelBefore = level.Levels.LevelIndex;

        nextLevel.ButtonNextLevel();

        Assert.Equal(expected, GameManager.CurrentState);
        // The index moves only when the state does: from InGame to EndWin it grows by 1, while
        // from Home, EndWin or EndLose it stays as it was.
        Assert.Equal(levelBefore + (expected != from ? 1 : 0), level.Levels.LevelIndex);
        Assert.DoesNotContain(_test.Analytics.Events, e => e.Event == "game_finished");
    }

    [Fact]
    public void Restart_during_an_attempt_comes_back_home_with_what_the_store_holds()
    {
        // The delegate builds the scene anew at each load, so objects from before and after the
        // restart can be told apart.
        _test.World.Scenes.Add(new SceneSource("tester", w =>
        {
            w.CreateObject("Game").AddComponent<GameManager>();
            w.CreateObject("Wallet").AddComponent<Inventory>();
            w.CreateObject("Tester").AddComponent<TestControl>();
        }));
        _test.World.LoadSceneNow(0);
        _test.RunFrames(1);
        var firstManager = _test.World.FindFirst<GameManager>();
        GameEvents.FirstInput();
        _test.World.FindFirst<Inventory>()!.AddMoney(321);
        Assert.Equal(GameState.InGame, GameManager.CurrentState);

        _test.World.FindFirst<TestControl>()!.Restart();
        _test.RunFrames(2);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        // Single proves the old manager is gone, and NotSame that the one left was newly built.
        Assert.NotSame(firstManager, Assert.Single(_test.World.FindAll<GameManager>()));
        Assert.Equal(321, _test.World.FindFirst<Inventory>()!.Money);
    }
}
