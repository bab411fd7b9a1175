/*
 * Evaluates colour gradients at chosen positions and compares the result with blends worked out by
 * hand. A gradient has colour keys and opacity keys, both written as value then position, which
 * are interpolated independently of each other. The tests go from the default gradient through the
 * two-colour factory to explicit keys given out of order. Blended colours are compared with a
 * small tolerance, clamped ones exactly.
 */
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;

namespace Squeaky.Platform.Tests.Curves;

public sealed class GradientTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Compares channel by channel to five decimals, since blending leaves rounding errors that
    /// exact colour equality would reject.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_new_gradient_is_opaque_white(float position)
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(position));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.25f, 0.125f, 0f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0f, 0.5f)]
    [InlineData(1f, 1f, 0.5f, 0f, 0f)]
    public void Two_colours_blend_linearly_with_their_opacity(float position, float r, float g, float b, float a)
    {
        // Opacity comes from the colours here: alpha runs from black's 1 to 0, so position 0.25
        // gives 0.75.
        var fade = Gradient.TwoColor(Color.Black, new Color(1, 0.5f, 0, 0));

        Near(new Color(r, g, b, a), fade.Evaluate(position));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Positions_outside_zero_to_one_are_clamped(float position, float clamped)
    {
        var ramp = Gradient.TwoColor(Red, Blue);

        // NaN has no nearest end, so it is pinned to the start; it must not spread into the colour
        // channels.
        Assert.Equal(ramp.Evaluate(clamped), ramp.Evaluate(position));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0f, 1f)]
    [InlineData(0.8f, 0f, 0.2f, 0.8f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void Holds_the_end_keys_and_blends_the_pair_around_the_position(float position, float r, float g, float b)
    {
        // The green key comes first but sits at position 1, so the keys must be sorted. At 0.8 the
        // blend is (0.8 - 0.75) / 0.25 = 0.2 of the way from blue to green.
        var alert = new Gradient(
            [new(new Color(0, 1, 0), 1f), new(Red, 0.25f), new(Blue, 0.75f)],
            [new(1f, 0f)]);

        Near(new Color(r, g, b), alert.Evaluate(position));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Opacity_follows_its_own_keys_not_the_colours(float position, float alpha)
    {
        // The colour keys are transparent; only the alpha keys decide the opacity.
        var gradient = new Gradient([new(Red with { A = 0 }, 0f), new(Blue with { A = 0 }, 1f)], [new(0f, 1f), new(1f, 0.5f)]);

        // Opacity is held at 1 up to its first key at 0.5 and then falls to 0 at 1, so position
        // 0.75 gives 0.5.
        var color = gradient.Evaluate(position);

        Assert.Equal(alpha, color.A, 5);
        // Red fades over the whole range from 0 to 1, so the opacity keys must not shift the
        // colour blend.
        Assert.Equal(1 - position, color.R, 5);
    }

    [Fact]
    public void Needs_a_key_of_each_kind()
    {
        // One list is left empty at a time, so a valid key in the other cannot make up for it.
        Assert.Throws<ArgumentException>(() => new Gradient([], [new(1f, 0f)]));
        Assert.Throws<ArgumentException>(() => new Gradient([new(Red, 0f)], []));
    }
}
