/*
 * Checks how the player's settings are read from the stored preferences, corrected, changed,
 * announced and kept over a restart. Each test builds a TestWorld, which opens the preference
 * store over a data folder, and asks that world for its GameSettings service. A test that needs
 * stored values writes prefs.json before it builds the world, because the store is opened in the
 * world's constructor. Results are read from the service's properties, from the raw integers in
 * the store and from the captured log.
 */
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Logging;

namespace Squeaky.Game.Tests.Settings;

public sealed class GameSettingsTests
{
    /// <summary>
    /// Replaces the whole file, so the text must be a complete JSON object.
    /// </summary>
    private static void WritePrefs(string folder, string json) => File.WriteAllText(Path.Combine(folder, "prefs.json"), json);

    /// <summary>
    /// The random suffix gives each call its own empty folder. A TestWorld given the folder deletes
    /// it when disposed.
    /// </summary>
    private static string NewFolder() => Directory.CreateTempSubdirectory("squeaky-settings-").FullName;

    [Fact]
    public void Without_stored_values_every_setting_has_its_default_and_nothing_is_logged()
    {
        using var test = new TestWorld();
        var settings = test.World.Service<GameSettings>();

        // Sensitivity and volume are read here as factors, while the store holds percent: the
        // default of 100 reads as 1.
        Assert.Equal(1f, settings.DragSensitivity);
        Assert.Equal(1f, settings.Volume);
        Assert.False(settings.ReducedMotion);
        Assert.False(settings.HighContrastGrime);
        Assert.True(settings.LastDirtHelp);
        Assert.False(settings.FullScreen);
        Assert.Equal(30, settings.FrameRate);
        // A missing key is not a bad value, so falling back to a default here must log no warning.
        Assert.Empty(test.Log.Entries);
        Assert.Same(settings, test.World.Service<GameSettings>());
    }

    /// <summary>
    /// The rows sit on the edges of each range and just outside them, such as 49, 50, 200 and 201
    /// for the drag sensitivity. The frame rate can fail in two ways with different texts: 45 lies
    /// within 30..60 but is neither allowed value, while 120 is out of range. The warnings are
    /// compared as whole lines, so any change of wording has to be made here too.
    /// </summary>
    public static TheoryData<string, int, string?> StoredValues => new()
    {
        // key, stored, expected warning (null: the value is taken)
        { GameSettings.DragSensitivityKey, 50, null },
        { GameSettings.DragSensitivityKey, 200, null },
        { GameSettings.DragSensitivityKey, 49, "settings: Settings_DragSensitivity holds 49, outside 50..200; using 100" },
        { GameSettings.DragSensitivityKey, 201, "settings: Settings_DragSensitivity holds 201, outside 50..200; using 100" },
        { GameSettings.DragSensitivityKey, 0, "settings: Settings_DragSensitivity holds 0, outside 50..200; using 100" },
        { GameSettings.VolumeKey, 0, null },
        { GameSettings.VolumeKey, 100, null },
        { GameSettings.VolumeKey, -1, "settings: Settings_Volume holds -1, outside 0..100; using 100" },
        { GameSettings.VolumeKey, int.MaxValue, "settings: Settings_Volume holds 2147483647, outside 0..100; using 100" },
        { GameSettings.ReducedMotionKey, 1, null },
        { GameSettings.ReducedMotionKey, 2, "settings: Settings_ReducedMotion holds 2, outside 0..1; using 0" },
        { GameSettings.HighContrastGrimeKey, 1, null },
        { GameSettings.HighContrastGrimeKey, -7, "settings: Settings_HighContrastGrime holds -7, outside 0..1; using 0" },
        { GameSettings.LastDirtHelpKey, 0, null },
        { GameSettings.LastDirtHelpKey, int.MinValue, "settings: Settings_LastDirtHelp holds -2147483648, outside 0..1; using 1" },
        { GameSettings.FullScreenKey, 1, null },
        { GameSettings.FullScreenKey, 3, "settings: Settings_FullScreen holds 3, outside 0..1; using 0" },
        { GameSettings.FrameRateKey, 30, null },
        { GameSettings.FrameRateKey, 60, null },
        { GameSettings.FrameRateKey, 45, "settings: Settings_FrameRate holds 45, neither 30 nor 60; using 30" },
        { GameSettings.FrameRateKey, 120, "settings: Settings_FrameRate holds 120, outside 30..60; using 30" },
        { GameSettings.FrameRateKey, 0, "settings: Settings_FrameRate holds 0, outside 30..60; using 30" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_is_taken_when_in_range_and_falls_back_to_the_default_with_one_warning_otherwise(
        string key, int stored, string? warning)
    {
        var folder = NewFolder();
        // With two dollar signs only doubled braces are filled in and single ones stay literal:
        // the volume key with 0 gives {"Settings_Volume":0,"Money":12}. Money is an unrelated
        // entry that must come through a bad setting unharmed.
        WritePrefs(folder, $$"""{"{{key}}":{{stored}},"Money":12}""");
        using var test = new TestWorld(dataDirectory: folder);

        var settings = test.World.Service<GameSettings>();
        // Brings each setting back to the integer form of the store, switches as 1 or 0, so that
        // one comparison serves every row. The last arm stands for LastDirtHelp, so a new key
        // added to the table without its own arm would be compared with the wrong setting.
        int read = key switch
        {
            GameSettings.DragSensitivityKey => settings.DragSensitivityPercent,
            GameSettings.VolumeKey => settings.VolumePercent,
            GameSettings.ReducedMotionKey => settings.ReducedMotion ? 1 : 0,
            GameSettings.HighContrastGrimeKey => settings.HighContrastGrime ? 1 : 0,
            GameSettings.FullScreenKey => settings.FullScreen ? 1 : 0,
            GameSettings.FrameRateKey => settings.FrameRate,
            _ => settings.LastDirtHelp ? 1 : 0,
        };

        if (warning is null)
        {
            Assert.Equal(stored, read);
            Assert.Empty(test.Log.Entries);
        }
        else
        {
            // The last arm covers the three switches that are off by default.
            var fallback = key switch
            {
                GameSettings.DragSensitivityKey or GameSettings.VolumeKey => 100,
                GameSettings.LastDirtHelpKey => 1,
                GameSettings.FrameRateKey => 30,
                _ => 0,
            };
            Assert.Equal(fallback, read);
            Assert.Equal([warning], test.Log.Lines(LogLevel.Warning));
            // Counts entries of every level, so an extra line at another level fails the test as
            // well.
            Assert.Single(test.Log.Entries);
        }
        // The rest of the player's progress is untouched by a bad setting.
        Assert.Equal(12, test.Prefs.GetInt("Money", 0));
    }

    [Fact]
    public void Setting_a_value_clamps_it_stores_it_as_an_integer_and_announces_only_real_changes()
    {
        using var test = new TestWorld();
        var settings = test.World.Service<GameSettings>();
        var changes = 0;
        settings.Changed += () => changes++;

        // Five of the seven calls change something. 500 is clamped to 200 and -3 to 0, both away
        // from the default 100, and three switches leave their defaults. The second
        // SetLastDirtHelp(false) and the volume of 0 match what is already held, so they must not
        // be announced.
        settings.SetDragSensitivityPercent(500);
        settings.SetVolumePercent(-3);
        settings.SetReducedMotion(true);
        settings.SetHighContrastGrime(true);
        settings.SetLastDirtHelp(false);
        settings.SetLastDirtHelp(false);
        settings.SetVolumePercent(0);

        Assert.Equal(5, changes);
        Assert.Equal(2f, settings.DragSensitivity);
        Assert.Equal(0f, settings.Volume);
        // The fallback of -1 lies outside each setting's range, so a key that was never written
        // cannot pass for a stored value.
        Assert.Equal(200, test.Prefs.GetInt(GameSettings.DragSensitivityKey, -1));
        Assert.Equal(0, test.Prefs.GetInt(GameSettings.VolumeKey, -1));
        Assert.Equal(1, test.Prefs.GetInt(GameSettings.ReducedMotionKey, -1));
        Assert.Equal(1, test.Prefs.GetInt(GameSettings.HighContrastGrimeKey, -1));
        Assert.Equal(0, test.Prefs.GetInt(GameSettings.LastDirtHelpKey, -1));
    }

    [Fact]
    public void Settings_survive_a_won_level_and_a_restart_of_the_game()
    {
        var folder = NewFolder();
        var next = NewFolder();
        // The first world has to be disposed before the second is built, since the event hub is
        // static and disposal checks that no handlers remain on it.
        using (var test = new TestWorld(dataDirectory: folder))
        {
            test.World.Scenes.Add(GameScenes.Main());
            test.World.LoadSceneNow(0);
            test.RunFrames(2);
            var settings = test.World.Service<GameSettings>();
            settings.SetDragSensitivityPercent(150);
            settings.SetVolumePercent(35);
            settings.SetReducedMotion(true);
            settings.SetHighContrastGrime(true);
            settings.SetLastDirtHelp(false);
            test.Prefs.SetInt("Money", 40);

            GameEvents.FirstInput();
            GameEvents.PlayerReachedEndOfLevel();
            test.RunFrames(1);

            Assert.Equal(GameState.EndWin, GameManager.CurrentState);
            // The win resets Money from 40 to 0 and moves LevelIndex to 1 in the same store that
            // holds the settings. This shows that progress really was rewritten before the
            // settings are checked for survival.
            Assert.Equal(0, test.Prefs.GetInt("Money", -1));
            Assert.Equal(1, test.Prefs.GetInt("LevelIndex", -1));
            // A clean quit flushes; the next start reads the file (the test world removes its own folder).
            test.Prefs.Flush();
            test.Prefs.WaitForWrites();
            // Has to come after the wait, so that the file is complete, and before the block ends,
            // which deletes the source folder.
            File.Copy(Path.Combine(folder, "prefs.json"), Path.Combine(next, "prefs.json"));
        }

        using var restarted = new TestWorld(dataDirectory: next);
        var again = restarted.World.Service<GameSettings>();
        // The stored percents come back as factors: 150 as 1.5 and 35 as 0.35.
        Assert.Equal(1.5f, again.DragSensitivity);
        Assert.Equal(0.35f, again.Volume);
        Assert.True(again.ReducedMotion);
        Assert.True(again.HighContrastGrime);
        Assert.False(again.LastDirtHelp);
        Assert.Equal(1, restarted.Prefs.GetInt("LevelIndex", -1));
    }
}
