/*
 * Works the settings page by pressing at laid-out positions, then checks what the player would see
 * and what is stored. The nested Game helper builds a TestWorld, loads the main scene and runs
 * frames until home has settled. Its Tap methods find an object's rectangle, press and release
 * there and let frames pass. The page starts closed, so each test taps the settings button on home
 * before it reads the page's components by scene path, the GameSettings service or the
 * preferences.
 */
using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Settings;

/// <summary>The settings page of the shipped scene, worked with the pointer through the real routing.</summary>
public sealed class SettingsPageTests
{
    /// <summary>The shipped scene at home, its fades settled, with the data folder holding the given prefs file.</summary>
    private sealed class Game : IDisposable
    {
        private readonly TestWorld _test;

        /// <summary>
        /// Without JSON no prefs file is written and the settings take their defaults. The file has
        /// to exist before the TestWorld is built, because that opens the store.
        /// </summary>
        public Game(string? prefsJson = null)
        {
            var folder = Directory.CreateTempSubdirectory("squeaky-settings-page-").FullName;
            if (prefsJson is not null) File.WriteAllText(Path.Combine(folder, "prefs.json"), prefsJson);
            _test = new TestWorld(dataDirectory: folder);
            _test.World.Scenes.Add(GameScenes.Main());
            _test.World.LoadSceneNow(0);
            // A page that is still fading takes no input, so a tap made before the fades end would
            // be lost.
            _test.RunFrames(15);
        }

        public World World => _test.World;

        public TestWorld Test => _test;

        /// <summary>
        /// Looked up by path at each use. A renamed object or a missing component shows up as a
        /// null reference in the test that asks for it.
        /// </summary>
        public SettingsPage Page => World.FindByPath("Menus/Settings")!.GetComponent<SettingsPage>()!;

        public CanvasGroup Group => World.FindByPath("Menus/Settings")!.GetComponent<CanvasGroup>()!;

        public GameSettings Settings => World.Service<GameSettings>();

        public ScreenRect RectOf(string path)
        {
            var layout = World.Service<UiLayout>();
            // Lays out again first, so the rectangle matches the scene as it is now and not as it
            // was at the last layout.
            layout.Update();
            Assert.True(layout.TryFind(World.FindByPath(path)!, out var element), $"{path} is not laid out");
            return element.Rect;
        }

        /// <summary>Presses and releases where a player would, a frame each, then lets a fade finish.</summary>
        public void Tap(Vector2 at)
        {
            _test.Host.Pointer.Press(at);
            _test.RunFrames(1);
            _test.Host.Pointer.Release(at);
            _test.RunFrames(10);
        }

        public void Tap(string path) => Tap(RectOf(path).Center);

        public T Get<T>(string path) where T : class => World.FindByPath(path)!.GetComponent<T>()!;

        public void Dispose() => _test.Dispose();
    }

    [Fact]
    public void The_page_names_the_build_in_small_type_below_its_buttons()
    {
        using var game = new Game();
        game.Tap("Menus/Home/Settings");

        var label = game.Get<TextLabel>("Menus/Settings/Version");
        // Asks for the name, a version without spaces and one more unspaced text in parentheses.
        // The next check ties the label to the version of the running build.
        Assert.Matches(@"^Squeaky \S+ \(\S+\)$", label.Text);
        Assert.Contains(Squeaky.Platform.Hosting.BuildInfo.Version, label.Text, StringComparison.Ordinal);
        Assert.True(label.fontSize < game.Get<TextLabel>("Menus/Settings/Back/Text").fontSize);
        var version = game.RectOf("Menus/Settings/Version");
        var back = game.RectOf("Menus/Settings/Back");
        // Y grows upwards with 0 at the bottom of the screen, so "below" means that the top edge
        // of the version line lies under the bottom edge of the button.
        Assert.True(version.Max.Y < back.Min.Y, $"the version line {version} sits below the back button {back}");
        Assert.True(version.Min.Y >= 0, $"the version line {version} is on screen");
    }

    [Fact]
    public void The_gear_opens_the_page_over_home_and_back_closes_it_and_saves()
    {
        using var game = new Game();
        Assert.False(game.Page.IsOpen);
        // A closed page has its canvas switched off, not merely an alpha of 0.
        Assert.False(game.World.FindByPath("Menus/Settings")!.GetComponent<Canvas>()!.Enabled);

        game.Tap("Menus/Home/Settings");
        Assert.True(game.Page.IsOpen);
        Assert.Equal(1f, game.Group.Alpha);
        Assert.True(game.Group.Interactable);

        // The page covers home: a press where the start button is does not start an attempt.
        game.Tap("Menus/Home/Start");
        Assert.Equal(GameState.Home, GameManager.CurrentState);

        game.Tap("Menus/Settings/Card/ReducedMotion/Toggle");
        Assert.True(game.Settings.ReducedMotion);
        game.Tap("Menus/Settings/Back");

        Assert.False(game.Page.IsOpen);
        Assert.Equal(0f, game.Group.Alpha);
        Assert.False(game.World.FindByPath("Menus/Settings")!.GetComponent<Canvas>()!.Enabled);
        // The test never flushes by itself. Reading 1 from a store freshly opened on the file
        // therefore shows that closing the page sent the change to disk.
        Assert.Equal(1, game.Test.ReopenPrefs().GetInt(GameSettings.ReducedMotionKey, -1));

        // The same press that did nothing under the open page now starts an attempt, so the closed
        // page no longer catches the pointer.
        game.Tap("Menus/Home/Start");
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
    }

    /// <summary>
    /// The sensitivity slider spans 50 to 200, so its middle is 50 + 0.5 * 150 = 125, shown as
    /// "1.25x". A straight line would give 198.5 at 0.99, but the row expects the full 200. A
    /// volume of 0 is shown as a word instead of "0%".
    /// </summary>
    public static TheoryData<string, float, string, int> SliderPresses => new()
    {
        // slider, where along it (0 left, 1 right), value label, stored percent
        { "DragSensitivity", 0f, "0.5x", 50 },
        { "DragSensitivity", 0.99f, "2.0x", 200 },
        { "DragSensitivity", 0.5f, "1.25x", 125 },
        { "Volume", 0f, "Muted", 0 },
        { "Volume", 0.4f, "40%", 40 },
    };

    [Theory]
    [MemberData(nameof(SliderPresses))]
    public void A_press_along_a_slider_sets_the_setting_and_its_label(string row, float along, string label, int percent)
    {
        using var game = new Game();
        game.Tap("Menus/Home/Settings");
        var rect = game.RectOf($"Menus/Settings/Card/{row}/Slider");

        // The position is a share of the slider's width: on a slider 200 wide that starts at x =
        // 100, 0.4 presses at x = 180. The vertical centre keeps the press on the slider.
        game.Tap(new Vector2(rect.Min.X + rect.Size.X * along, rect.Center.Y));

        Assert.Equal(percent, row == "Volume" ? game.Settings.VolumePercent : game.Settings.DragSensitivityPercent);
        Assert.Equal(label, game.World.FindByPath($"Menus/Settings/Card/{row}/Value")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Opened_after_a_restart_the_page_shows_what_was_stored()
    {
        // The four stored values all differ from their defaults, so a page that showed defaults
        // would fail. ReducedMotion is left out and has to show its default, off.
        using var restarted = new Game(
            """{"Settings_DragSensitivity":150,"Settings_Volume":0,"Settings_HighContrastGrime":1,"Settings_LastDirtHelp":0}""");
        restarted.Tap("Menus/Home/Settings");

        string Text(string path) => restarted.World.FindByPath(path)!.GetComponent<TextLabel>()!.Text;
        bool On(string row) => restarted.World.FindByPath($"Menus/Settings/Card/{row}/Toggle")!.GetComponent<Toggle>()!.IsOn;
        Assert.Equal("1.5x", Text("Menus/Settings/Card/DragSensitivity/Value"));
        Assert.Equal("Muted", Text("Menus/Settings/Card/Volume/Value"));
        Assert.False(On("ReducedMotion"));
        Assert.True(On("HighContrastGrime"));
        Assert.False(On("LastDirtHelp"));
        // 150 within 50..200 is (150 - 50) / 150 = 2/3 of the way, compared to four decimals
        // because the values are floats.
        Assert.Equal(2f / 3f, restarted.World.FindByPath("Menus/Settings/Card/DragSensitivity/Slider")!.GetComponent<Slider>()!.NormalizedValue, 4);
    }

    [Fact]
    public void Showing_the_stored_values_never_writes_them_back_even_through_a_slider_whose_range_does_not_hold_them()
    {
        using var game = new Game("""{"Settings_DragSensitivity":150,"Settings_Volume":40}""");
        foreach (var row in new[] { "DragSensitivity", "Volume" })
        {
            // Gives the sliders a range that cannot hold the stored percents. If the page passed
            // 150 to a slider still limited to 0..1, the value would be cut to 1, and a change
            // reported from that could overwrite the setting.
            var slider = game.Get<Slider>($"Menus/Settings/Card/{row}/Slider");
            (slider.minValue, slider.maxValue, slider.value) = (0f, 1f, 0f);
        }

        game.Tap("Menus/Home/Settings");

        Assert.Equal((150, 40), (game.Settings.DragSensitivityPercent, game.Settings.VolumePercent));
        Assert.Equal(150, game.World.Prefs.GetInt("Settings_DragSensitivity", 0));
        Assert.Equal(40, game.World.Prefs.GetInt("Settings_Volume", 0));
        // Two thirds is only possible if opening the page put the range back to 50..200 along with
        // the value.
        Assert.Equal(2f / 3f, game.Get<Slider>("Menus/Settings/Card/DragSensitivity/Slider").NormalizedValue, 4);
    }
}
