using Chordway.Engine;
using Vornik.Scripts.Systems.GameCurrencySystem;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Utilities.Progressions;

/// <summary>base × ratio^n: 100, 115, 132.25, … for base 100 and ratio 1.15.</summary>
public sealed class GeometricProgression : SimpleProgression
{
    private const float PercentPerUnit = 100f;

    /// <summary>Ratio between consecutive terms.</summary>
    [SerializeField] private float ratio;

    public override float Evaluate(int termIndex) => BaseValue * MathF.Pow(ratio, termIndex);

    /// <summary>The growth per term in percent with up to two decimals: ratio 1.15 → "15%".</summary>
    public override string ProgressString => DisplayNumber.Format((ratio - 1f) * PercentPerUnit, DisplayNumber.UpToTwoDecimals) + "%";
}
