/*
 * Checks two small widgets through the static event hub: one test group counts the continue events
 * that a button raises, the other raises game events and reads the level label. Objects are made
 * inside TestWorld.Build, so their components wake together once all are in place. A handler that
 * a test adds to the hub is removed in a finally block, because disposing the world fails if any
 * handler is left.
 */
using Squeaky.Game.Tests.Level;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>The continue button and the level label on a real headless world.</summary>
public sealed class ScreenWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no stored level or log line carries
    /// over.
    /// </summary>
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_continue_button_raises_continue_once_per_click()
    {
        var button = _test.Build(w =>
        {
            var canvas = w.CreateObject("Page");
            canvas.AddComponent<Canvas>();
            var obj = w.CreateObject("Continue", canvas.Transform);
            obj.AddComponent<UIRect>();
            var b = obj.AddComponent<Button>();
            obj.AddComponent<EndGameContinueButton>();
            return b;
        });
        var continues = 0;
        void Count() => continues++;
        GameEvents.OnClickedEndGameContinueButton += Count;
        try
        {
            Assert.True(button.Click());
            Assert.True(button.Click());
        }
        finally
        {
            GameEvents.OnClickedEndGameContinueButton -= Count;
        }
        Assert.Equal(2, continues);
        Assert.Empty(_test.Errors);
    }

    [Fact]
    public void A_continue_component_without_a_button_logs_once_and_never_continues()
    {
        var other = _test.Build(w =>
        {
            w.CreateObject("Lonely").AddComponent<EndGameContinueButton>();
            // This button sits on another object, so clicking it shows that the lonely component
            // did not attach itself to a button elsewhere.
            return w.CreateObject("Elsewhere").AddComponent<Button>();
        });
        var continues = 0;
        void Count() => continues++;
        GameEvents.OnClickedEndGameContinueButton += Count;
        try
        {
            // Several frames pass, so an error logged on each frame would appear more than once.
            _test.RunFrames(3);
            other.Click();
        }
        finally
        {
            GameEvents.OnClickedEndGameContinueButton -= Count;
        }
        Assert.Equal(["Cannot get Button Component on Lonely."], _test.Errors);
        Assert.Equal(0, continues);
    }

    /// <summary>
    /// The label shows the stored index plus one, and only a win moves the index: 6 shows "Level
    /// 7", then "Level 8" after a win.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Level 2")]
    [InlineData(0, false, "Level 1")]
    [InlineData(6, true, "Level 8")]
    [InlineData(41, false, "Level 42")]
    [InlineData(int.MaxValue, false, "Level 2147483647")]
    public void The_level_label_counts_from_one_and_changes_on_continue_after_a_win(int stored, bool win, string afterContinue)
    {
        // Stored before the level scene is built, so that the scene starts from this index.
        _test.Prefs.SetInt("LevelIndex", stored);
        LevelScene.Build(_test);
        var label = _test.Build(w =>
        {
            var obj = w.CreateObject("LevelLabel");
            var text = obj.AddComponent<TextLabel>();
            obj.AddComponent<UILevelText>();
            return text;
        });
        _test.RunFrames(1);
        // Adds as long because int.MaxValue + 1 would wrap to a negative number; the label is
        // expected to stop at 2147483647.
        var before = $"Level {Math.Min((long)stored + 1, int.MaxValue)}";
        Assert.Equal(before, label.Text);

        GameEvents.FirstInput();
        if (win) GameEvents.PlayerReachedEndOfLevel();
        else GameEvents.PlayerGameOver();
        // The label waits for the player to come home.
        Assert.Equal(before, label.Text);
        GameEvents.ClickedEndGameContinueButton();

        Assert.Equal(afterContinue, label.Text);
    }
}
