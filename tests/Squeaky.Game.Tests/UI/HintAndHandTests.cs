/*
 * Checks two pieces of guidance on screen: FTUE, which sets the "play" and "stop" triggers of an
 * Animator, and AdsHand, which moves and scales a hand object with the pointer. The hint tests
 * raise GameEvents.FirstInput by hand and read the triggers straight from the animator. The hand
 * tests feed the host's pointer and then run a frame, since the hand is read only after a frame
 * has handled the input. Position is read from the finished UI layout, scale from the hand's
 * transform.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>The first-time hint's two triggers and the pointer hand that follows presses.</summary>
public sealed class HintAndHandTests : IDisposable
{
    /// <summary>
    /// Uniform scales on all three axes: 1.5 while the pointer is pressed and 2 at rest.
    /// </summary>
    private static readonly Vector3 Down = new(1.5f);
    private static readonly Vector3 Up = new(2f);

    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_hint_sends_play_on_its_first_frame_and_stop_at_the_first_start_each_once()
    {
        // No transitions take the triggers, so each stays set where the hint put it.
        var animator = _test.Build(w =>
        {
            var hint = w.CreateObject("Hint");
            var a = hint.AddComponent<Animator>();
            hint.AddComponent<FTUE>();
            return a;
        });
        Assert.False(animator.IsTriggerSet("play"));

        _test.RunFrames(1);
        Assert.True(animator.IsTriggerSet("play"));
        Assert.False(animator.IsTriggerSet("stop"));
        // Cleared by hand, so that a second "play" in the next five frames would show up as the
        // trigger being set again.
        animator.ResetTrigger("play");
        _test.RunFrames(5);
        Assert.False(animator.IsTriggerSet("play"));

        GameEvents.FirstInput();
        Assert.True(animator.IsTriggerSet("stop"));
        animator.ResetTrigger("stop");
        GameEvents.FirstInput();
        Assert.False(animator.IsTriggerSet("stop"));
        Assert.Empty(_test.Log.Entries);
    }

    [Fact]
    public void A_start_before_the_first_frame_sends_stop_and_play_still_follows()
    {
        var animator = _test.Build(w =>
        {
            var hint = w.CreateObject("Hint");
            var a = hint.AddComponent<Animator>();
            hint.AddComponent<FTUE>();
            return a;
        });

        // No frame has run yet, so the hint must already be listening when the build ends.
        GameEvents.FirstInput();
        Assert.True(animator.IsTriggerSet("stop"));
        _test.RunFrames(1);

        Assert.True(animator.IsTriggerSet("play"));
    }

    [Fact]
    public void A_hint_without_an_animator_logs_nothing()
    {
        _test.Build(w => w.CreateObject("Hint").AddComponent<FTUE>());

        _test.RunFrames(2);
        // Two starts, so that both the first call and a repeated one are tried without an
        // animator.
        GameEvents.FirstInput();
        GameEvents.FirstInput();

        Assert.Empty(_test.Log.Entries);
    }

    [Theory]
    [InlineData(540, 960, 100, 200)]
    [InlineData(1080, 1920, 810, 1500)]
    [InlineData(1600, 900, 1500, 100)]
    public void The_hand_sits_under_the_pointer_on_any_screen(int width, int height, float x, float y)
    {
        // The screen is sized before the hand is built, so no layout is made for another size
        // first.
        _test.World.Screen.Width = width;
        _test.World.Screen.Height = height;
        var hand = BuildHand();
        _test.Host.Pointer.Move(new Vector2(x, y));

        _test.RunFrames(1);

        Assert.True(_test.World.Service<UiLayout>().TryFind(hand, out var element));
        var rect = hand.GetComponent<UIRect>()!;
        // The pivot is a fraction of the rectangle, so with (0.4, 0.9) the point lies 40% of the
        // width and 90% of the height away from Min. That point, not the corner or the centre,
        // must meet the pointer.
        var pivot = element.Rect.Min + element.Rect.Size * rect.pivot;
        Assert.Equal(x, pivot.X, 2);
        Assert.Equal(y, pivot.Y, 2);
    }

    [Fact]
    public void The_hand_shrinks_on_each_press_and_grows_back_on_each_release()
    {
        var hand = BuildHand();
        var pointer = _test.Host.Pointer;
        _test.RunFrames(1);
        Assert.Equal(Up, hand.Transform.LocalScale);

        pointer.Press(new Vector2(50, 50));
        _test.RunFrames(1);
        Assert.Equal(Down, hand.Transform.LocalScale);
        // The pointer stays down for three more frames, which must not shrink the hand again.
        _test.RunFrames(3);
        Assert.Equal(Down, hand.Transform.LocalScale);

        // Released ten units from where it was pressed: growing back does not depend on the
        // pointer staying in place.
        pointer.Release(new Vector2(60, 50));
        _test.RunFrames(1);
        Assert.Equal(Up, hand.Transform.LocalScale);

        // A press while already at the down scale changes nothing; its release still grows the hand.
        hand.Transform.LocalScale = Down;
        pointer.Press(new Vector2(50, 50));
        _test.RunFrames(1);
        Assert.Equal(Down, hand.Transform.LocalScale);
        pointer.Release(new Vector2(50, 50));
        _test.RunFrames(1);
        Assert.Equal(Up, hand.Transform.LocalScale);
    }

    private SceneObject BuildHand() => _test.Build(w =>
    {
        var canvas = w.CreateObject("PointerHand");
        canvas.AddComponent<Canvas>();
        var hand = w.CreateObject("Hand", canvas.Transform);
        var rect = hand.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.4f, 0.9f);
        rect.size = new Vector2(40, 40);
        hand.AddComponent<Image>().raycastTarget = false;
        // Set while the build is still open, so the component has its hand before it wakes. With
        // also fails the test if a scene file could not set the field.
        canvas.AddComponent<AdsHand>().With("_hand", hand);
        return hand;
    });
}
