/*
 * Drives GameManager through the static GameEvents and checks the state it holds, the
 * announcements it makes, the warnings it logs and when preferences reach storage. BuildScene puts
 * a manager and a StateRecorder on separate objects, and the recorder's list is the evidence for
 * the order of states. A frame has to run before events are raised, because the manager enters
 * Home only in its first frame. Some tests shuffle the hook order with fixed seeds to show that
 * the result does not depend on which object goes first.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

public sealed class GameManagerTests
{
    /// <summary>
    /// Has to match the logged warning word for word, since the tests compare whole lines.
    /// </summary>
    private static string AlreadyCurrent(string state) => $"Cannot set GameState to '{state}', it is already the current GameState.";

    [Theory]
    [InlineData(false, 1ul)]
    [InlineData(true, 1ul)]
    [InlineData(true, 7ul)]
    [InlineData(true, 42ul)]
    public void Start_enters_home_once_and_sets_thirty_frames_per_second(bool shuffle, ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = shuffle, Seed = seed });
        var (_, recorder) = BuildScene(testWorld);
        // Starts from a different rate, so the 30 read below can only have been set during the
        // frame.
        testWorld.World.Time.TargetFrameRate = 60;

        testWorld.RunFrames(1);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Equal([GameState.Home], recorder.Announced);
        Assert.Equal(30, testWorld.World.Time.TargetFrameRate);
        Assert.Empty(testWorld.Log.Entries);

        // Further frames must not announce Home again.
        testWorld.RunFrames(3);
        Assert.Equal([GameState.Home], recorder.Announced);
    }

    [Fact]
    public void Before_its_first_frame_the_state_is_none()
    {
        using var testWorld = new TestWorld();
        var (_, recorder) = BuildScene(testWorld);

        // The manager exists here, so reading None logs nothing; without a manager the same value
        // comes with an error.
        Assert.Equal(GameState.None, GameManager.CurrentState);
        Assert.Empty(recorder.Announced);
        Assert.Empty(testWorld.Log.Entries);
    }

    [Fact]
    public void FirstInput_twice_changes_once_and_warns_that_InGame_is_current()
    {
        using var testWorld = new TestWorld();
        var (_, recorder) = BuildScene(testWorld);
        testWorld.RunFrames(1);

        GameEvents.FirstInput();
        // The second call asks for the state that is already current: it adds a warning but no
        // announcement.
        GameEvents.FirstInput();

        Assert.Equal([GameState.Home, GameState.InGame], recorder.Announced);
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
        Assert.Equal([AlreadyCurrent("InGame")], testWorld.Warnings);
    }

    [Theory]
    [InlineData(true, "EndWin")]
    [InlineData(false, "EndLose")]
    public void An_end_that_is_already_current_warns_and_still_flushes(bool won, string endState)
    {
        using var testWorld = new TestWorld();
        var (_, recorder) = BuildScene(testWorld);
        // Counting starts before the first frame, so a flush on entering Home would show up in the
        // totals too.
        var flushes = CountFlushes(testWorld);
        testWorld.RunFrames(1);
        GameEvents.FirstInput();
        End(won);
        Assert.Equal(1, flushes());
        // Written after the first flush, so only the second end can carry this value into storage.
        testWorld.Prefs.SetInt("Money", 12);

        // The repeated end changes no state and announces nothing, yet it must flush again, or
        // money earned since the first end would stay in memory only.
        End(won);

        Assert.Equal(Enum.Parse<GameState>(endState), GameManager.CurrentState);
        Assert.Equal([GameState.Home, GameState.InGame, Enum.Parse<GameState>(endState)], recorder.Announced);
        Assert.Equal([AlreadyCurrent(endState)], testWorld.Warnings);
        Assert.Equal(2, flushes());
        // Reads through reopened preferences, which show what was flushed and not what is merely
        // set in memory.
        Assert.Equal(12, testWorld.ReopenPrefs().GetInt("Money", 0));
    }

    [Fact]
    public void Handlers_of_the_announcement_read_the_new_state()
    {
        using var testWorld = new TestWorld();
        var (_, recorder) = BuildScene(testWorld);
        testWorld.RunFrames(1);

        GameEvents.FirstInput();
        GameEvents.PlayerReachedEndOfLevel();
        GameEvents.ClickedEndGameContinueButton();

        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndWin, GameState.Home], recorder.Announced);
        // The recorder reads CurrentState inside each handler call. If the manager announced
        // before storing the new state, the second list would lag one behind: None, Home, InGame,
        // EndWin.
        Assert.Equal(recorder.Announced, recorder.ReadDuringAnnouncement);
    }

    [Theory]
    [InlineData(false, 1ul)]
    [InlineData(true, 3ul)]
    [InlineData(true, 11ul)]
    public void A_lost_attempt_announces_home_InGame_EndLose_home_and_flushes_once(bool shuffle, ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = shuffle, Seed = seed });
        var (_, recorder) = BuildScene(testWorld);
        var flushes = CountFlushes(testWorld);
        testWorld.RunFrames(1);

        GameEvents.FirstInput();
        testWorld.RunFrames(2);
        // Stored during the attempt without a flush, so the check after the game over shows that
        // the end itself saves it.
        testWorld.Prefs.SetInt("Money", 40);
        GameEvents.PlayerGameOver();
        Assert.Equal(40, testWorld.ReopenPrefs().GetInt("Money", 0));
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndLose, GameState.Home], recorder.Announced);
        Assert.Equal(GameState.Home, GameManager.CurrentState);
        // Only the end of the attempt flushes; entering Home, starting and continuing must not add
        // to the count.
        Assert.Equal(1, flushes());
        Assert.Empty(testWorld.Log.Entries);
    }

    [Fact]
    public void Without_a_GameManager_the_state_is_none_and_the_access_point_says_so()
    {
        using var testWorld = new TestWorld();
        testWorld.Build(w => w.CreateObject("Menus").AddComponent<StateRecorder>());
        testWorld.RunFrames(1);

        // Nothing is announced in this scene, so the recorder never reads the state and the one
        // expected error comes from this read.
        Assert.Equal(GameState.None, GameManager.CurrentState);
        Assert.Equal(["Instance of type GameManager is null."], testWorld.Errors);
    }

    [Fact]
    public void A_disabled_GameManager_no_longer_follows_the_events()
    {
        using var testWorld = new TestWorld();
        var (manager, recorder) = BuildScene(testWorld);
        testWorld.RunFrames(1);

        // Both events raised while the manager is disabled must be lost, not queued. Had they been
        // followed, the record would read Home, InGame, EndLose, InGame.
        manager.Enabled = false;
        GameEvents.FirstInput();
        GameEvents.PlayerGameOver();
        // Enabling again brings the subscription back without entering Home a second time, so the
        // next input moves straight on to InGame.
        manager.Enabled = true;
        GameEvents.FirstInput();

        Assert.Equal([GameState.Home, GameState.InGame], recorder.Announced);
    }

    [Fact]
    public void HighScore_reads_its_default_and_stores_without_flushing()
    {
        using var testWorld = new TestWorld();
        var (manager, _) = BuildScene(testWorld);
        testWorld.RunFrames(1);
        Assert.Equal(0, manager.HighScore);

        manager.HighScore = 250;

        Assert.Equal(250, manager.HighScore);
        // The key was absent until now, so a default of -1 tells a stored value from a missing
        // one. The live preferences give 250 while the reopened ones still give -1, as setting the
        // score does not flush.
        Assert.Equal(250, testWorld.Prefs.GetInt("HighScore", -1));
        Assert.Equal(-1, testWorld.ReopenPrefs().GetInt("HighScore", -1));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Start_takes_the_players_frame_rate_and_a_change_of_the_setting_applies_at_once(int stored)
    {
        using var testWorld = new TestWorld();
        // Has to be stored before the first frame, when the rate is taken from the settings.
        testWorld.Prefs.SetInt(Squeaky.Game.Settings.GameSettings.FrameRateKey, stored);
        testWorld.Build(w =>
        {
            var manager = w.CreateObject("GameManager");
            manager.AddComponent<GameManager>();
            manager.AddComponent<Squeaky.Game.Settings.FrameRateFollower>();
            return manager;
        });

        testWorld.RunFrames(1);
        Assert.Equal(stored, testWorld.World.Time.TargetFrameRate);

        // Picks the rate that is not in use, so the change can be seen: 30 becomes 60 and 60
        // becomes 30. No frame runs between setting and reading, which is what makes the change
        // immediate.
        var other = stored == 30 ? 60 : 30;
        testWorld.World.Service<Squeaky.Game.Settings.GameSettings>().SetFrameRate(other);
        Assert.Equal(other, testWorld.World.Time.TargetFrameRate);
    }

    private static (GameManager Manager, StateRecorder Recorder) BuildScene(TestWorld testWorld) =>
        testWorld.Build(w => (w.CreateObject("GameManager").AddComponent<GameManager>(),
            w.CreateObject("Menus").AddComponent<StateRecorder>()));

    /// <summary>
    /// Returns a function and not a number, so a test can read the running count at several points.
    /// </summary>
    private static Func<int> CountFlushes(TestWorld testWorld)
    {
        var count = 0;
        testWorld.Prefs.Flushed += () => count++;
        return () => count;
    }

    /// <summary>
    /// Raises the event that ends an attempt: reaching the end of the level leads to EndWin, a game
    /// over to EndLose.
    /// </summary>
    private static void End(bool won)
    {
        if (won) GameEvents.PlayerReachedEndOfLevel();
        else GameEvents.PlayerGameOver();
    }
}
