using Chordway.Engine;

namespace Vornik.Scripts.Utilities.Progressions;

/// <summary>A progression that starts from a base value.</summary>
public abstract class SimpleProgression : BaseProgression
{
    /// <summary>The value of the first term.</summary>
    [SerializeField] protected float baseValue;

    protected float BaseValue => baseValue;
}
