/*
 * Checks the shop through a scene built by ShopScene.Build from a wallet amount and, where a test
 * needs them, stored levels and curves. A test reads the buttons' state and texts, or clicks a
 * button or raises a game event, and then compares wallet, levels, texts and prefs with what it
 * expects. Buttons react to their own clicks and to the continue event, not to each change of
 * money, so the order of payment, event and assertion matters. Levels and AllPrices give several
 * upgrades the same level or price curve, so that one loop can check them together.
 */
using System.Globalization;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;

namespace Squeaky.Game.Tests.Economy;

/// <summary>The shop's buttons: labels, which buttons can buy, what a purchase charges, and when they refresh.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees another's wallet or prefs.
    /// </summary>
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The rows sit on both sides of each price: 100 buys the first level and 99 does not, 250 buys
    /// the second and 249 does not. Holding exactly the price is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(0, 99, false)]
    [InlineData(1, 250, true)]
    [InlineData(1, 249, false)]
    [InlineData(0, 0, false)]
    public void A_button_can_buy_when_the_wallet_holds_the_whole_next_price(int level, int money, bool buyable)
    {
        var shop = ShopScene.Build(_test, money, Levels(level));

        foreach (var type in ShopScene.Buying)
        {
            Assert.Equal(buyable, shop.Buttons[type].Interactable);
            Assert.Equal($"Lvl {level}", shop.LevelText(type));
            Assert.Equal(level == 0 ? "$100" : "$250", shop.PriceText(type));
        }
        // The fever button stays enabled in every row, even with no money, so it is kept out of
        // the loop above.
        Assert.True(shop.Buttons[UpgradeType.FeverModeDuration].Interactable);
    }

    /// <summary>
    /// A last key of 5.5 leaves level 5 below the top, since 5 &lt; 5.5, while level 6 is past it.
    /// Cutting the key down to 5 would wrongly show MAX at level 5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5, false)]
    [InlineData(5.5f, 6, true)]
    [InlineData(5f, 5, true)]
    [InlineData(5f, 4, false)]
    public void The_top_level_is_the_last_power_key_compared_as_a_float(float lastKey, int level, bool atMax)
    {
        // Only the spray radius gets this curve, and the wallet holds a million, so the top level
        // decides whether the button is greyed, not the money.
        var power = new Dictionary<UpgradeType, Curve> { [UpgradeType.SprayRadius] = Curve.FromPoints((0, 1), (lastKey, 2)) };
        var shop = ShopScene.Build(_test, money: 1_000_000, Levels(level), power);

        Assert.Equal(!atMax, shop.Buttons[UpgradeType.SprayRadius].Interactable);
        Assert.Equal(atMax ? "Lvl MAX" : $"Lvl {level}", shop.LevelText(UpgradeType.SprayRadius));
        Assert.Equal(atMax, shop.PriceText(UpgradeType.SprayRadius) == "$MAX");
    }

    [Fact]
    public void Each_button_reaches_MAX_by_its_own_upgrade()
    {
        // Water volume tops out at 10, spray power at 3 (the scene's default curves).
        var shop = ShopScene.Build(_test, money: 1_000_000, Levels(3));

        Assert.Equal("Lvl MAX", shop.LevelText(UpgradeType.SprayPower));
        Assert.Equal("$MAX", shop.PriceText(UpgradeType.SprayPower));
        Assert.False(shop.Buttons[UpgradeType.SprayPower].Interactable);
        Assert.Equal("Lvl 3", shop.LevelText(UpgradeType.WaterVolume));
        Assert.StartsWith("$", shop.PriceText(UpgradeType.WaterVolume));
        // "$MAX" starts with a dollar sign as well, so the prefix check alone would not prove that
        // a real price is shown.
        Assert.NotEqual("$MAX", shop.PriceText(UpgradeType.WaterVolume));
        Assert.True(shop.Buttons[UpgradeType.WaterVolume].Interactable);
    }

    [Fact]
    public void A_purchase_charges_the_price_of_the_raised_level_that_the_button_showed()
    {
        // The keys are the levels being bought. From level 0 the charge is the 100 at key 1: using
        // key 0 would leave the wallet at 100, and using key 2 would ask for 250.
        var prices = AllPrices(Curve.FromPoints((0, 0), (1, 100), (2, 250)));
        var shop = ShopScene.Build(_test, money: 100, priceCurves: prices);
        Assert.Equal("$100", shop.PriceText(UpgradeType.WaterVolume));

        shop.Buttons[UpgradeType.WaterVolume].Click();

        Assert.Equal(1, shop.Level(UpgradeType.WaterVolume));
        Assert.Equal(0, shop.Wallet.Money);
        Assert.Equal("Lvl 1", shop.LevelText(UpgradeType.WaterVolume));
        Assert.Equal("$250", shop.PriceText(UpgradeType.WaterVolume));
        // The empty wallet greys the buttons that were not clicked too, so one purchase has to
        // refresh them all.
        Assert.All(ShopScene.Buying, type => Assert.False(shop.Buttons[type].Interactable));
        // The wallet's flush stored the raised level too.
        Assert.Equal(1, _test.ReopenPrefs().GetInt("Upgrade_WaterVolume_Value", 0));
        // The default of -1 keeps a missing key from passing for a stored balance of 0.
        Assert.Equal(0, _test.ReopenPrefs().GetInt("Money", -1));
    }

    [Fact]
    public void A_fractional_price_shows_its_fraction_but_charges_the_whole_part()
    {
        var shop = ShopScene.Build(_test, money: 50, priceCurves: AllPrices(Curve.FromPoints((0, 0), (1, 37.5f), (2, 80))));
        Assert.Equal("$37.5", shop.PriceText(UpgradeType.SprayPower));
        Assert.True(shop.Buttons[UpgradeType.SprayPower].Interactable);

        shop.Buttons[UpgradeType.SprayPower].Click();

        // 50 less the whole part 37 leaves 13; rounding 37.5 up to 38 would leave 12.
        Assert.Equal(13, shop.Wallet.Money);
        Assert.Equal(1, shop.Level(UpgradeType.SprayPower));
    }

    [Fact]
    public void A_click_whose_price_the_wallet_no_longer_covers_changes_nothing_but_refreshes_every_button()
    {
        // At level 1 the next price is 250, so 1000 covers it at first and the 50 set below does
        // not.
        var shop = ShopScene.Build(_test, money: 1000, Levels(1));
        Assert.All(ShopScene.Buying, type => Assert.True(shop.Buttons[type].Interactable));
        // Money leaves the wallet without the shop hearing of it: the buttons still offer their upgrades.
        shop.Wallet.Money = 50;

        // The button is still enabled, so the click gets through and the purchase itself has to
        // compare the price with the wallet.
        shop.Buttons[UpgradeType.SprayRadius].Click();

        Assert.Equal(50, shop.Wallet.Money);
        Assert.All(ShopScene.Buying, type => Assert.Equal(1, shop.Level(type)));
        Assert.All(ShopScene.Buying, type => Assert.False(shop.Buttons[type].Interactable));
        Assert.True(shop.Buttons[UpgradeType.FeverModeDuration].Interactable);
    }

    [Fact]
    public void A_purchase_is_on_disk_when_the_next_frame_ends_without_waiting_for_the_writer()
    {
        var shop = ShopScene.Build(_test, money: 100, priceCurves: AllPrices(Curve.FromPoints((0, 0), (1, 100), (2, 250))));
        // The frame's bound is for players' disks; a busy test machine gets all the time it needs.
        _test.Prefs.FrameSaveWait = TimeSpan.FromSeconds(20);

        shop.Buttons[UpgradeType.WaterVolume].Click();
        // The save is due by the end of this frame, so the frame has to run before the file is
        // read.
        _test.RunFrames(1);

        // Straight from the disk, as a kill -9 now would leave it.
        var onDisk = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_test.Prefs.FilePath!)).RootElement;
        // Both values come from one reading of the file, so a raised level stored without its
        // charge would fail.
        Assert.Equal((1, 0), (onDisk.GetProperty("Upgrade_WaterVolume_Value").GetInt32(), onDisk.GetProperty("Money").GetInt32()));
    }

    [Fact]
    public void A_click_whose_upgrade_is_gone_charges_nothing()
    {
        // A price at every level, so a charge without a raise would show.
        var shop = ShopScene.Build(_test, money: 1000, priceCurves: AllPrices(Curve.FromPoints((0, 50), (1, 100))));
        // The controller's object is destroyed and a frame passes before the click, while the
        // button itself stays. The wallet covers the price, so only the missing upgrade can stop
        // the charge.
        _test.World.Destroy(shop.Upgrades.Controllers[UpgradeType.SprayPower].SceneObject);
        _test.RunFrames(1);

        shop.Buttons[UpgradeType.SprayPower].Click();

        Assert.Equal(1000, shop.Wallet.Money);
        Assert.Equal(0, _test.Prefs.GetInt("Upgrade_SprayPower_Value", 0));
    }

    [Fact]
    public void The_fever_button_only_logs_and_is_never_greyed()
    {
        var shop = ShopScene.Build(_test, money: 0);
        // The whole prefs are compared after the clicks, so any key that the button wrote would
        // show.
        var before = _test.Prefs.Snapshot();

        shop.Buttons[UpgradeType.FeverModeDuration].Click();
        shop.Buttons[UpgradeType.FeverModeDuration].Click();

        // Two clicks give two log lines, so the first click must leave the button able to fire.
        Assert.Equal(["Upgrade Fever Mode", "Upgrade Fever Mode"], _test.Infos);
        Assert.Equal(before, _test.Prefs.Snapshot());
        Assert.True(shop.Buttons[UpgradeType.FeverModeDuration].Interactable);
    }

    /// <summary>
    /// The rows hold only if the win and continue empty the wallet: the 2000 it began with would
    /// cover a price of 100, yet that row expects a greyed button. A price of 0.5 stays buyable
    /// because its whole part is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    [InlineData(100f, false)]
    public void After_a_won_level_and_continue_every_button_offers_level_1_again(float firstPrice, bool buyable)
    {
        var prices = AllPrices(Curve.FromPoints((0, 0), (1, firstPrice), (2, 500)));
        var shop = ShopScene.Build(_test, money: 2000, Levels(2), priceCurves: prices);
        _test.RunFrames(1);

        GameEvents.PlayerReachedEndOfLevel();
        // Money earned after the win does not reach the shop until continue.
        Assert.All(ShopScene.Buying, type => Assert.Equal("Lvl 2", shop.LevelText(type)));
        GameEvents.ClickedEndGameContinueButton();

        foreach (var type in ShopScene.Buying)
        {
            Assert.Equal("Lvl 0", shop.LevelText(type));
            // The expected text goes through the same formatter, so the machine's culture does not
            // matter here; the exact texts are pinned by the theory on price formats.
            Assert.Equal("$" + PriceText.Format(firstPrice), shop.PriceText(type));
            Assert.Equal(buyable, shop.Buttons[type].Interactable);
        }
    }

    [Fact]
    public void Money_earned_during_an_attempt_reaches_the_buttons_on_continue()
    {
        var shop = ShopScene.Build(_test, money: 0);
        GameEvents.FirstInput();
        shop.Wallet.AddMoney(400);
        // The 400 would cover the first price of 100, but earning it does not refresh the buttons.
        // Unlike a win, the loss below leaves the money in the wallet.
        Assert.False(shop.Buttons[UpgradeType.WaterVolume].Interactable);

        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();

        Assert.All(ShopScene.Buying, type => Assert.True(shop.Buttons[type].Interactable));
    }

    [Fact]
    public void Under_a_decimal_comma_culture_the_price_reads_with_a_comma()
    {
        var previous = CultureInfo.CurrentCulture;
        // Set before the build, so that any price the build writes is already formatted in this
        // culture. The finally block restores the old one even when the assertion fails.
        CultureInfo.CurrentCulture = DecimalComma();
        try
        {
            var shop = ShopScene.Build(_test, money: 0, priceCurves: AllPrices(Curve.FromPoints((0, 0), (1, 37.5f))));
            Assert.Equal("$37,5", shop.PriceText(UpgradeType.WaterVolume));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Seven digits turn 149.99998 into 150. Exponents from -4 to 6 read as plain numbers: 0.0001
    /// stays plain while 0.00001 becomes 1E-05, and 15,000,000, with exponent 7, becomes 1.5E+07.
    /// Thousands are not grouped, so 1234.5 has only its decimal comma.
    /// </summary>
    [Theory]
    [InlineData(150f, false, "150")]
    [InlineData(37.5f, false, "37.5")]
    [InlineData(37.5f, true, "37,5")]
    [InlineData(149.99998f, false, "150")]
    [InlineData(1234567.8f, false, "1234568")]
    [InlineData(1234.5f, true, "1234,5")]
    [InlineData(15_000_000f, false, "1.5E+07")]
    [InlineData(0.0001f, true, "0,0001")]
    [InlineData(0.00001f, false, "1E-05")]
    [InlineData(0f, false, "0")]
    public void A_price_reads_in_the_general_format_with_seven_significant_digits(float price, bool decimalComma, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = decimalComma ? DecimalComma() : CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, PriceText.Format(price));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A culture that writes a decimal comma and groups thousands with a dot. The game runs in invariant
    /// globalization mode, where named cultures such as de-DE cannot be created, so it is built by hand.
    /// </summary>
    private static CultureInfo DecimalComma()
    {
        // The invariant culture is read-only; its clone can be changed without touching the shared
        // one.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        // The group separator is a comma by default and has to differ from the new decimal one. A
        // formatter that grouped thousands would then show itself as "1.234,5".
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    /// <summary>
    /// Covers only the upgrades in ShopScene.Buying, whereas AllPrices has an entry for every value
    /// of the enum, all sharing one curve.
    /// </summary>
    private static Dictionary<UpgradeType, int> Levels(int level) =>
        ShopScene.Buying.ToDictionary(type => type, _ => level);

    private static Dictionary<UpgradeType, Curve> AllPrices(Curve price) =>
        Enum.GetValues<UpgradeType>().ToDictionary(type => type, _ => price);
}
