using System.Text.Json.Nodes;
using Squeaky.Desktop.Automation;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Audio;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Tests.WholeGame;

// The shipped game's statics (event hub, access points) allow one world at a time.
[Collection(nameof(WholeGameTests))]
public sealed class WholeGameTests
{
    /// <summary>
    /// RunUntil counts frames, so limits are written as seconds times this: 60 * 30 lets a run go
    /// on for 1800 frames.
    /// </summary>
    private const int FramesPerSecond = 30;

    /// <summary>
    /// Record equality would compare these lists by reference, so tests pass the members to
    /// Assert.Equal one at a time, which compares element by element.
    /// </summary>
    private sealed record Outcome(List<GameState> States, IReadOnlyDictionary<string, int> Stored, List<AnalyticsEvent> Reports);

    private static Outcome NeverTurn(ulong seed, bool shuffle)
    {
        using var game = new GameSession(seed, shuffle);
        game.Host.RunFrames(10);
        Assert.Equal(GameState.Home, game.State);
        game.PressStart();
        Assert.True(game.RunUntil(() => game.State != GameState.InGame, 60 * FramesPerSecond), "the tank never ran dry");

        Assert.Equal(GameState.EndLose, game.State);
        var report = game.Analytics.Events[^1];
        Assert.Equal(("game_finished", false, "0"), (report.Event, report.Won, report.Level));
        // The spray keeps washing the side it faces, so some dirt comes off even without a turn.
        Assert.InRange(report.Score!.Value, 1f, 99f);
        Assert.Equal((1 - game.DirtRatio) * 100, report.Score.Value, 0.5f);
        var model = game.Model;
        game.Host.RunFrames(1);
        var cleaned = CleanedOnPage(game, "EndLose");
        Assert.Equal($"{MathF.Round(report.Score.Value)}%", cleaned);

        game.PressContinue();
        game.Host.RunFrames(2);
        Assert.Equal(GameState.Home, game.State);
        Assert.Same(model, game.Model); // a loss keeps the model...
        Assert.Equal(1f, game.DirtRatio); // ...and paints all its dirt back
        Assert.Equal(cleaned, CleanedOnPage(game, "EndLose")); // while the page fades out over it
        Assert.Equal(0, game.Prefs.GetInt("LevelIndex", 0));
        Assert.True(game.Prefs.GetInt("Money", 0) > 0, "cleaning pays while the tank drains");

        var stored = game.StoredOnDisk();
        Assert.Equal(game.Prefs.Snapshot(), stored);
        return new Outcome(game.States, stored, [.. game.Analytics.Events]);
    }

    private static Outcome BotWinsLevelZero(ulong seed, bool shuffle)
    {
        using var game = new GameSession(seed, shuffle, prefs => prefs.SetInt("Upgrade_FeverModeDuration_Value", 2));
        var bot = game.StartBot();
        Assert.True(game.RunUntil(() => game.State == GameState.EndWin, 3 * 40 * FramesPerSecond), bot.Summary);

        Assert.InRange(bot.Attempts, 1, 3);
        var report = game.Analytics.Events[^1];
        Assert.Equal(("game_finished", true, "0"), (report.Event, report.Won, report.Level));
        Assert.True(report.Score >= 88f, $"won with {report.Score}% cleaned");
        Assert.True(game.DirtRatio > 0f, "the win rinses the model over a moment, not at once");
        game.Host.RunFrames(FramesPerSecond + 2);
        Assert.Equal(0f, game.DirtRatio); // ...and leaves it spotless
        Assert.Equal(1, game.Prefs.GetInt("LevelIndex", 0));
        Assert.Equal(0, game.Prefs.GetInt("Money", -1));
        foreach (var upgrade in new[] { "WaterVolume", "SprayPower", "SprayRadius" })
            Assert.Equal(0, game.Prefs.GetInt($"Upgrade_{upgrade}_Value", -1));
        Assert.Equal(2, game.Prefs.GetInt("Upgrade_FeverModeDuration_Value", -1));

        var cleaned = CleanedOnPage(game, "EndWin");
        Assert.Equal($"{MathF.Round(report.Score.Value)}%", cleaned);

        Assert.True(game.RunUntil(() => game.State == GameState.Home, 5 * FramesPerSecond));
        game.Host.RunFrames(1);
        Assert.Equal("Mailbox", game.Model.Name); // the next level's model is shown
        Assert.Equal(1f, game.DirtRatio);
        Assert.Equal(cleaned, CleanedOnPage(game, "EndWin")); // the win page fading out still shows the attempt's figure

        var stored = game.StoredOnDisk();
        Assert.Equal(game.Prefs.Snapshot(), stored);
        return new Outcome(game.States, stored, [.. game.Analytics.Events]);
    }

    private static string CleanedOnPage(GameSession game, string page) =>
        game.World.FindByPath($"Menus/{page}/Card/Cleaned")!.GetComponent<TextLabel>()!.Characters.ToString();

    /// <summary>
    /// The bot spends its money by tapping the shop before it starts: the casual profile the cheapest card each
    /// time (the first card on a tie), the steady one the first card of its preference it can afford.
    /// </summary>
    [Theory]
    [InlineData("casual", new UpgradeType[0])]
    [InlineData("steady", new[] { UpgradeType.SprayPower, UpgradeType.WaterVolume, UpgradeType.SprayRadius })]
    public void The_bot_spends_its_money_by_tapping_the_shop_before_it_starts(string profile, UpgradeType[] preference)
    {
        const int money = 1000;
        using var game = new GameSession(seedPrefs: prefs => prefs.SetInt("Money", money));
        // What a player buying that way ends with, from the shipped curves.
        var scene = JsonNode.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName))!;
        var controllers = scene["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Upgrades")!["children"]!.AsArray();
        JsonArray Keys(UpgradeType type, string curve) =>
            controllers.Single(o => (string?)o!["name"] == type.ToString())!["components"]![0]![curve]!.AsArray();
        UpgradeType[] cards = [UpgradeType.WaterVolume, UpgradeType.SprayPower, UpgradeType.SprayRadius];
        var levels = cards.ToDictionary(type => type, _ => 0);
        var left = money;
        var bought = 0;
        while (true)
        {
            // The shipped price curves have a key at every level.
            int Price(UpgradeType type) => (int)(float)Keys(type, "priceCurve").Single(k => (float)k![0]! == levels[type] + 1)![1]!;
            int Top(UpgradeType type) => (int)(float)Keys(type, "powerCurve")[^1]![0]!;
            var affordable = cards.Where(type => levels[type] < Top(type) && Price(type) <= left).ToList();
            if (affordable.Count == 0) break;
            var next = preference.Length == 0 ? affordable.MinBy(Price) : preference.First(affordable.Contains);
            left -= Price(next);
            levels[next]++;
            bought++;
        }
        Assert.True(bought >= 2, "the fixture should buy more than one upgrade");
        var bot = game.StartBot(BotProfile.Named(profile));

        Assert.True(game.RunUntil(() => game.State == GameState.InGame, 20 * FramesPerSecond), bot.Summary);

        Assert.Equal(bought, bot.Purchases);
        foreach (var type in cards) Assert.Equal(levels[type], game.Prefs.GetInt($"Upgrade_{type}_Value", 0));
        Assert.Equal(left, game.Prefs.GetInt("Money", -1));
        game.Host.RunFrames(1);
        Assert.Equal(1, bot.Attempts);
    }

    [Fact]
    public void Starting_and_never_turning_runs_the_tank_dry_and_continue_paints_the_dirt_back() =>
        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndLose, GameState.Home], NeverTurn(1, false).States);

    /// <summary>
    /// BotWinsLevelZero plays on until Home is back, so the win is the last state but one.
    /// </summary>
    [Fact]
    public void The_bot_wins_level_zero_and_the_next_model_comes_up() =>
        Assert.Equal(GameState.EndWin, BotWinsLevelZero(1, false).States[^2]);

    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void Shuffled_hook_order_changes_neither_the_states_nor_the_stored_progress(ulong shuffleSeed)
    {
        // The shuffle seed also seeds the particles, so compare against an unshuffled run of the same seed.
        var lossPlain = NeverTurn(shuffleSeed, false);
        var lossShuffled = NeverTurn(shuffleSeed, true);
        Assert.Equal(lossPlain.States, lossShuffled.States);
        Assert.Equal(lossPlain.Stored, lossShuffled.Stored);

        var winPlain = BotWinsLevelZero(shuffleSeed, false);
        var winShuffled = BotWinsLevelZero(shuffleSeed, true);
        Assert.Equal(winPlain.States, winShuffled.States);
        Assert.Equal(winPlain.Stored, winShuffled.Stored);
        // Scores are left out here; the autoplay test below compares them as part of its report
        // strings.
        Assert.Equal(winPlain.Reports.Select(r => (r.Event, r.Won, r.Level)), winShuffled.Reports.Select(r => (r.Event, r.Won, r.Level)));
    }

    private sealed record Replay(List<(int Frame, GameState State)> States, List<(int Frame, int Money)> Payments,
        IReadOnlyDictionary<string, int> Stored, List<string> Reports, List<(int Frame, string Clip)> Sounds, byte[] Wav);

    private static Replay Autoplay(ulong seed, bool shuffle, int frames)
    {
        using var game = new GameSession(seed, shuffle);
        var bot = game.StartBot();
        var payments = new List<(int, int)>();
        var sounds = new List<(int Frame, string Clip)>();
        var audio = game.Host.World.Service<AudioSystem>();
        audio.OneShotPlayed += clip => sounds.Add((game.Host.Frame, clip.Name));
        // What --audio-out would write: the whole mix, byte for byte.
        var wav = new MemoryStream();
        var output = new WavFileOutput(wav);
        audio.AddOutput(output);
        var money = 0;
        game.Host.AfterFrame += frame =>
        {
            var now = game.Prefs.GetInt("Money", 0);
            if (now != money) payments.Add((frame, now));
            money = now;
        };
        game.Host.RunFrames(frames);
        audio.RemoveOutput(output);
        output.Dispose();
        Assert.True(bot.Wins >= 1 && bot.Attempts >= 2, bot.Summary);
        var reports = game.Analytics.Events.Select(r => $"{r.Event} {r.Won} {r.Score} {r.Level}").ToList();
        // Sounds started in one frame may start in another order; which ones and when is what a player hears.
        return new Replay(game.TimedStates, payments, game.StoredOnDisk(), reports, [.. sounds.Order()], wav.ToArray());
    }

    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void An_autoplay_run_over_several_attempts_is_the_same_game_under_shuffled_hooks(ulong seed)
    {
        // Long enough for a win, the next model and the attempts after it, where the spin of the win once diverged.
        const int frames = 1800;
        var plain = Autoplay(seed, false, frames);
        var shuffled = Autoplay(seed, true, frames);

        Assert.Equal(plain.States, shuffled.States);
        Assert.Equal(plain.Payments, shuffled.Payments);
        Assert.Equal(plain.Reports, shuffled.Reports);
        Assert.Equal(plain.Stored, shuffled.Stored);
        Assert.Contains(plain.Sounds, sound => sound.Clip == "coin-clink");
        Assert.Equal(plain.Sounds, shuffled.Sounds);
        Assert.Equal(44 + 2 * (long)Math.Round(frames / 30.0 * AudioClip.SampleRate), plain.Wav.Length);
        Assert.True(plain.Wav.Skip(44).Any(b => b != 0), "the mix is silent");
        Assert.True(plain.Wav.AsSpan().SequenceEqual(shuffled.Wav), $"the mixes differ from byte {FirstDifference(plain.Wav, shuffled.Wav)}");
    }

    private static int FirstDifference(byte[] a, byte[] b) => a.AsSpan().CommonPrefixLength(b);
}
