/*
 * Plays the shipped main scene headlessly up to a win, then checks the rinse, the stored totals
 * and the win page. Each test follows one path: Load opens the scene with the debug panel on,
 * Start begins an attempt, DebugWin ends it as won, and Continue returns to the home page. The
 * helpers assert the game state they leave behind, so they must be called in that order. Frames
 * are stepped by hand, and waits are counted at 30 frames a second. xUnit builds a new instance
 * for each test, so each has its own TestWorld.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Progress;

/// <summary>The win in the shipped scene: the rinse, the booked progress, the win page's lines and the stars.</summary>
public sealed class ShippedWinTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private void Load()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        // The shipped scene leaves this panel inactive, and DebugWin presses a button inside it.
        At("Menus/Debug").SetActive(true);
        // Twelve frames take the home page past its opening fade; before that its Start button
        // would not accept the click.
        _test.RunFrames(12);
    }

    /// <summary>
    /// Throws with the path in the message, so a moved or renamed object is reported by name and
    /// not as a null reference.
    /// </summary>
    private SceneObject At(string path) => _test.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    private string TextAt(string path) => At(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Looked up afresh on each use, because the level's model can change between attempts; Single
    /// throws unless exactly one is present.
    /// </summary>
    private PaintableModel Model => _test.World.FindAll<PaintableModel>().Single();

    private void Start()
    {
        Assert.True(At("Menus/Home/Start").GetComponent<Button>()!.Click());
        _test.RunFrames(12);
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
    }

    /// <summary>
    /// Wins through the tester's button, so the model is still dirty. Only one frame is run, which
    /// leaves the rinse and the win card at their very beginning for the caller to follow.
    /// </summary>
    private void DebugWin()
    {
        Assert.True(At("Menus/Debug/NextLevel").GetComponent<Button>()!.Click());
        _test.RunFrames(1);
        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
    }

    private void Continue()
    {
        // The win page has to finish fading in before its button can be clicked; the second wait
        // does the same for the home page.
        _test.RunFrames(12);
        Assert.True(At("Menus/EndWin/Continue").GetComponent<Button>()!.Click());
        _test.RunFrames(12);
        Assert.Equal(GameState.Home, GameManager.CurrentState);
    }

    [Fact]
    public void The_won_model_rinses_clean_over_about_a_second_from_the_top_down()
    {
        Load();
        Start();
        var counter = Model.GetComponent<ChannelCounter>()!;
        // Read before the win, because the rinse lowers this ratio from then on.
        var dirtAtWin = counter.AlphaRatio;
        DebugWin();

        // Index 0 is the frame of the win and index i is i frames later, so at 30 frames a second
        // index 10 is a third of a second, 15 is half a second and the last, 36, is 1.2 seconds.
        var shares = new List<float> { counter.AlphaRatio };
        for (var frame = 0; frame < 36; frame++)
        {
            _test.RunFrames(1);
            shares.Add(counter.AlphaRatio);
        }

        Assert.True(dirtAtWin > 0.5f);
        // Still dirty a third of a second in, part clean at half a second, spotless after the second.
        Assert.True(shares[10] > 0.2f * dirtAtWin, $"{shares[10]} of {dirtAtWin}");
        Assert.InRange(shares[15], 0.01f, dirtAtWin * 0.95f);
        Assert.Equal(0f, shares[^1]);
        // Equal neighbours are allowed, but dirt must not come back between two frames.
        for (var i = 1; i < shares.Count; i++) Assert.True(shares[i] <= shares[i - 1]);
    }

    [Fact]
    public void A_win_books_stars_banked_money_and_levels_won_under_keys_the_next_level_keeps()
    {
        Load();
        Start();
        _test.World.FindFirst<Inventory>()!.AddMoney(300);
        // Read after the money is added, so the expected sums hold whatever the attempt had
        // already earned.
        var wallet = _test.World.FindFirst<Inventory>()!.Money;
        DebugWin();
        _test.RunFrames(1);

        var prefs = _test.ReopenPrefs();
        // A third of a second of a 21 s tank, no part clean: two stars.
        Assert.Equal(2, prefs.GetInt("Stars_Level_0", -1));
        Assert.Equal(2, prefs.GetInt("StarsTotal", -1));
        Assert.Equal(wallet, prefs.GetInt("LifetimeMoney", -1));
        Assert.Equal(1, prefs.GetInt("LevelsWon", -1));
        // The win moves the wallet into the lifetime total, so the spendable money is stored as
        // zero while the card below still shows the amount won.
        Assert.Equal(0, prefs.GetInt("Money", -1));
        Assert.Equal("2 stars", TextAt("Menus/EndWin/Card/StarsWon"));
        Assert.Equal("Best 2 of 3 \u00b7 2 stars in all", TextAt("Menus/EndWin/Card/Best"));
        Assert.Equal("$" + wallet, TextAt("Menus/EndWin/Card/Wallet/Amount"));
        Assert.Equal("Lifetime earnings $" + wallet, TextAt("Menus/EndWin/Card/Lifetime"));
        Assert.Equal(StarRule.Description, TextAt("Menus/EndWin/Card/Rule"));

        Continue();
        Assert.Equal("2", TextAt("Menus/Home/Stars/Count"));
        Start();
        _test.World.FindFirst<Inventory>()!.AddMoney(50);
        // The first win emptied the wallet, so this holds only the second attempt's money and the
        // lifetime total must be the sum of both.
        var second = _test.World.FindFirst<Inventory>()!.Money;
        DebugWin();
        _test.RunFrames(1);

        prefs = _test.ReopenPrefs();
        // Star keys count levels from zero: the second win goes under Stars_Level_1, and the total
        // becomes 2 + 2 = 4.
        Assert.Equal(2, prefs.GetInt("Stars_Level_1", -1));
        Assert.Equal(4, prefs.GetInt("StarsTotal", -1));
        Assert.Equal(wallet + second, prefs.GetInt("LifetimeMoney", -1));
        Assert.Equal(2, prefs.GetInt("LevelsWon", -1));
        Assert.Equal("Lifetime earnings $" + (wallet + second), TextAt("Menus/EndWin/Card/Lifetime"));
    }

    [Fact]
    public void A_model_washed_clean_with_most_of_the_tank_left_wins_three_stars_and_a_best_is_never_lowered()
    {
        // Stored before Load so the game starts with them: three stars already on the second
        // level, none on the first.
        _test.Prefs.SetInt("Stars_Level_1", 3);
        _test.Prefs.SetInt("StarsTotal", 3);
        Load();
        Start();
        Model.ClearAll(Color.Clear);
        // The parts see it as they would after the spray's painting step, before the tracker measures the win.
        _test.World.FindFirst<PartCleanTracker>()!.AfterPainting();
        // No debug button is pressed here; the cleared model alone must bring the win within these
        // frames.
        _test.RunFrames(2);
        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        _test.RunFrames(1);
        Assert.Equal("3 stars!", TextAt("Menus/EndWin/Card/StarsWon"));
        Assert.EndsWith("parts sparkling clean", TextAt("Menus/EndWin/Card/PartsCleaned"));
        Assert.DoesNotContain("0 of", TextAt("Menus/EndWin/Card/PartsCleaned"));
        Continue();

        // Level 1 was already won with three: two now keeps the best and the total.
        Start();
        DebugWin();
        _test.RunFrames(1);
        Assert.Equal("2 stars", TextAt("Menus/EndWin/Card/StarsWon"));
        // The total was 3, the first level's three stars made it 6, and two stars on the second
        // level add nothing to its stored three.
        Assert.Equal("Best 3 of 3 \u00b7 6 stars in all", TextAt("Menus/EndWin/Card/Best"));
        var prefs = _test.ReopenPrefs();
        Assert.Equal(3, prefs.GetInt("Stars_Level_1", -1));
        Assert.Equal(6, prefs.GetInt("StarsTotal", -1));
    }

    [Fact]
    public void Lasting_totals_stop_at_the_largest_int_rather_than_wrap_round()
    {
        // Five below the limit, so the 100 added later must overflow; LevelsWon is at the limit,
        // where even one more win would wrap to a negative number.
        _test.Prefs.SetInt("LifetimeMoney", int.MaxValue - 5);
        _test.Prefs.SetInt("LevelsWon", int.MaxValue);
        Load();
        Start();
        _test.World.FindFirst<Inventory>()!.AddMoney(100);
        DebugWin();
        _test.RunFrames(1);

        var prefs = _test.ReopenPrefs();
        Assert.Equal(int.MaxValue, prefs.GetInt("LifetimeMoney", -1));
        Assert.Equal(int.MaxValue, prefs.GetInt("LevelsWon", -1));
        Assert.Equal("Lifetime earnings $" + int.MaxValue, TextAt("Menus/EndWin/Card/Lifetime"));
    }

    [Fact]
    public void The_card_waits_for_the_rinse_then_the_won_stars_light_up_and_the_rest_stay_grey()
    {
        Load();
        Start();
        DebugWin();
        var card = At("Menus/EndWin/Card").GetComponent<UIRect>()!;
        var celebration = At("Menus/EndWin").GetComponent<WinCelebration>()!;
        // With the frame in DebugWin this is eleven frames after the win, while the rinse is still
        // running, so the card must still be far below its place and the backdrop clear.
        _test.RunFrames(10);
        Assert.True(card.anchoredPosition.Y < -500f);
        Assert.Equal(0f, At("Menus/EndWin/Backdrop").GetComponent<Image>()!.color.A);

        // Length is in seconds; it is turned into frames and rounded up so that the whole
        // celebration has played out.
        _test.RunFrames((int)MathF.Ceiling(celebration.Length * 30f));

        Assert.Equal(30f, card.anchoredPosition.Y, 3);
        var stars = new[] { "Left", "Middle", "Right" }.Select(s => At("Menus/EndWin/Card/Stars/" + s)).ToArray();
        // A debug win on a full tank with no clean part earns two stars, so the first two are lit
        // and the third is not.
        Assert.All(stars[..2], s => Assert.Equal(Color.White, s.GetComponent<Image>()!.color));
        Assert.All(stars[..2], s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));
        Assert.NotEqual(Color.White, stars[2].GetComponent<Image>()!.color);
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(At($"Menus/EndWin/Coins/Coin{i}").ActiveSelf));
    }
}
