using Chordway.Engine;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Utilities.Progressions;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.UpgradesSystem;

/// <summary>One named value driven by an upgrade's level, for example "Speed" growing by 5 per level.</summary>
public sealed class UpgradeValueSettings
{
    [SerializeField] private string valueName = "";
    [SerializeField] private string prefix = "";
    [SerializeField] private string suffix = "";
    [SerializeField] private BaseProgression? valueProgression;

    /// <summary>The upgrade that owns this value; set when the upgrade is initialised.</summary>
    public UpgradeSettings? UpgradeSettings { get; private set; }

    /// <summary>Name of the value ("Speed").</summary>
    public string ValueName => valueName;

    /// <summary>How the value follows the level.</summary>
    public BaseProgression ValueProgression =>
        valueProgression ?? throw new InvalidOperationException($"Upgrade value \"{valueName}\" has no progression.");

    /// <summary>The value at the owning upgrade's current level.</summary>
    /// <exception cref="InvalidOperationException">The owning upgrade has not been initialised.</exception>
    public float Value => ValueProgression.Evaluate(
        (UpgradeSettings ?? throw new InvalidOperationException($"Upgrade value \"{valueName}\" belongs to no initialised upgrade.")).CurrentLevel);

    /// <summary>prefix + the short display of <see cref="Value"/> + suffix ("+15%", "x2.5").</summary>
    public string ValueString => prefix + GameCurrencyManager.GetDisplayString(Value) + suffix;

    /// <summary>How the value grows per level.</summary>
    public string ProgressString => ValueProgression.ProgressString;

    /// <summary>Sets the back-reference to the owning upgrade.</summary>
    public void Initialize(UpgradeSettings upgradeSettings) => UpgradeSettings = upgradeSettings;
}
