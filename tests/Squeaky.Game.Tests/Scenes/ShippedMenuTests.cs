/*
 * Drives the shipped main scene's menus through their real buttons and reads the results back from
 * labels, preferences and game state. Load stores the starting money, opens the scene and waits
 * out the home page's fade; tests that need another set-up load the scene themselves. The At
 * helpers find objects by fixed path and throw with that path when something is missing. Expected
 * prices come from the scene file itself, so rebalancing the shop does not break the tests.
 */
using Brio.UI;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Scenes;

/// <summary>The menus of the scene the game ships: the fixed paths, the pages' set-up, the shop and the widgets in play.</summary>
public sealed class ShippedMenuTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private void Load(int money = 0)
    {
        // Must be stored before the scene loads, so that the wallet and the shop buttons start
        // from this amount.
        _test.Prefs.SetInt("Money", money);
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        // Past the first Home fade, so the home page takes input.
        _test.RunFrames(12);
    }

    private SceneObject At(string path) => _test.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    private Button ButtonAt(string path) => At(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button at {path}");

    private string TextAt(string path) => At(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Each row ties a path to the component that must sit there. Some lie under the debug panel,
    /// which is inactive at this point, so the lookup has to reach inactive objects as well.
    /// </summary>
    [Theory]
    [InlineData("Menus", typeof(MenuManager))]
    [InlineData("Menus/Home", typeof(GameStateMenuPage))]
    [InlineData("Menus/InGame", typeof(GameStateMenuPage))]
    [InlineData("Menus/EndWin", typeof(GameStateMenuPage))]
    [InlineData("Menus/EndLose", typeof(GameStateMenuPage))]
    [InlineData("Menus/Home/Start", typeof(StartButton))]
    [InlineData("Menus/Home/Level", typeof(UILevelText))]
    [InlineData("Menus/Home/Shop/WaterVolume", typeof(ButtonUpgrade))]
    [InlineData("Menus/Home/Shop/SprayPower", typeof(ButtonUpgrade))]
    [InlineData("Menus/Home/Shop/SprayRadius", typeof(ButtonUpgrade))]
    [InlineData("Menus/Home/Shop/FeverMode", typeof(Button))]
    [InlineData("Menus/EndWin/Continue", typeof(EndGameContinueButton))]
    [InlineData("Menus/EndLose/Continue", typeof(EndGameContinueButton))]
    [InlineData("Menus/Debug/NextLevel", typeof(NextLevel))]
    [InlineData("Menus/Debug/Restart", typeof(TestControl))]
    [InlineData("Menus/Home/Hint", typeof(FTUE))]
    public void The_objects_automation_names_are_where_it_looks(string path, Type component)
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);

        Assert.NotNull(At(path).GetComponent(component));
    }

    [Fact]
    public void The_scene_starts_on_an_open_home_page_with_the_other_pages_hidden_and_nothing_logged_but_the_level()
    {
        Load();

        // ToDictionary throws on a repeated key, so this also proves that no two pages serve the
        // same state.
        var pages = _test.World.FindAll<GameStateMenuPage>().ToDictionary(p => p.GameState);
        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndWin, GameState.EndLose], pages.Keys.Order());
        Assert.True(pages[GameState.Home].GetComponent<CanvasGroup>()!.Interactable);
        // A hidden page keeps its object and has only its canvas disabled, so that is what is
        // checked.
        Assert.All([GameState.InGame, GameState.EndWin, GameState.EndLose],
            state => Assert.False(pages[state].GetComponent<Canvas>()!.Enabled));
        Assert.Empty(_test.Errors);
        Assert.Empty(_test.Warnings);
        Assert.True(ButtonAt("Menus/Home/Start").CanFireNow);
        Assert.Equal("Level 1", TextAt("Menus/Home/Level"));
        // The tester's panel and the recording hand are off unless the program switches them on.
        Assert.False(At("Menus/Debug").ActiveSelf);
        Assert.False(At("PointerHand").ActiveSelf);
    }

    /// <summary>
    /// These names serve both as shop card paths and as the names of the upgrade objects in the
    /// scene file, so the two must match.
    /// </summary>
    private static readonly string[] Cards = ["WaterVolume", "SprayPower", "SprayRadius"];

    /// <summary>The price of each card's first level, as the shipped scene file sets it.</summary>
    private static float[] FirstPrices()
    {
        var scene = System.Text.Json.Nodes.JsonNode.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName))!;
        var upgrades = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Upgrades")!["children"]!.AsArray();
        // Takes each upgrade's first component and the second key of its price curve, [1], then
        // that key's value, [1]. Single throws when a name is missing or repeated. The results
        // follow the order of Cards, so index i means the same card in both arrays.
        return [.. Cards.Select(card => (float)upgrades.Single(o => (string?)o!["name"] == card)!["components"]![0]!["priceCurve"]![1]![1]!)];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(1_000_000)]
    public void The_shop_offers_what_the_stored_money_can_buy(int money)
    {
        // -1, 1 and 2 stand for one less than the cheapest first price, the cheapest and the dearest.
        var prices = FirstPrices();
        // Attribute arguments must be constants, so the price-dependent cases are passed as
        // markers and resolved here. With first prices of 50, 80 and 120, for example, -1 becomes
        // 49, 1 becomes 50 and 2 becomes 120; 0 and 1,000,000 are used as they are.
        var stored = money switch
        {
            -1 => (int)prices.Min() - 1,
            1 => (int)prices.Min(),
            2 => (int)prices.Max(),
            _ => money,
        };
        Load(stored);

        for (var i = 0; i < Cards.Length; i++)
        {
            // Prices are compared without their fraction, and a wallet holding exactly the price
            // can buy.
            Assert.Equal((int)prices[i] <= stored, ButtonAt($"Menus/Home/Shop/{Cards[i]}").CanFireNow);
            Assert.Equal("$" + PriceText.Format(prices[i]), TextAt($"Menus/Home/Shop/{Cards[i]}/Price/Text"));
            Assert.Equal("Lvl 0", TextAt($"Menus/Home/Shop/{Cards[i]}/Level"));
        }
        // The fever button does not depend on the wallet: it must be live in each of these cases,
        // even with no money.
        Assert.True(ButtonAt("Menus/Home/Shop/FeverMode").CanFireNow);
    }

    [Fact]
    public void Buying_through_the_shop_button_raises_the_level_charges_the_shown_price_and_grows_the_tank()
    {
        Load(100_000);
        var controller = _test.World.FindFirst<UpgradeManager>()!.Upgrades[UpgradeType.WaterVolume];
        // Taken before the click, because afterwards the same call returns the price of the
        // following level.
        var shown = controller.GetNextPrice();
        var tank = _test.World.FindFirst<WaterManager>()!;
        var before = tank.MaxTimeWater;

        Assert.True(ButtonAt("Menus/Home/Shop/WaterVolume").Click());

        // The charge is the whole-number part of the price, matching the comparison that enables
        // the button.
        Assert.Equal(100_000 - (int)shown, _test.Prefs.GetInt("Money", -1));
        Assert.Equal(1, _test.Prefs.GetInt("Upgrade_WaterVolume_Value", -1));
        Assert.Equal("Lvl 1", TextAt("Menus/Home/Shop/WaterVolume/Level"));
        Assert.Equal("$" + PriceText.Format(controller.GetNextPrice()), TextAt("Menus/Home/Shop/WaterVolume/Price/Text"));
        Assert.True(tank.MaxTimeWater > before);
        // The purchase changes the tank at once, but the gauge needs a frame to follow it.
        _test.RunFrames(1);
        // The locked part of the gauge starts where the bigger tank now ends.
        var locked = At("Menus/InGame/WaterBar/WaterGauge/Locked").GetComponent<UIRect>()!;
        var gauge = At("Menus/InGame/WaterBar/WaterGauge").GetComponent<Slider>()!;
        // The anchor is a fraction of the gauge's width: a 20-second tank on a gauge of 40 would
        // put it at 0.5.
        Assert.Equal(tank.MaxTimeWater / gauge.MaxValue, locked.anchorMin.X, 4);
    }

    [Fact]
    public void Start_opens_the_game_page_stops_the_hint_and_shows_the_testers_panel_when_it_is_on()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        // Switched on before the frames run, so the panel is already active when the home state
        // decides which of its buttons show.
        At("Menus/Debug").SetActive(true);
        _test.RunFrames(12);
        var hint = At("Menus/Home/Hint").GetComponent<Animator>()!;
        Assert.Equal("swipe", hint.CurrentState);
        // Even with the panel on, this button stays hidden at home; it appears during an attempt
        // and is hidden again after Continue.
        Assert.False(At("Menus/Debug/NextLevel").ActiveSelf);

        Assert.True(ButtonAt("Menus/Home/Start").Click());
        _test.RunFrames(12);

        Assert.Equal(GameState.InGame, GameManager.CurrentState);
        Assert.Equal("hidden", hint.CurrentState);
        Assert.True(ButtonAt("Menus/Debug/NextLevel").CanFireNow);
        Assert.False(ButtonAt("Menus/Home/Start").CanFireNow);

        Assert.True(ButtonAt("Menus/Debug/NextLevel").Click());
        _test.RunFrames(12);
        Assert.Equal(GameState.EndWin, GameManager.CurrentState);
        // The win empties the wallet, so the amount shown is compared with what was taken out and
        // not with the current money.
        Assert.Equal("$" + _test.World.FindFirst<Inventory>()!.EmptiedOnWin, TextAt("Menus/EndWin/Card/Wallet/Amount"));
        Assert.True(ButtonAt("Menus/EndWin/Continue").Click());
        _test.RunFrames(12);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Equal("Level 2", TextAt("Menus/Home/Level"));
        Assert.False(At("Menus/Debug/NextLevel").ActiveSelf);
        // The hint played once; a second attempt does not bring it back.
        Assert.Equal("hidden", hint.CurrentState);
    }

    [Fact]
    public void The_completion_gauge_marks_the_win_threshold_and_reads_the_cleaned_share()
    {
        Load();
        // Read from the running game, so the marker and the lose card's text are checked against
        // the rule that decides the win. A threshold of 0.8 would read "Goal 80%".
        var threshold = _test.World.FindFirst<CompletionManager>()!.MinCompletionToWin;
        Assert.Equal(threshold, At("Menus/InGame/CompletionBar/Goal").GetComponent<UIRect>()!.anchorMin.X);
        Assert.Equal($"Goal {MathF.Round(threshold * 100)}%", TextAt("Menus/EndLose/Card/Goal"));

        // Set straight on the slider, with no washing; one frame then lets both labels pick it up,
        // and 0.734 rounds to 73%.
        At("Menus/InGame/CompletionBar/CompletionGauge").GetComponent<Slider>()!.Value = 0.734f;
        _test.RunFrames(1);

        Assert.Equal("73%", TextAt("Menus/InGame/CompletionBar/Percent"));
        Assert.Equal("73%", TextAt("Menus/EndLose/Card/Cleaned"));
    }
}
