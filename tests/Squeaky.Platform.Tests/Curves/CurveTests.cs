/*
 * Checks keyframed curves against hand-computed values, from the cubic Hermite blend between two
 * keys to the constant value held outside them. Keyframes are written as time, value, incoming
 * slope, outgoing slope. Three shared curves serve the table-driven tests, which look them up by
 * name, while the other tests build their own through the constructor or the linear, constant and
 * from-points factories. Those cover key order, tangents, degenerate input, NaN and allocation.
 */
using Squeaky.Platform.Curves;

namespace Squeaky.Platform.Tests.Curves;

public sealed class CurveTests
{
    /// <summary>
    /// With both slopes zero this is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    private static readonly Curve Ease = new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));

    // Over two seconds, leaving at slope 2 and arriving at slope 0.5.
    private static readonly Curve Tangents = new(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0.5f, 0));

    /// <summary>
    /// The spans differ, 1 and 2 seconds, so using the wrong span or segment shows. Time 2 is
    /// halfway down from 10 to 4, which gives 7.
    /// </summary>
    private static readonly Curve Hill = new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0), new Keyframe(3, 4, 0, 0));

    /// <summary>
    /// Slopes are scaled by the span. For Tangents at time 1, halfway through 2 seconds: 0.5 * 1 +
    /// 0.125 * 2 * 2 - 0.125 * 2 * 0.5 = 0.875.
    /// </summary>
    public static TheoryData<string, float, float> HandComputed => new()
    {
        { nameof(Ease), 0.25f, 0.15625f },
        { nameof(Ease), 0.5f, 0.5f },
        { nameof(Ease), 0.75f, 0.84375f },
        { nameof(Tangents), 0.5f, 0.671875f },
        { nameof(Tangents), 1f, 0.875f },
        { nameof(Hill), 0.5f, 5f },
        { nameof(Hill), 1f, 10f },
        { nameof(Hill), 2f, 7f },
        { nameof(Hill), 3f, 4f },
    };

    public static TheoryData<string, float, float> OutsideTheKeys => new()
    {
        { nameof(Ease), -3f, 0f },
        { nameof(Ease), 0f, 0f },
        { nameof(Ease), 1f, 1f },
        { nameof(Ease), 1.001f, 1f },
        { nameof(Tangents), -0.001f, 0f },
        { nameof(Tangents), 50f, 1f },
        { nameof(Hill), float.NegativeInfinity, 0f },
        { nameof(Hill), float.PositiveInfinity, 4f },
    };

    /// <summary>
    /// A name without its own arm falls through to Hill, so a newly added curve needs an arm here
    /// or its rows would be checked against the wrong curve.
    /// </summary>
    private static Curve Named(string name) => name switch
    {
        nameof(Ease) => Ease,
        nameof(Tangents) => Tangents,
        _ => Hill,
    };

    [Theory]
    [MemberData(nameof(HandComputed))]
    public void Evaluates_the_hermite_segment_around_the_time(string curve, float time, float expected) =>
        Assert.Equal(expected, Named(curve).Evaluate(time), 6);

    [Theory]
    [MemberData(nameof(OutsideTheKeys))]
    public void Holds_the_end_values_outside_the_keys(string curve, float time, float expected) =>
        Assert.Equal(expected, Named(curve).Evaluate(time));

    [Fact]
    public void Linear_keys_carry_the_slope_inside_and_zero_outside()
    {
        // The slope is (0 - 12.5) / 12.5 = -1, set only on the sides facing the segment.
        var drain = Curve.Linear(0, 12.5f, 12.5f, 0);

        Assert.Equal([new Keyframe(0, 12.5f, 0, -1), new Keyframe(12.5f, 0, -1, 0)], drain.Keys.ToArray());
        Assert.Equal(2, drain.Length);
        Assert.Equal(new Keyframe(12.5f, 0, -1, 0), drain[drain.Length - 1]);
    }

    [Fact]
    public void Linear_given_the_later_point_first_is_the_same_line()
    {
        Assert.Equal(Curve.Linear(1, 10, 3, 4).Keys.ToArray(), Curve.Linear(3, 4, 1, 10).Keys.ToArray());
    }

    [Fact]
    public void Linear_over_no_time_steps_instead_of_going_nan()
    {
        // Both points lie at time 2, so a slope would divide by zero. The first value holds up to
        // and including that time, and the second one after it.
        var step = Curve.Linear(2, 5, 2, 9);

        Assert.Equal([5f, 5f, 9f], [step.Evaluate(1), step.Evaluate(2), step.Evaluate(3)]);
    }

    /// <summary>
    /// Each row is t0, v0, t1, v1; the rows include a negative start time and a tiny change of
    /// value far from time zero.
    /// </summary>
    public static TheoryData<float, float, float, float> Lines => new()
    {
        { 0, 1, 1, 0 },
        { 0, 10, 1, 1 },
        { -2, 3.5f, 7.25f, -40 },
        { 100, 0.001f, 100.5f, 0.003f },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Straight_lines_evaluate_to_the_line(float t0, float v0, float t1, float v1)
    {
        var linear = Curve.Linear(t0, v0, t1, v1);
        // Uneven spacing, so every segment has a slope of its own span.
        var points = Curve.FromPoints((t0, v0), (t0 + (t1 - t0) * 0.1f, Line(0.1f)), (t0 + (t1 - t0) * 0.65f, Line(0.65f)), (t1, v1));

        // Takes 41 evenly spaced times, both end keys included.
        for (var i = 0; i <= 40; i++)
        {
            var f = i / 40f;
            var time = t0 + (t1 - t0) * f;
            // The tolerance scales with the larger end value: 4e-4 for the line down to -40, but
            // only 3e-8 for the one ending at 0.003.
            var tolerance = 1e-5f * MathF.Max(MathF.Abs(v0), MathF.Abs(v1));
            Assert.InRange(linear.Evaluate(time), Line(f) - tolerance, Line(f) + tolerance);
            Assert.InRange(points.Evaluate(time), Line(f) - tolerance, Line(f) + tolerance);
        }

        // Takes the fraction of the way along, not a time.
        float Line(float f) => v0 + (v1 - v0) * f;
    }

    [Fact]
    public void From_points_sets_tangents_to_the_slopes_to_the_neighbours()
    {
        // Sorted by time, the segment slopes are 2 / 1 = 2 and 1 / 2 = 0.5. The middle key arrives
        // with one and leaves with the other instead of averaging them.
        var curve = Curve.FromPoints((3, 3), (0, 0), (1, 2));

        Assert.Equal(
            [new Keyframe(0, 0, 0, 2), new Keyframe(1, 2, 2, 0.5f), new Keyframe(3, 3, 0.5f, 0)],
            curve.Keys.ToArray());
    }

    [Fact]
    public void From_two_points_is_linear()
    {
        Assert.Equal(Curve.Linear(0, 10, 1, 1).Keys.ToArray(), Curve.FromPoints((0, 10), (1, 1)).Keys.ToArray());
    }

    [Fact]
    public void From_points_rejects_two_points_at_one_time()
    {
        Assert.Throws<ArgumentException>(() => Curve.FromPoints((0, 1), (1, 2), (1, 3)));
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void A_single_key_is_constant(float time)
    {
        // The slopes 3 and -3 must have no effect, since there is no segment for them to shape.
        Assert.Equal(7f, new Curve(new Keyframe(2, 7, 3, -3)).Evaluate(time));
        Assert.Equal(4f, Curve.Constant(4).Evaluate(time));
    }

    [Fact]
    public void A_curve_without_keys_is_zero()
    {
        var empty = new Curve();

        Assert.Equal(0, empty.Length);
        Assert.Equal([0f, 0f], [empty.Evaluate(-1), empty.Evaluate(5)]);
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        var curve = new Curve(new Keyframe(3, 4, 0, 0), new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0));

        Assert.Equal([0f, 1f, 3f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(Hill.Evaluate(2), curve.Evaluate(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rejects_a_key_holding_nan(int field)
    {
        // One field at a time becomes NaN. Adding 1 to the time keeps this key apart from the one
        // at 0 in the other three cases, and NaN + 1 is still NaN.
        var fields = new float[4];
        fields[field] = float.NaN;

        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(fields[0] + 1, fields[1], fields[2], fields[3])));
    }

    [Fact]
    public void Nan_time_gives_nan()
    {
        // Unlike the infinities, NaN lies on neither side of the keys, so no end value may be held
        // for it.
        Assert.True(float.IsNaN(Hill.Evaluate(float.NaN)));
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var curve = Curve.FromPoints([.. Enumerable.Range(0, 64).Select(i => ((float)i, (float)(i * i % 17)))]);
        // This call before the measurement keeps one-time costs of the first evaluation out of the
        // count.
        var sum = curve.Evaluate(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Times run up to 69.93 while the last key is at 63, so holding the end value is measured
        // along with the segments.
        for (var i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.07f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }
}
