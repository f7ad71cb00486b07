using Chordway.Engine;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>One pool filled at launch: a template and how many copies to make of it.</summary>
[Serializable]
public sealed class PoolSettings
{
    [SerializeField] private Component? original = null;
    [DesignerRange(0, 10000)]
    [SerializeField] private int amount = 0;

    /// <summary>The template. A data file names a template object by resource path, which gives its first component.</summary>
    public Component? Original
    {
        get => original;
        set => original = value;
    }

    /// <summary>Number of copies created at launch.</summary>
    public int Amount => amount;
}
