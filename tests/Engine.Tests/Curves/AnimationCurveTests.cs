/*
 * Checks the evaluation of keyframe curves against values worked out by hand. A Keyframe takes
 * time, value, in tangent and out tangent; between two keys the curve is a cubic shaped by the
 * left key's out tangent and the right key's in tangent. The tests go from straight and eased
 * segments to the special cases: times outside the keys, one key or none, infinite tangents and
 * keys given out of order.
 */
namespace Chordway.Engine.Tests.Curves;

public sealed class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 4f)]
    public void Keys_with_matching_slopes_give_straight_segments(float time, float expected)
    {
        // The middle key arrives with slope 2 and leaves with slope 1, so each segment's end
        // tangents equal its own slope and the cubic becomes a line: at 1.5 it is 2 + 0.5 × 1 =
        // 2.5.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 2f, 2f),
            new Keyframe(1f, 2f, 2f, 1f),
            new Keyframe(3f, 4f, 1f, 1f));
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void Linear_factory_is_a_straight_line_between_its_points()
    {
        // The line falls by 5 per unit of time, so at 1.5 it is 10 - 0.5 × 5 = 7.5.
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 0f);
        Assert.Equal(7.5f, curve.Evaluate(1.5f), Tolerance);
        Assert.Equal(5f, curve.Evaluate(2f), Tolerance);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_make_a_smooth_s_curve(float time, float expected)
    {
        // With flat ends the cubic is 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void Tangents_are_slopes_in_value_per_time_and_scale_with_the_segment_length()
    {
        // Leaves the first key rising at 2 per second, arrives flat at the second.
        var unit = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // This segment works out as 2t - t², which gives 1 - 0.25 = 0.75 here. The slopes below
        // come from a small finite step, so they need the wider tolerance.
        Assert.Equal(0.75f, unit.Evaluate(0.5f), Tolerance);
        const float h = 1e-3f;
        Assert.Equal(2f, (unit.Evaluate(h) - unit.Evaluate(0f)) / h, 1e-2f);
        Assert.Equal(0f, (unit.Evaluate(1f) - unit.Evaluate(1f - h)) / h, 1e-2f);

        // The same shape over twice the time and twice the value keeps the slope 2 at the start.
        var stretched = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 2f, 0f, 0f));
        Assert.Equal(1.5f, stretched.Evaluate(1f), Tolerance);
        Assert.Equal(2f, (stretched.Evaluate(h) - stretched.Evaluate(0f)) / h, 1e-2f);

        // A steep in tangent overshoots before the last key.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, -4f, 0f));
        // At 0.8 the value is 0.896 from the keys plus 0.512 from the tangent, about 1.41.
        Assert.True(overshoot.Evaluate(0.8f) > 1f);
    }

    [Theory]
    [InlineData(-5f, 3f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, -1f)]
    [InlineData(100f, -1f)]
    public void Outside_the_keys_the_curve_holds_the_end_values(float time, float expected)
    {
        // The steep tangents of 5 would show at once if the curve were extended past its keys.
        var curve = new AnimationCurve(new Keyframe(1f, 3f, 5f, 5f), new Keyframe(2f, -1f, 5f, 5f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void A_single_key_is_constant_and_no_key_is_zero()
    {
        var single = new AnimationCurve(new Keyframe(0.5f, 7f, 3f, 3f));
        Assert.Equal(7f, single.Evaluate(-1f));
        Assert.Equal(7f, single.Evaluate(0.5f));
        Assert.Equal(7f, single.Evaluate(9f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, 0f, 0f),
            new Keyframe(2f, 9f, 0f, 0f));
        // The step is exact: the first value holds right up to the next key, whose own value
        // applies from its time on. The following segment is an ordinary eased one, halfway
        // between 5 and 9 at 1.5.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(7f, curve.Evaluate(1.5f), Tolerance);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_however_they_are_added()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 2f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f));
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
        // AddKey returns the index at which the key was placed, here between the two sorted ones.
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 5f)));
        Assert.Equal(5f, curve.Evaluate(1f), Tolerance);

        // Keys edited straight in the list (as loaded data may be) are put in order before evaluating.
        curve.keys.Add(new Keyframe(-1f, 4f));
        // This evaluation must come before the look at keys[0], because evaluating is what sorts
        // the list.
        Assert.Equal(4f, curve.Evaluate(-1f));
        Assert.Equal(-1f, curve.keys[0].time);
        Assert.Equal(5f, curve.Evaluate(1f), Tolerance);
    }
}
