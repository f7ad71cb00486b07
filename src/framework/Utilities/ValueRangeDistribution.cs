using System.Numerics;
using Chordway.Engine;

namespace Vornik.Scripts.Utilities;

/// <summary>
/// A designer-shaped value: a curve maps a position (usually 0…1) into a range, with a random spread added.
/// </summary>
[Serializable]
public sealed class ValueRangeDistribution
{
    /// <summary>x is the smallest, y the largest result.</summary>
    public Vector2 valueRange;

    /// <summary>Maps a position to a fraction of the range.</summary>
    public AnimationCurve valueDistribution = new();

    /// <summary>Half-width of the uniform random spread added to the curve's value.</summary>
    public float randomRange;

    /// <summary>The range value the curve gives at <paramref name="position"/>, spread at random and kept in the range.</summary>
    public float Evaluate(float position)
    {
        var min = valueRange.X;
        var max = valueRange.Y;
        var value = min + valueDistribution.Evaluate(position) * (max - min);
        value += GameRandom.Range(-randomRange, randomRange);
        // Clamped without Math.Clamp, which throws for a range authored upside down.
        if (value < min) return min;
        return value > max ? max : value;
    }
}
