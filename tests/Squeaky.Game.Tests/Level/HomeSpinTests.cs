/*
 * Loads the shipped scene, lets it settle on the home page and sends pointer input through the
 * headless host, then reads the angular velocity of the Player body. Drag supplies the whole
 * gesture for both tests; what differs is whether it begins over the model or over a shop card.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Physics;

namespace Squeaky.Game.Tests.Level;

/// <summary>On the shipped home page a drag turns the model, as the swipe hint there says.</summary>
public sealed class HomeSpinTests : IDisposable
{
    private readonly TestWorld _test = new();

    public HomeSpinTests()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
        _test.RunFrames(12);
    }

    public void Dispose() => _test.Dispose();

    private Rigidbody Body => _test.World.FindByPath("Player")!.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Turns shares of the screen into pixels, so the gestures do not depend on its size.
    /// </summary>
    private Vector2 Screen(float x, float y) => new(_test.World.Screen.Width * x, _test.World.Screen.Height * y);

    /// <summary>
    /// Runs a frame after each pointer change, so the game meets the press, the moves and the
    /// release one at a time. The way is split into four equal steps: a drag of 120 pixels moves to
    /// 30, 60, 90 and 120.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        var pointer = _test.Host.Pointer;
        pointer.Move(from);
        _test.RunFrames(1);
        pointer.Press(from);
        _test.RunFrames(1);
        for (var step = 1; step <= 4; step++)
        {
            pointer.Move(from + by * step / 4f);
            _test.RunFrames(1);
        }
        pointer.Release(from + by);
        _test.RunFrames(1);
    }

    [Fact]
    public void A_drag_over_the_model_on_home_spins_it_and_a_press_stops_it()
    {
        Assert.Equal(GameState.Home, GameManager.CurrentState);
        Assert.Equal(Vector3.Zero, Body.AngularVelocity);

        Drag(Screen(0.3f, 0.6f), new Vector2(_test.World.Screen.Width * 0.4f, 0));

        Assert.True(Body.AngularVelocity.Length() > 0.1f, $"{Body.AngularVelocity}");
        Assert.Equal(GameState.Home, GameManager.CurrentState);

        // A press without movement must take the spin to exactly zero within one frame, not merely
        // slow it.
        _test.Host.Pointer.Press(Screen(0.5f, 0.6f));
        _test.RunFrames(1);
        Assert.Equal(Vector3.Zero, Body.AngularVelocity);
        _test.Host.Pointer.Release(Screen(0.5f, 0.6f));
    }

    [Fact]
    public void A_drag_that_starts_on_a_shop_card_is_the_cards_and_leaves_the_model_still()
    {
        // Takes the card's rectangle from the live layout, so the press lands on it wherever the
        // layout puts it. First throws if the card is not laid out.
        var card = _test.World.Service<Squeaky.Platform.UI.UiLayout>().Elements.ToArray()
            .First(e => e.Object.Path == "Menus/Home/Shop/SprayPower").Rect;

        Drag(card.Min + card.Size * 0.5f, new Vector2(120, 0));

        Assert.Equal(Vector3.Zero, Body.AngularVelocity);
    }
}
