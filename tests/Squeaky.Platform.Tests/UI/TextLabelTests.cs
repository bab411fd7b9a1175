/*
 * Checks that a TextLabel shows whichever came last, a set string or a prefix with a number, and
 * that writing numbers repeatedly allocates nothing.
 */
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

public sealed class TextLabelTests
{
    private static TextLabel NewLabel() => EngineSystems.NewWorld().CreateObject("Label").AddComponent<TextLabel>();

    [Theory]
    [InlineData(0, "$0")]
    [InlineData(120, "$120")]
    [InlineData(-7, "$-7")]
    [InlineData(int.MaxValue, "$2147483647")]
    [InlineData(int.MinValue, "$-2147483648")]
    public void A_written_number_shows_after_its_prefix_in_invariant_digits(int number, string shown)
    {
        var label = NewLabel();
        label.SetText("$", number);
        // Characters is read before and after Text, so that asking for the string cannot change
        // what is shown.
        Assert.Equal(shown, label.Characters.ToString());
        Assert.Equal(shown, label.Text);
        Assert.Equal(shown, label.Characters.ToString());
    }

    [Fact]
    public void The_latest_of_a_written_number_and_a_set_text_is_what_shows()
    {
        var label = NewLabel();
        label.Text = "Water";
        label.SetText("Level ", 3);
        Assert.Equal("Level 3", label.Text);
        label.Text = "Done";
        Assert.Equal("Done", label.Characters.ToString());
        // The shorter result must leave nothing behind from the longer texts before it, and the
        // next write must outgrow them.
        label.SetText("", 42);
        Assert.Equal("42", label.Characters.ToString());
        label.SetText("a longer prefix than before: ", 9);
        Assert.Equal("a longer prefix than before: 9", label.Text);
    }

    [Fact]
    public void Writing_a_number_every_frame_allocates_nothing()
    {
        // The wallet rewrites its label on every payment, and cleaning pays nearly every frame.
        var label = NewLabel();
        // The first write happens before the count, so one-time setup is not charged to the loop.
        label.SetText("$", 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var money = 1; money < 1000; money++) label.SetText("$", money);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Read after the count, so a string made for Text is not measured.
        Assert.Equal("$999", label.Text);
    }
}
