using System.Globalization;
using Chordway.Engine;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Utilities.Progressions;

/// <summary>base + difference × n: 10, 15, 20, … for base 10 and difference 5.</summary>
public sealed class ArithmeticProgression : SimpleProgression
{
    /// <summary>Difference between consecutive terms.</summary>
    [SerializeField] private float difference;

    public override float Evaluate(int termIndex) => BaseValue + difference * termIndex;

    /// <summary>The difference in the general number format, without an added sign (5 → "5", 0.5 → "0.5").</summary>
    /// <remarks>Invariant culture, so the decimal point is "." like every other framework display number.</remarks>
    public override string ProgressString => difference.ToString(CultureInfo.InvariantCulture);
}
