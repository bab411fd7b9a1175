/*
 * Drives the cleaning game through short attempts and checks how the share of dirt left turns into
 * gauge value, money, a win and an analytics report. The tests build a CleaningScene in a
 * TestWorld, run a frame, start an attempt, clean a number of mask columns and run a further frame
 * so the game measures the new ratio. The order matters: cleaning changes just the mask, and the
 * results are read after the frame that follows. Game state is read through the static
 * GameManager, while wallet, gauge and completion are read from the scene.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class CompletionManagerTests
{
    /// <summary>
    /// The limit is 1 minus the threshold, on 32 columns. At 0.5, cleaning 16 leaves 16/32 = 0.5
    /// and wins, while cleaning 15 leaves 17/32 = 0.53125 and does not. A threshold of -0.5 puts
    /// the limit at 1.5, so a single cleaned column is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 16, true)]
    [InlineData(0.5f, 15, false)]
    [InlineData(0f, 1, true)]
    [InlineData(-0.5f, 1, true)]
    [InlineData(1f, 31, false)]
    [InlineData(1f, 32, true)]
    public void A_paying_frame_wins_when_the_dirt_left_is_at_or_below_one_minus_the_threshold(
        float minCompletionToWin, int cleanedColumns, bool wins)
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { MinCompletionToWin = minCompletionToWin });
        testWorld.RunFrames(1);
        scene.StartAttempt();
        testWorld.RunFrames(1);

        var dirtLeft = scene.CleanColumns(cleanedColumns);
        testWorld.RunFrames(1);

        Assert.Equal((MaskColumns - cleanedColumns) / (float)MaskColumns, dirtLeft);
        Assert.Equal(wins ? GameState.EndWin : GameState.InGame, GameManager.CurrentState);
        // A win puts the current completion back to 1 at once, but the gauge keeps the fraction
        // reached, so the two disagree after a winning frame.
        Assert.Equal(wins ? 1f : dirtLeft, scene.Completion.CurrentCompletion);
        Assert.Equal(1f - dirtLeft, scene.CompletionGauge.Value);
    }

    /// <summary>
    /// Payments are cut down to whole units, not rounded: 8.875 pays 8 and 7.75 pays 7. Each
    /// payment uses the total cleaned fraction, not the part gained since the last one.
    /// </summary>
    [Fact]
    public void Money_is_paid_only_on_a_new_low_at_the_curve_value_of_the_whole_cleaned_fraction()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        testWorld.RunFrames(1);
        Assert.Equal(0, scene.Wallet.Money);

        scene.CleanColumns(4);
        testWorld.RunFrames(1);
        // The wallet's curve runs from 10 at nothing cleaned to 1 at all clean: 10 - 9 * 0.125 = 8.875.
        Assert.Equal(8, scene.Wallet.Money);
        Assert.Equal(0.125f, scene.CompletionGauge.Value);

        // Frames without a new low pay nothing. Painting the model white then brings the ratio
        // back to 1: the completion follows it up, while the money and the gauge stay at the
        // earlier low of 0.875 dirt left.
        testWorld.RunFrames(2);
        scene.Model.ClearAll(Color.White);
        testWorld.RunFrames(2);
        Assert.Equal(8, scene.Wallet.Money);
        Assert.Equal(0.125f, scene.CompletionGauge.Value);
        Assert.Equal(1f, scene.Completion.CurrentCompletion);

        // Back below the earlier low: pays for the whole quarter now clean, 10 - 9 * 0.25 = 7.75.
        scene.CleanColumns(8);
        testWorld.RunFrames(1);
        Assert.Equal(8 + 7, scene.Wallet.Money);
        Assert.Equal(0.25f, scene.CompletionGauge.Value);
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(12, 19)]
    [InlineData(4, 32)]
    public void A_win_reports_the_cleaned_percentage_of_the_winning_frame_with_the_level_just_played(int levelIndex, int cleanedColumns)
    {
        using var testWorld = new TestWorld();
        // The level is stored before the scene is built, so the attempt is played on it. By the
        // time of the asserts the win has moved LevelIndex on by one, yet the report must still
        // carry the old number.
        testWorld.Prefs.SetInt("LevelIndex", levelIndex);
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        testWorld.RunFrames(1);

        scene.CleanColumns(cleanedColumns);
        testWorld.RunFrames(1);

        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal(true, report.Won);
        // With 19 of 32 columns the score is 59.375, the real cleaned share rather than a flat 100
        // for winning.
        Assert.Equal(cleanedColumns * 100f / MaskColumns, report.Score!.Value, 3);
        Assert.Equal(levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), report.Level);
        Assert.Null(report.Properties);
        Assert.Equal(levelIndex + 1, scene.Levels.LevelIndex);
    }

    [Fact]
    public void The_winning_frame_pays_first_and_the_win_then_empties_the_wallet()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        scene.CleanColumns(4);
        testWorld.RunFrames(1);
        Assert.Equal(8, scene.Wallet.Money);
        // The win empties the wallet, so money cannot prove that the last frame paid. Stopping the
        // effect here means that finding it emitting again shows a second payment.
        scene.MoneyEffect.Stop();

        scene.CleanColumns(20);
        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        Assert.True(scene.MoneyEffect.IsEmitting);
        Assert.Equal(0, scene.Wallet.Money);
        Assert.Equal(20f / MaskColumns, scene.CompletionGauge.Value);
    }

    [Fact]
    public void A_counter_at_zero_on_the_first_measured_frame_pays_for_a_clean_model_and_wins_at_once()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.StartAttempt();
        // The mask is emptied before the attempt has run a frame, so the first ratio measured is
        // already 0. That counts as a new low and as a win in the same frame, with a score of 100.
        scene.Model.ClearAll(Color.Clear);

        testWorld.RunFrames(1);

        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        Assert.True(scene.MoneyEffect.IsEmitting);
        var report = Assert.Single(testWorld.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal((true, 100f), (report.Won, report.Score));
        Assert.Equal(1f, scene.CompletionGauge.Value);
    }

    [Fact]
    public void After_a_loss_and_continue_the_last_ratio_stays_until_the_next_attempt_measures()
    {
        using var testWorld = new TestWorld();
        // A level 0 tank of 0.2 s runs dry after about six frames of 1/30 s, which gives a quick
        // loss well inside the 30 frame limit.
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { WaterVolume = Curve.FromPoints((0, 0.2f), (1, 1)) });
        testWorld.RunFrames(1);
        scene.StartAttempt();
        scene.CleanColumns(8);
        Assert.True(scene.RunUntil(GameState.EndLose, maxFrames: 30));

        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(3);
        // Continuing makes the model fully dirty again, but the completion still holds the 0.75 of
        // the lost attempt. Starting the next attempt does not change it either; its first frame
        // does.
        Assert.Equal(1f, scene.DirtLeft);
        Assert.Equal(0.75f, scene.Completion.CurrentCompletion);

        scene.StartAttempt();
        Assert.Equal(0.75f, scene.Completion.CurrentCompletion);
        testWorld.RunFrames(1);
        Assert.Equal(1f, scene.Completion.CurrentCompletion);
        Assert.Equal(2, testWorld.Infos.Count(line => line == "On start cleaning"));
    }

    [Fact]
    public void A_model_without_a_channel_counter_is_not_measured_and_the_attempt_can_still_be_lost()
    {
        using var testWorld = new TestWorld();
        var scene = CleaningScene.Build(testWorld, new CleaningSetup
        {
            ModelHasCounter = false,
            WaterVolume = Curve.FromPoints((0, 0.2f), (1, 1)),
        });
        testWorld.RunFrames(1);
        scene.StartAttempt();
        // The model is wiped clean, which would win at once if it were measured. Without a counter
        // there is no payment, no gauge movement and no logged error, so the water decides the
        // attempt.
        scene.Model.ClearAll(Color.Clear);

        Assert.True(scene.RunUntil(GameState.EndLose, maxFrames: 30));

        Assert.Equal(0, scene.Wallet.Money);
        Assert.Equal(0f, scene.CompletionGauge.Value);
        Assert.Empty(testWorld.Errors);
    }

    /// <summary>
    /// One column of 32 is 0.03125, which a float holds exactly, so the ratios here can be compared
    /// without a tolerance.
    /// </summary>
    private const int MaskColumns = CleaningScene.MaskColumns;
}
