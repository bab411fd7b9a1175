/*
 * Drives the shipped scene with key taps, held keys, gamepad samples and button clicks, then
 * checks the open page, the pause flag, the model's motion and what gets saved. Each test builds
 * its own GameSession and calls Reach to bring it to a named situation before sending the input
 * under test. Reach builds the deeper situations out of the shallower ones, with WaitFor and Press
 * stepping frames until a page or button is ready. Keys and pad samples are only set on the
 * pointer, so frames must run before their effect is asserted.
 */
using System.Numerics;
using Squeaky.Game.Navigation;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Tests.WholeGame;

/// <summary>The shipped game played with the keyboard and the gamepad: back, pause, focus and presses.</summary>
// The shipped game's statics (event hub, access points) allow one world at a time.
[Collection(nameof(WholeGameTests))]
public sealed class KeysAndPauseTests
{
    /// <summary>
    /// Starting situations for Reach, which has one case for each. Its switch has no default, so a
    /// new member without a case would silently leave the game where it was.
    /// </summary>
    public enum Before
    {
        Home,
        HomeWithSettings,
        QuitConfirm,
        Attempt,
        Paused,
        PausedWithSettings,
        EndLose,
    }

    /// <summary>
    /// The EndLose row expects no change: Escape must leave the loss page up. Asked must stay false
    /// in every row, even on Home, where Escape only opens the question.
    /// </summary>
    [Theory]
    [InlineData(Before.Home, "QuitConfirm", false)] // asks before quitting
    [InlineData(Before.HomeWithSettings, "Home", false)] // the card closes first, nothing is asked
    [InlineData(Before.QuitConfirm, "Home", false)]
    [InlineData(Before.Attempt, "Pause", true)]
    [InlineData(Before.Paused, "InGame", false)]
    [InlineData(Before.PausedWithSettings, "Pause", true)] // only the settings close; the game stays paused
    [InlineData(Before.EndLose, "EndLose", false)]
    public void Escape_closes_the_card_on_top_asks_on_home_and_pauses_an_attempt(Before before, string page, bool paused)
    {
        using var game = new GameSession();
        Reach(game, before);

        game.Host.Pointer.Tap(KeySet.Escape);
        // A fixed number of frames rather than WaitFor, because in the EndLose row the expected
        // page is already open and a wait for it would prove nothing.
        game.Host.RunFrames(15);

        Assert.Equal(page, UiSnapshot.OpenPage(game.World));
        Assert.Equal(paused, game.World.Time.Paused);
        Assert.False(game.World.Service<QuitRequest>().Asked);
    }

    [Fact]
    public void A_pause_freezes_the_tank_the_spray_and_the_spin_and_a_resume_lets_them_run_on()
    {
        using var game = new GameSession();
        Reach(game, Before.Attempt);
        // The stick stays pushed over during the pause and after it, so a still model shows that
        // the pause holds it, not that the input ended.
        var pad = new GamepadSample { LeftStick = new Vector2(1, 0) };
        game.Host.Pointer.SetGamepad(pad);
        game.Host.RunFrames(20);
        var gauge = game.World.FindByPath("Menus/InGame/WaterBar/WaterGauge")!.GetComponent<Slider>()!;
        var body = game.World.FindByPath("Player")!.GetComponent<Rigidbody>()!;
        var spray = game.World.FindByPath("Spray")!.GetComponent<ParticleEmitter>()!;
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity); // the stick spins the model

        // Start is down for one frame and then let go, which makes a single press. The values to
        // compare are read after that frame, so whatever moved up to the pause is not counted.
        game.Host.Pointer.SetGamepad(pad with { Buttons = GamepadButtons.Start });
        game.Host.RunFrame();
        game.Host.Pointer.SetGamepad(pad);
        var water = gauge.Value;
        var rotation = body.Transform.Rotation;
        var drops = spray.Particles.ToArray().Select(p => p.Position).ToArray();
        game.Host.RunFrames(90);

        Assert.Equal("Pause", UiSnapshot.OpenPage(game.World));
        // Pausing opens a page but leaves the game state at InGame; the attempt is still on.
        Assert.Equal(GameState.InGame, game.State);
        Assert.Equal(water, gauge.Value);
        Assert.Equal(rotation, body.Transform.Rotation);
        Assert.Equal(drops, spray.Particles.ToArray().Select(p => p.Position));

        game.Host.Pointer.SetGamepad(pad with { Buttons = GamepadButtons.B });
        game.Host.RunFrames(10);
        Assert.False(game.World.Time.Paused);
        Assert.True(gauge.Value < water);
        Assert.NotEqual(rotation, body.Transform.Rotation);
    }

    [Fact]
    public void Quit_to_home_ends_the_attempt_as_a_loss_with_its_report_and_save_and_goes_home()
    {
        using var game = new GameSession();
        Reach(game, Before.Paused);
        var flushes = 0;
        // Subscribed after Reach, so saves made on the way here are not counted.
        game.Prefs.Flushed += () => flushes++;

        Press(game, "Menus/Pause/QuitToHome");
        game.Host.RunFrames(15);

        // The way home passes through EndLose, so quitting is recorded as a lost attempt and not
        // as a plain return.
        Assert.Equal([GameState.Home, GameState.InGame, GameState.EndLose, GameState.Home], game.States);
        var finished = Assert.Single(game.Analytics.Events, e => e.Event == "game_finished");
        Assert.Equal(false, finished.Won);
        Assert.True(flushes >= 1);
        Assert.False(game.World.Time.Paused);
        Assert.Equal("Home", UiSnapshot.OpenPage(game.World));
    }

    [Fact]
    public void Confirming_the_quit_asks_the_program_to_end_and_saves()
    {
        using var game = new GameSession();
        Reach(game, Before.QuitConfirm);
        var flushes = 0;
        game.Prefs.Flushed += () => flushes++;

        // No frame runs between this click and the asserts, so the click itself has to ask for the
        // quit and save.
        Press(game, "Menus/QuitConfirm/Quit");

        Assert.True(game.World.Service<QuitRequest>().Asked);
        Assert.Equal(1, flushes);
    }

    [Fact]
    public void Enter_presses_the_main_button_and_the_arrows_move_a_ring_into_the_shop_where_a_press_buys()
    {
        using var game = new GameSession(seedPrefs: p => p.SetInt("Money", 1000));
        var keys = game.World.FindAll<MenuKeys>().Single();
        Reach(game, Before.Home);

        game.Host.Pointer.Tap(KeySet.Up); // the first arrow rings the main button
        game.Host.RunFrame();
        Assert.Equal("Menus/Home/Start", keys.Focused?.SceneObject.Path);
        game.Host.Pointer.Tap(KeySet.Up);
        game.Host.RunFrame();
        var card = keys.Focused?.SceneObject.Path;
        Assert.StartsWith("Menus/Home/Shop/", card);
        Assert.True(game.World.Service<UiLayout>().TryFind(keys.Focused!.SceneObject, out _));

        game.Host.Pointer.Tap(KeySet.Space);
        game.Host.RunFrame();
        Assert.True(game.Prefs.GetInt("Money", 0) < 1000);
        // The last part of the card's path names the upgrade: a card at Menus/Home/Shop/SprayPower
        // is looked up as Upgrade_SprayPower_Value.
        Assert.Equal(1, game.Prefs.GetInt($"Upgrade_{card!.Split('/')[^1]}_Value", 0));

        game.Host.Pointer.Tap(KeySet.Down);
        game.Host.RunFrame();
        Assert.Equal("Menus/Home/Start", keys.Focused?.SceneObject.Path);
        game.Host.Pointer.Tap(KeySet.Enter);
        game.Host.RunFrames(2);
        Assert.Equal(GameState.InGame, game.State);
        Assert.Null(keys.Focused); // the page went, and the ring with it
    }

    [Theory]
    [InlineData(KeySet.Right)]
    [InlineData(KeySet.A)]
    [InlineData(KeySet.Up)]
    public void Arrows_and_wasd_turn_the_model_during_an_attempt_but_not_on_the_menus(KeySet key)
    {
        using var game = new GameSession();
        var body = game.World.FindByPath("Player")!.GetComponent<Rigidbody>()!;
        Reach(game, Before.Home);
        game.Host.Pointer.SetKeys(key);
        game.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Let go before the attempt starts, so that Reach taps Enter with no other key held and
        // the spin comes from the second SetKeys.
        game.Host.Pointer.SetKeys(KeySet.None);

        Reach(game, Before.Attempt);
        game.Host.Pointer.SetKeys(key);
        game.Host.RunFrames(10);

        Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
    }

    /// <summary>
    /// Every route begins by waiting for Home, so call it only on a fresh game or one still on that
    /// page. PausedWithSettings, for example, goes Home, Enter, InGame, P, Pause, then the settings
    /// button.
    /// </summary>
    private static void Reach(GameSession game, Before before)
    {
        switch (before)
        {
            case Before.Home:
                WaitFor(game, "Home");
                break;
            case Before.HomeWithSettings:
                WaitFor(game, "Home");
                Press(game, "Menus/Home/Settings");
                WaitFor(game, "Settings");
                break;
            case Before.QuitConfirm:
                WaitFor(game, "Home");
                game.Host.Pointer.Tap(KeySet.Escape);
                WaitFor(game, "QuitConfirm");
                break;
            case Before.Attempt:
                WaitFor(game, "Home");
                game.Host.Pointer.Tap(KeySet.Enter);
                WaitFor(game, "InGame");
                break;
            case Before.Paused:
                Reach(game, Before.Attempt);
                game.Host.Pointer.Tap(KeySet.P);
                WaitFor(game, "Pause");
                Assert.True(game.World.Time.Paused);
                break;
            case Before.PausedWithSettings:
                Reach(game, Before.Paused);
                Press(game, "Menus/Pause/Settings");
                WaitFor(game, "Settings");
                break;
            case Before.EndLose:
                Reach(game, Before.Attempt);
                // Ends the water directly, so the loss comes within WaitFor's 60 frames without
                // playing the tank out.
                WaterManager.Instance!.RunDry();
                WaitFor(game, "EndLose");
                break;
        }
    }

    private static void WaitFor(GameSession game, string page) =>
        Assert.True(game.RunUntil(() => UiSnapshot.OpenPage(game.World) == page, 60), $"{page} never opened");

    /// <summary>
    /// Clicks the button component itself, not a point on the screen as GameSession's taps do, so
    /// nothing here tests where the button lies. It runs no frame after the click; callers step the
    /// game themselves.
    /// </summary>
    private static void Press(GameSession game, string path)
    {
        var button = game.World.FindByPath(path)!.GetComponent<Button>()!;
        Assert.True(game.RunUntil(() => button.CanFireNow, 30), $"{path} never became pressable");
        Assert.True(button.Click());
    }
}
