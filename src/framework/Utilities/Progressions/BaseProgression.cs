namespace Vornik.Scripts.Utilities.Progressions;

/// <summary>A settings asset that maps a level index n ≥ 0 to a value and describes its growth in a short text.</summary>
public abstract class BaseProgression
{
    /// <summary>The value of term <paramref name="termIndex"/> (0 = the first).</summary>
    public abstract float Evaluate(int termIndex);

    /// <summary>Short text describing how the value grows per term ("5", "15%").</summary>
    public abstract string ProgressString { get; }
}
