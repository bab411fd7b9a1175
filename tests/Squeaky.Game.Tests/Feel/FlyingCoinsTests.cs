using System.Numerics;
using Squeaky.Game.Feel;
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Feel;

/// <summary>The shipped scene's coins that fly from the washed spot into the wallet while an attempt pays.</summary>
public sealed class FlyingCoinsTests
{
    private const string Container = "Menus/InGame/FlyingCoins";
    private const string WalletCoin = "HUD/MoneyPill/Coin";

    /// <summary>One frame as the player would see it: the wallet, and every coin in the air with its centre on the screen.</summary>
    private sealed record Frame(int MoneyBefore, int Money, double Time, IReadOnlyDictionary<string, Vector2> Coins, float WalletScale, Vector2 Splash, Vector2 Model);

    private sealed class Session : IDisposable
    {
        public Session(bool reducedMotion = false)
        {
            Test = new TestWorld();
            if (reducedMotion) Test.Prefs.SetInt(GameSettings.ReducedMotionKey, 1);
            Test.World.Scenes.Add(GameScenes.Main());
            Test.World.LoadSceneNow(0);
            Test.RunFrames(2);
        }

        public TestWorld Test { get; }

        public List<Frame> Frames { get; } = [];

        public Inventory Wallet => Assert.Single(Test.World.FindAll<Inventory>());

        public SceneObject At(string path) => Test.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

        public IEnumerable<SceneObject> CoinObjects => At(Container).Transform.Children.Select(c => c.SceneObject);

        public void Start()
        {
            Assert.Single(Test.World.FindAll<PlayerController>()).StartGame();
            Test.RunFrames(1);
            Assert.Equal(GameState.InGame, GameManager.CurrentState);
        }

        /// <summary>Runs frames one by one, noting each as it ends; <paramref name="before"/> acts at the start of each.</summary>
        public void Watch(int frames, Action? before = null)
        {
            var layout = Test.World.Service<UiLayout>();
            var camera = Camera.MainOf(Test.World)!;
            for (var i = 0; i < frames; i++)
            {
                var moneyBefore = Wallet.Money;
                before?.Invoke();
                Test.RunFrames(1);
                var coins = new Dictionary<string, Vector2>();
                foreach (var coin in CoinObjects)
                    if (coin.ActiveSelf && layout.TryFind(coin, out var element) && element.Visible) coins[coin.Name] = element.Rect.Center;
                var splash = camera.WorldToScreenPoint(At("Splash").Transform.Position);
                var model = camera.WorldToScreenPoint(LevelManager.Instance!.PlayerController!.Paintable!.Transform.Position);
                Frames.Add(new Frame(moneyBefore, Wallet.Money, Test.World.Time.Time, coins, At(WalletCoin).Transform.LocalScale.X, new Vector2(splash.X, splash.Y), new Vector2(model.X, model.Y)));
            }
        }

        /// <summary>The frames at which a coin took off: it is in the air and was not the frame before.</summary>
        public List<(int Frame, string Coin)> Launches()
        {
            var launches = new List<(int, string)>();
            for (var i = 0; i < Frames.Count; i++)
                foreach (var coin in Frames[i].Coins.Keys)
                    if (i == 0 || !Frames[i - 1].Coins.ContainsKey(coin)) launches.Add((i, coin));
            return launches;
        }

        public Vector2 WalletCentre()
        {
            var layout = Test.World.Service<UiLayout>();
            Assert.True(layout.TryFind(At(WalletCoin), out var element));
            return element.Rect.Center;
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Coins_leave_where_the_spray_washes_the_model_while_money_rises_and_land_on_the_wallet_as_it_pops()
    {
        using var game = new Session();
        game.Watch(30);
        Assert.All(game.Frames, f => Assert.Empty(f.Coins));

        game.Start();
        game.Watch(150);

        var launches = game.Launches();
        Assert.True(launches.Count >= 10, $"{launches.Count} coins in five seconds of paid washing");
        Assert.True(game.Frames[^1].Money > game.Frames[0].Money);
        var wallet = game.WalletCentre();
        var fromSplash = 0;
        foreach (var (frame, coin) in launches)
        {
            // The money rose in the frame before the coin left, and it left from the splash where the jet lands, or
            // from the model's centre for a payment with no drop on the model (the attempt's first measurement).
            Assert.True(frame > 0 && game.Frames[frame - 1].Money > game.Frames[frame - 1].MoneyBefore, $"coin {coin} at frame {frame} without a payment");
            var from = game.Frames[frame].Coins[coin];
            var atSplash = Vector2.Distance(from, game.Frames[frame].Splash) < 2f;
            if (atSplash) fromSplash++;
            Assert.True(atSplash || Vector2.Distance(from, game.Frames[frame].Model) < 2f,
                $"left at {from}, the jet lands at {game.Frames[frame].Splash}, the model is at {game.Frames[frame].Model}");
            Assert.True(Vector2.Distance(from, wallet) > 150f);
        }
        Assert.True(fromSplash >= launches.Count - 1, $"{fromSplash} of {launches.Count} left from the splash");

        // Every flight that ended within the run ended beside the wallet's coin, and the wallet swelled as it did.
        var landings = 0;
        for (var i = 1; i < game.Frames.Count; i++)
        {
            foreach (var (coin, at) in game.Frames[i - 1].Coins)
            {
                if (game.Frames[i].Coins.ContainsKey(coin)) continue;
                landings++;
                Assert.True(Vector2.Distance(at, wallet) < 30f, $"coin {coin} was last seen at {at}, the wallet is at {wallet}");
                Assert.InRange(game.Frames[i].WalletScale, 1.05f, 1.3f);
            }
        }
        Assert.True(landings >= launches.Count - 4, $"{landings} of {launches.Count} landed");
        Assert.All(game.Frames.SelectMany(f => f.Coins.Values), at =>
        {
            Assert.InRange(at.X, 0f, game.Test.World.Screen.Width);
            Assert.InRange(at.Y, 0f, game.Test.World.Screen.Height);
        });

        // The attempt's end takes every coin out of the air and settles the wallet.
        GameEvents.PlayerGameOver();
        game.Frames.Clear();
        game.Watch(3);
        Assert.All(game.Frames, f => Assert.Empty(f.Coins));
        Assert.Equal(1f, game.Frames[^1].WalletScale);
    }

    [Theory]
    // Payments every frame, as fast as the game can pay: one coin per 0.2 s at most, the pool of four never exceeded.
    [InlineData(0.2f, 4)]
    // Without a wait between coins, the pool is what holds them back.
    [InlineData(0f, 4)]
    public void However_fast_the_payments_come_coins_leave_at_most_once_per_interval_and_the_pool_caps_those_in_the_air(float interval, int pool)
    {
        using var game = new Session();
        game.At(Container).GetComponent<FlyingCoins>()!.With("minInterval", interval);
        game.Start();
        game.Watch(90, () => game.Wallet.AddMoney(1));

        var launches = game.Launches();
        Assert.All(game.Frames, f => Assert.InRange(f.Coins.Count, 0, pool));
        for (var i = 1; i < launches.Count; i++)
        {
            var gap = game.Frames[launches[i].Frame].Time - game.Frames[launches[i - 1].Frame].Time;
            Assert.True(gap >= interval - 1e-6, $"{gap} s between coins");
        }
        if (interval > 0f)
        {
            // Three seconds at one a fifth of a second: about fifteen, never more.
            Assert.InRange(launches.Count, 12, 16);
        }
        else
        {
            Assert.Contains(game.Frames, f => f.Coins.Count == pool);
            Assert.True(launches.Count > 16, $"{launches.Count} coins");
        }
    }

    [Fact]
    public void Reduced_motion_keeps_every_coin_on_the_ground_and_switching_it_on_lands_those_in_the_air()
    {
        using (var still = new Session(reducedMotion: true))
        {
            still.Start();
            still.Watch(120);
            Assert.True(still.Frames[^1].Money > still.Frames[0].Money);
            Assert.All(still.Frames, f => Assert.Empty(f.Coins));
            Assert.All(still.Frames, f => Assert.Equal(1f, f.WalletScale));
        }

        using var game = new Session();
        game.Start();
        game.Watch(60, () => game.Wallet.AddMoney(1));
        Assert.NotEmpty(game.Frames[^1].Coins);
        game.Test.World.Service<GameSettings>().SetReducedMotion(true);
        game.Frames.Clear();
        game.Watch(30, () => game.Wallet.AddMoney(1));
        Assert.All(game.Frames, f => Assert.Empty(f.Coins));
    }

    [Fact]
    public void A_press_on_a_flying_coin_belongs_to_the_model_and_spins_it()
    {
        using var game = new Session();
        game.Start();
        var body = game.At("Player").GetComponent<Rigidbody>()!;
        var layout = game.Test.World.Service<UiLayout>();
        Vector2? coin = null;
        for (var i = 0; i < 120 && coin is null; i++)
        {
            game.Wallet.AddMoney(1);
            game.Test.RunFrames(1);
            // A coin in the open sky: nothing else of the screen under it, so only the coin could take a press there.
            foreach (var c in game.CoinObjects)
                if (c.ActiveSelf && layout.TryFind(c, out var e) && e.Visible && OverNothingElse(layout, c, e.Rect.Center))
                    coin = e.Rect.Center;
        }
        Assert.True(coin is not null, "no coin flew over open sky");
        Assert.Equal(-1, layout.HitTest(coin.Value));

        var pointer = game.Test.Host.Pointer;
        pointer.Move(coin.Value);
        game.Test.RunFrames(1);
        pointer.Press(coin.Value);
        game.Test.RunFrames(1);
        Assert.False(game.Test.World.Input.PressTakenByUi);
        for (var step = 1; step <= 4; step++)
        {
            pointer.Move(coin.Value + new Vector2(40f * step, 0));
            game.Test.RunFrames(1);
        }
        pointer.Release(coin.Value + new Vector2(160f, 0));
        game.Test.RunFrames(1);

        Assert.True(body.AngularVelocity.Length() > 0.1f, $"{body.AngularVelocity}");
    }

    /// <summary>Nothing else drawn on the screen lies under this point, so only the coin could take a press there.</summary>
    private static bool OverNothingElse(UiLayout layout, SceneObject coin, Vector2 point)
    {
        foreach (var element in layout.Elements)
        {
            if (!element.Visible || ReferenceEquals(element.Object, coin) || element.Image is null && element.Label is null) continue;
            if (element.Rect.Contains(point)) return false;
        }
        return true;
    }

    [Fact]
    public void The_coins_change_nothing_the_game_keeps_the_wallet_and_the_wash_are_the_same_without_them()
    {
        (int Money, float Dirt, string Prefs) Play(bool coins)
        {
            using var game = new Session();
            game.At(Container).GetComponent<FlyingCoins>()!.Enabled = coins;
            game.Start();
            game.Watch(150);
            if (coins) Assert.NotEmpty(game.Launches());
            else Assert.Empty(game.Launches());
            var model = LevelManager.Instance!.PlayerController!.Paintable!;
            using var prefs = game.Test.ReopenPrefs();
            var keys = string.Join(",", prefs.Snapshot().Select(p => p.Key + "=" + p.Value));
            return (game.Wallet.Money, model.GetComponent<ChannelCounter>()!.AlphaRatio, keys);
        }

        var with = Play(coins: true);
        var without = Play(coins: false);

        Assert.Equal(without, with);
        Assert.True(with.Money > 0);
    }
}
