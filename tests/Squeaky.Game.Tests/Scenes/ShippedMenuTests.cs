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
        _test.Prefs.SetInt("Money", money);
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        // Past the first Home fade, so the home page takes input.
        _test.RunFrames(12);
    }

    private SceneObject At(string path) => _test.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    private Button ButtonAt(string path) => At(path).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button at {path}");

    private string TextAt(string path) => At(path).GetComponent<TextLabel>()!.Text;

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

        var pages = _test.World.FindAll<GameStateMenuPage>().ToDictionary(p => p.GameState);
        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndWin, GameState.EndLose], pages.Keys.Order());
        Assert.True(pages[GameState.Home].GetComponent<CanvasGroup>()!.Interactable);
        Assert.All([GameState.InGame, GameState.EndWin, GameState.EndLose],
            state => Assert.False(pages[state].GetComponent<Canvas>()!.Enabled));
        Assert.Empty(_test.Errors);
        Assert.Empty(_test.Warnings);
        Assert.True(ButtonAt("Menus/Home/Start").CanFireNow);
        Assert.Equal("Level 0", TextAt("Menus/Home/Level"));
        // The tester's panel and the recording hand are off unless the program switches them on.
        Assert.False(At("Menus/Debug").ActiveSelf);
        Assert.False(At("PointerHand").ActiveSelf);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(149, new[] { false, false, false })]
    [InlineData(150, new[] { true, true, true })]
    [InlineData(500, new[] { true, true, true })]
    public void The_shop_offers_what_the_stored_money_can_buy(int money, bool[] buyable)
    {
        Load(money);

        string[] cards = ["WaterVolume", "SprayPower", "SprayRadius"];
        Assert.Equal(buyable, cards.Select(card => ButtonAt($"Menus/Home/Shop/{card}").CanFireNow));
        Assert.Equal(["$150", "$150", "$150"], cards.Select(card => TextAt($"Menus/Home/Shop/{card}/Price/Text")));
        Assert.All(cards, card => Assert.Equal("Lvl 0", TextAt($"Menus/Home/Shop/{card}/Level")));
        Assert.True(ButtonAt("Menus/Home/Shop/FeverMode").CanFireNow);
    }

    [Fact]
    public void Buying_through_the_shop_button_raises_the_level_charges_the_shown_price_and_grows_the_tank()
    {
        Load(1000);
        var tank = _test.World.FindFirst<WaterManager>()!;
        var before = tank.MaxTimeWater;

        Assert.True(ButtonAt("Menus/Home/Shop/WaterVolume").Click());

        Assert.Equal(850, _test.Prefs.GetInt("Money", -1));
        Assert.Equal(1, _test.Prefs.GetInt("Upgrade_WaterVolume_Value", -1));
        Assert.Equal("Lvl 1", TextAt("Menus/Home/Shop/WaterVolume/Level"));
        Assert.Equal("$300", TextAt("Menus/Home/Shop/WaterVolume/Price/Text"));
        Assert.True(tank.MaxTimeWater > before);
        _test.RunFrames(1);
        // The locked part of the gauge starts where the bigger tank now ends.
        var locked = At("Menus/InGame/WaterBar/WaterGauge/Locked").GetComponent<UIRect>()!;
        var gauge = At("Menus/InGame/WaterBar/WaterGauge").GetComponent<Slider>()!;
        Assert.Equal(tank.MaxTimeWater / gauge.MaxValue, locked.anchorMin.X, 4);
    }

    [Fact]
    public void Start_opens_the_game_page_stops_the_hint_and_shows_the_testers_panel_when_it_is_on()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        At("Menus/Debug").SetActive(true);
        _test.RunFrames(12);
        var hint = At("Menus/Home/Hint").GetComponent<Animator>()!;
        Assert.Equal("swipe", hint.CurrentState);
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
        Assert.Equal("$" + _test.World.FindFirst<Inventory>()!.EmptiedOnWin, TextAt("Menus/EndWin/Card/Wallet/Amount"));
        Assert.True(ButtonAt("Menus/EndWin/Continue").Click());
        _test.RunFrames(12);

        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Equal("Level 1", TextAt("Menus/Home/Level"));
        Assert.False(At("Menus/Debug/NextLevel").ActiveSelf);
        // The hint played once; a second attempt does not bring it back.
        Assert.Equal("hidden", hint.CurrentState);
    }

    [Fact]
    public void The_completion_gauge_marks_the_win_threshold_and_reads_the_cleaned_share()
    {
        Load();
        var threshold = _test.World.FindFirst<CompletionManager>()!.MinCompletionToWin;
        Assert.Equal(threshold, At("Menus/InGame/CompletionBar/Goal").GetComponent<UIRect>()!.anchorMin.X);

        At("Menus/InGame/CompletionBar/CompletionGauge").GetComponent<Slider>()!.Value = 0.734f;
        _test.RunFrames(1);

        Assert.Equal("73%", TextAt("Menus/InGame/CompletionBar/Percent"));
        Assert.Equal("73%", TextAt("Menus/EndLose/Card/Cleaned"));
    }
}
