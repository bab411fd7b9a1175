/*
 * Checks how Tweener moves a CanvasGroup's alpha: the easing curve, arrival, replacement,
 * chaining, odd durations and a destroyed target. The fade tests get a host, a group and the
 * world's tweener from NewFade, start a fade, then advance time with RunFrames at 0.1 s a frame.
 * NewFade hands the host to its caller, which must dispose it.
 */
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.Tween;

public sealed class TweenerTests
{
    /// <summary>
    /// The rows fit 2t² up to the middle and its mirror image after it: 0.25 gives 0.125 and 0.75
    /// gives 1 - 2 × 0.25² = 0.875. Inputs outside 0 to 1 are clamped.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void The_in_out_quadratic_ease_is_slow_at_both_ends(float t, float eased) =>
        Assert.Equal(eased, Ease.InOutQuad(t), 6);

    private static (HeadlessHost Host, CanvasGroup Group, Tweener Tweener) NewFade(float alpha)
    {
        var host = new HeadlessHost(deltaTime: 0.1f);
        var group = host.World.CreateObject("Page").AddComponent<CanvasGroup>();
        group.alpha = alpha;
        return (host, group, host.World.Service<Tweener>());
    }

    [Fact]
    public void A_fade_follows_the_ease_from_where_it_started_and_calls_back_once_on_arrival()
    {
        var (host, group, tweener) = NewFade(0.2f);
        using var _ = host;
        var completions = 0;
        tweener.Fade(group, 1f, 1f, () => completions++);

        // Three frames are 0.3 of the way, eased to 0.18, so alpha is 0.2 + 0.8 × 0.18 = 0.344.
        host.RunFrames(3);
        Assert.Equal(0.2f + 0.8f * Ease.InOutQuad(0.3f), group.alpha, 5);
        Assert.True(tweener.IsFading(group));

        host.RunFrames(7);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, completions);
        Assert.False(tweener.IsFading(group));

        host.RunFrames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_new_fade_on_a_fading_group_replaces_the_old_one_whose_callback_never_runs()
    {
        var (host, group, tweener) = NewFade(1f);
        using var _ = host;
        var calls = new List<string>();
        tweener.Fade(group, 0f, 1f, () => calls.Add("closed"));
        host.RunFrames(5);
        var halfway = group.alpha;

        // The second fade must start from the alpha reached so far, not from 0 or 1, or the page
        // would jump. One 0.1 s frame of 0.5 s is 0.2 of the way, eased to 0.08.
        tweener.Fade(group, 1f, 0.5f, () => calls.Add("opened"));
        host.RunFrames(1);
        Assert.Equal(halfway + (1f - halfway) * Ease.InOutQuad(0.2f), group.alpha, 5);
        host.RunFrames(10);

        Assert.Equal(1f, group.alpha);
        Assert.Equal(["opened"], calls);
        Assert.Equal(0, tweener.Count);
    }

    [Fact]
    public void A_callback_that_starts_the_next_fade_starts_it_from_the_arrived_value_next_frame()
    {
        var (host, group, tweener) = NewFade(1f);
        using var _ = host;
        var calls = new List<string>();
        tweener.Fade(group, 0f, 0.2f, () =>
        {
            calls.Add("out");
            tweener.Fade(group, 1f, 0.2f, () => calls.Add("in"));
        });

        host.RunFrames(2);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(["out"], calls);
        // The chained fade gets its first step here: 0.1 s of 0.2 s eases to 0.5. Had it also
        // advanced in the frame that started it, alpha would not have read 0 above.
        host.RunFrames(1);
        Assert.Equal(0.5f, group.alpha, 5);
        host.RunFrames(1);
        Assert.Equal(["out", "in"], calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_of_no_duration_arrives_in_the_next_frame(float duration)
    {
        var (host, group, tweener) = NewFade(0f);
        using var _ = host;
        var completions = 0;
        tweener.Fade(group, 1f, duration, () => completions++);
        // Fade itself leaves alpha alone, even with no time to run; the next frame does the write
        // and the callback.
        Assert.Equal(0f, group.alpha);

        host.RunFrames(1);

        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_fade_of_a_destroyed_group_ends_without_its_callback()
    {
        var (host, group, tweener) = NewFade(0f);
        using var _ = host;
        var completions = 0;
        tweener.Fade(group, 1f, 1f, () => completions++);
        host.World.Destroy(group.SceneObject);
        // Twenty frames are 2 s, well past the 1 s fade, so a late callback would show.
        host.RunFrames(20);

        Assert.Equal(0, completions);
        Assert.Equal(0, tweener.Count);
    }
}
