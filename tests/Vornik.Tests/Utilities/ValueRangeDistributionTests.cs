/*
 * Checks that ValueRangeDistribution.Evaluate maps a curve value into a range, adds random spread
 * and clamps the result. xUnit builds a new instance for each test case, and the field initializer
 * creates the engine fixture before the constructor seeds GameRandom, so the random draws start
 * from the same seed each time.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Vornik.Scripts.Utilities;

namespace Chordway.Tests.Framework.Utilities;

public sealed class ValueRangeDistributionTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public ValueRangeDistributionTests() => GameRandom.SetSeed(777);

    public void Dispose() => _engine.Dispose();

    private static ValueRangeDistribution Distribution(float min, float max, AnimationCurve curve, float spread) => new()
    {
        valueRange = new Vector2(min, max),
        valueDistribution = curve,
        randomRange = spread,
    };

    [Theory]
    [InlineData(0.25f, 1f, 3f)]   // a quarter of the way through 2…6
    [InlineData(0f, 1f, 2f)]
    [InlineData(1f, 1f, 6f)]
    [InlineData(0.5f, 3f, 6f)]    // the curve overshoots the range: clamped to the maximum
    [InlineData(0.5f, -3f, 2f)]   // and undershoots it: clamped to the minimum
    public void Without_spread_the_curve_value_is_mapped_into_the_range_and_clamped(float position, float curveEnd, float expected)
    {
        // The line runs from 0 to curveEnd. Position 0.25 with end 1 gives 0.25, so 2 + 0.25 × 4 =
        // 3; position 0.5 with end 3 gives 1.5, so 8, which is cut to 6.
        var distribution = Distribution(2f, 6f, AnimationCurve.Linear(0f, 0f, 1f, curveEnd), 0f);

        Assert.Equal(expected, distribution.Evaluate(position), 5);
    }

    [Fact]
    public void The_spread_is_added_uniformly_and_kept_in_the_range()
    {
        var centred = Distribution(0f, 10f, AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f), 1f);
        var atTop = Distribution(0f, 10f, AnimationCurve.Linear(0f, 1f, 1f, 1f), 1f);

        var middle = Enumerable.Range(0, 500).Select(_ => centred.Evaluate(0.3f)).ToArray();
        var top = Enumerable.Range(0, 500).Select(_ => atTop.Evaluate(0.3f)).ToArray();

        Assert.All(middle, v => Assert.InRange(v, 4f, 6f));
        // A flat 0.5 maps to 5, and a spread of 1 reaches 4 to 6. These two checks fail if the
        // spread is ignored or only goes one way.
        Assert.Contains(middle, v => v < 4.5f);
        Assert.Contains(middle, v => v > 5.5f);
        Assert.All(top, v => Assert.InRange(v, 9f, 10f));
        // Exact equality holds because draws above the maximum are clamped to 10 itself.
        Assert.Contains(top, v => v == 10f);
    }
}
