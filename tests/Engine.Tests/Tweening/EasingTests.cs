/*
 * Checks the easing curves by their end points, by known values, by continuity at the middle and
 * by the shapes of the back, elastic and bounce families. All of it goes through Easing.Evaluate,
 * which takes a curve and a progress value and keeps no state that the tests rely on.
 */
using Chordway.Engine.Tweening;

namespace Chordway.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// As a float, the third argument of Assert.Equal is an absolute tolerance; an int there would
    /// mean decimal places.
    /// </summary>
    private const float Tolerance = 1e-4f;

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested at its ends without touching this
        // list.
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the formulas themselves (not the clamping) must meet the end points.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2e-3f);
        // The tolerance has to be this wide because some curves are steep or don't quite meet the
        // end: a circular one is off by the square root of 2e-6, about 0.0014, and an exponential
        // one by 2 to the power -10, about 0.001.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2e-3f);
    }

    /// <summary>
    /// The rows can be checked against each other. An out curve mirrors its in curve, so InQuad
    /// 0.25 at 0.5 gives OutQuad 0.75. An in-out curve squeezes the in curve into its first half,
    /// so InOutQuad at 0.25 is half of that, 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.2f, 0.2f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.866025f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    public void Known_values_of_the_standard_formulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), Tolerance);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_halves_meet_at_the_middle(Ease ease)
    {
        // Close in: the circular curve is vertical at the middle.
        var left = Easing.Evaluate(ease, 0.5f - 1e-6f);
        // At this distance the circular curve is about 0.001 off the middle, within the tolerance.
        // A step of 1e-4 would already be 0.01 off.
        var right = Easing.Evaluate(ease, 0.5f + 1e-6f);
        Assert.Equal(0.5f, left, 2e-3f);
        Assert.Equal(0.5f, right, 2e-3f);
    }

    [Fact]
    public void Back_curves_overshoot_and_bounce_touches_the_end_before_settling()
    {
        // Samples run from 0.01 to 0.99 and leave out the ends, where clamping sets the value.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.05f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutElastic, t)) > 1f);

        // Out-bounce never goes past 1, touches it at the first landing, and is back at 1 only at the end.
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1f));
        // The first arc is 7.5625 times t squared, which reaches 1 at t = 1 / 2.75, about 0.364.
        // After that it bounces back, to 0.7656 at 0.5.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), Tolerance);
        Assert.True(Easing.Evaluate(Ease.OutBounce, 0.5f) < 0.8f);
        Assert.True(Easing.Evaluate(Ease.OutBounce, 0.95f) < 1f);
    }

    [Fact]
    public void Progress_outside_zero_to_one_is_clamped()
    {
        // The progress is clamped, not the result, since back curves may leave the range in
        // between. Unclamped, InBack at 1.5 would give about 5.29.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 1.5f));
    }
}
