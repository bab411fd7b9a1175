/*
 * Loads the game's main scene with chosen stored levels and money, then compares shop cards as the
 * UI layout presents them. Preferences go in before the scene is loaded, and frames are run before
 * a card is read. Card refreshes the layout and finds a card by its path under the shop.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

/// <summary>How the shipped shop's cards look: a card at its top level is finished, not refused.</summary>
public sealed class ShopLookTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Updates the layout before the lookup, so fetch a card again after running frames instead of
    /// keeping an earlier element.
    /// </summary>
    private UiElement Card(string name)
    {
        var layout = _test.World.Service<UiLayout>();
        layout.Update();
        Assert.True(layout.TryFind(_test.World.FindByPath("Menus/Home/Shop/" + name)!, out var element));
        return element;
    }

    [Fact]
    public void A_card_at_its_top_level_keeps_its_own_gold_look_while_one_the_wallet_cannot_pay_is_grey()
    {
        // Level 99 is far past the end of the upgrade, and the card must count as finished.
        _test.Prefs.SetInt("Upgrade_SprayPower_Value", 99);
        _test.Prefs.SetInt("Money", 0);
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(2);

        var maxed = Card("SprayPower");
        var unaffordable = Card("WaterVolume");
        // Neither button can be pressed, so that state cannot tell the cards apart; greying and
        // colour must.
        Assert.False(_test.World.FindByPath("Menus/Home/Shop/SprayPower")!.GetComponent<Button>()!.Interactable);
        Assert.False(_test.World.FindByPath("Menus/Home/Shop/WaterVolume")!.GetComponent<Button>()!.Interactable);
        Assert.False(maxed.Greyed);
        Assert.True(unaffordable.Greyed);
        // Gold, not the white of an ordinary card.
        var color = maxed.Image!.color;
        Assert.True(color.R > 0.95f && color.B < 0.9f, $"the finished card is gold, not {color}");
        Assert.NotEqual(unaffordable.Image!.color, color);
    }

    [Fact]
    public void A_win_that_resets_the_upgrades_gives_the_finished_card_its_ordinary_look_back()
    {
        _test.Prefs.SetInt("Upgrade_SprayPower_Value", 99);
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(2);
        // Taken from a card that is not finished, as the look SprayPower should return to.
        var ordinary = Card("WaterVolume").Image!.color;

        // The events follow a play session: start, win, continue. The upgrades are reset by the
        // end of it.
        GameEvents.FirstInput();
        _test.RunFrames(2);
        GameEvents.PlayerReachedEndOfLevel();
        _test.RunFrames(2);
        GameEvents.ClickedEndGameContinueButton();
        _test.RunFrames(12);

        var card = Card("SprayPower");
        Assert.Equal(ordinary, card.Image!.color);
        Assert.True(_test.World.FindByPath("Menus/Home/Shop/SprayPower")!.GetComponent<Button>()!.greyWhenOff);
    }
}
