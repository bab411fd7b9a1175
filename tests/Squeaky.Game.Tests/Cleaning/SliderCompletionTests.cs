/*
 * Follows the completion gauge through its life: emptied and hidden on the first frame, shown by
 * the first input, then emptied and hidden again on continue, with the image on the gauge itself
 * or on a child.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class SliderCompletionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gauge_is_hidden_until_the_first_input_and_emptied_and_hidden_again_on_continue(bool gaugeHasOwnImage)
    {
        using var testWorld = new TestWorld();
        var (slider, ownImage, childImage) = testWorld.Build(world =>
        {
            var gauge = world.CreateObject("CompletionGauge");
            var gaugeSlider = gauge.AddComponent<Slider>();
            // Starting from a value other than 0 makes the emptying on the first frame visible.
            gaugeSlider.value = 0.7f;
            var own = gaugeHasOwnImage ? gauge.AddComponent<Image>() : null;
            var child = world.CreateObject("Fill", gauge.Transform).AddComponent<Image>();
            gauge.AddComponent<SliderCompletion>();
            return (gaugeSlider, own, child);
        });
        // The fill lookup checks the gauge's own object first, so an image there is the only one switched.
        var switched = ownImage ?? childImage;

        testWorld.RunFrames(1);
        Assert.Equal((0f, false), (slider.Value, switched.Enabled));

        GameEvents.FirstInput();
        SliderCompletion.Instance!.UpdateSlider(0.4f);
        Assert.Equal((0.4f, true), (slider.Value, switched.Enabled));

        GameEvents.ClickedEndGameContinueButton();
        Assert.Equal((0f, false), (slider.Value, switched.Enabled));
        // With an image of its own, the gauge leaves the child's image switched on throughout,
        // which shows that the lookup stopped at the first match.
        if (gaugeHasOwnImage) Assert.True(childImage.Enabled);
    }
}
