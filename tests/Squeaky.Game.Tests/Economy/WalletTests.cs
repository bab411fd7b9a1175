/*
 * Checks the wallet's amount together with what follows from it: the label, the pile, the money
 * effect and the stored value. Money is put into Prefs before WalletScene.Build, and one frame
 * then brings it into the wallet, label and pile. Payments update all of these and flush, while a
 * won level resets the amount and label but leaves the pile and the flush for later. ReopenPrefs
 * is used wherever a test has to tell flushed values from pending ones.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Economy;

public sealed class WalletTests
{
    [Fact]
    public void A_fresh_install_shows_no_money_and_can_buy_only_what_is_free()
    {
        using var testWorld = new TestWorld();
        var scene = WalletScene.Build(testWorld);

        testWorld.RunFrames(1);

        Assert.Equal("$0", scene.Label.Text);
        Assert.True(scene.Wallet.CanBuy(0));
        Assert.False(scene.Wallet.CanBuy(1));
        // The first object is on from 0 upward, so an empty wallet still shows one.
        Assert.Equal(1, scene.PileShown);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(99, 100, false)]
    [InlineData(101, 100, true)]
    public void CanBuy_when_the_wallet_holds_at_least_the_price(int money, int price, bool expected)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Money", money);
        var scene = WalletScene.Build(testWorld);
        testWorld.RunFrames(1);

        Assert.Equal(expected, scene.Wallet.CanBuy(price));
    }

    /// <summary>
    /// Taking 80 from 50 leaves 0, not -30, and the call neither throws nor refuses.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(100, 100, 0)]
    [InlineData(50, 80, 0)]
    [InlineData(0, 1, 0)]
    public void RemoveMoney_never_goes_below_zero_and_is_stored_at_once(int stored, int removed, int expected)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Money", stored);
        var scene = WalletScene.Build(testWorld);
        testWorld.RunFrames(1);

        scene.Wallet.RemoveMoney(removed);

        Assert.Equal(expected, scene.Wallet.Money);
        Assert.Equal($"${expected}", scene.Label.Text);
        Assert.Equal(expected, testWorld.ReopenPrefs().GetInt("Money", -1));
        // Only incoming money plays the effect.
        Assert.False(scene.Effect.IsPlaying);
    }

    /// <summary>
    /// The payment falls as the cleaned share rises, from 10 at 0 to 1 at 1. Past 1 it stays at 1,
    /// as the row for 1.5 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.25f, 7)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 1)]
    public void MoneyPerCompletion_pays_the_whole_part_of_the_curve(float cleaned, int paid)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Money", 300);
        var scene = WalletScene.Build(testWorld);
        testWorld.RunFrames(1);

        scene.Wallet.MoneyPerCompletion(cleaned);

        var expected = 300 + paid;
        Assert.Equal(expected, scene.Wallet.Money);
        Assert.Equal($"${expected}", scene.Label.Text);
        Assert.Equal(expected, testWorld.ReopenPrefs().GetInt("Money", -1));
        Assert.True(scene.Effect.IsEmitting);
        // The rows end between 301 and 310, all within the second step of 200, so two objects fit
        // each of them.
        Assert.Equal(2, scene.PileShown);
    }

    [Fact]
    public void A_won_level_empties_the_wallet_while_the_pile_waits_for_the_next_payment()
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Money", 400);
        // Puts the 400 into the flushed copy, so that reading 400 after the win proves that the
        // reset to 0 was not flushed.
        testWorld.Prefs.Flush();
        var scene = WalletScene.Build(testWorld);
        testWorld.RunFrames(1);
        Assert.Equal(3, scene.PileShown);

        GameEvents.PlayerReachedEndOfLevel();

        Assert.Equal(0, scene.Wallet.Money);
        Assert.Equal("$0", scene.Label.Text);
        Assert.Equal(3, scene.PileShown);
        // The reset leaves the flush to the game manager, which this scene lacks.
        Assert.Equal(400, testWorld.ReopenPrefs().GetInt("Money", -1));
        Assert.False(scene.Effect.IsPlaying);

        // A payment of 0 changes no amount but still redraws the pile and flushes, which brings
        // both in line with the reset.
        scene.Wallet.AddMoney(0);

        Assert.Equal(1, scene.PileShown);
        Assert.Equal(0, testWorld.ReopenPrefs().GetInt("Money", -1));
    }

    /// <summary>
    /// The object at index i is on once the money reaches i × 200: 199 shows one, 200 two, 799 four
    /// and 800 all five. Larger amounts have no more objects to show, and -1 is below even the
    /// first step, so it shows none.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(799, 4)]
    [InlineData(800, 5)]
    [InlineData(5000, 5)]
    [InlineData(-1, 0)]
    public void The_pile_shows_one_more_object_per_fifth_of_its_scale(int money, int shown)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Money", money);
        var scene = WalletScene.Build(testWorld);

        testWorld.RunFrames(1);

        Assert.Equal(shown, scene.PileShown);
        Assert.Equal($"${money}", scene.Label.Text);
    }

    [Fact]
    public void AddMoney_holds_at_the_largest_amount_instead_of_wrapping_round()
    {
        using var testWorld = new TestWorld();
        // Adding 10 passes the limit by 5. A plain int sum would wrap to a large negative number,
        // which would also empty the pile.
        testWorld.Prefs.SetInt("Money", int.MaxValue - 5);
        var scene = WalletScene.Build(testWorld);
        testWorld.RunFrames(1);

        scene.Wallet.AddMoney(10);

        Assert.Equal(int.MaxValue, scene.Wallet.Money);
        Assert.Equal(WalletScene.PileSize, scene.PileShown);
    }

    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void Payments_and_the_pile_work_before_and_after_the_first_frames_whatever_their_order(ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        // 450 lies in the third step of 200. The later payment makes it 850, which is past 800 and
        // shows all five.
        testWorld.Prefs.SetInt("Money", 450);
        var scene = WalletScene.Build(testWorld);

        testWorld.RunFrames(1);
        Assert.Equal(3, scene.PileShown);
        Assert.Equal("$450", scene.Label.Text);

        scene.Wallet.AddMoney(400);
        testWorld.RunFrames(1);

        Assert.Equal(5, scene.PileShown);
        Assert.True(scene.Effect.IsEmitting);
        Assert.Empty(testWorld.Errors);
    }

    [Fact]
    public void A_payment_before_any_first_frame_still_plays_the_effect_and_fills_the_pile()
    {
        using var testWorld = new TestWorld();
        var scene = WalletScene.Build(testWorld);

        // Paid with no frame run, so neither the wallet nor the effect can rely on first-frame
        // work having happened. 600 reaches the fourth step.
        scene.Wallet.AddMoney(600);

        Assert.True(scene.Effect.IsEmitting);
        Assert.Equal(4, scene.PileShown);
        Assert.Equal("$600", scene.Label.Text);
        Assert.Empty(testWorld.Errors);
    }
}
