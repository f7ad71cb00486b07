using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.UpgradesSystem;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.UI;

/// <summary>One row of an upgrade button: a value's name, its current value and how it grows per level.</summary>
public sealed class InterfaceUpgradeValue : Behaviour
{
    [SerializeField] private Text? valueNameText;
    [SerializeField] private Text? valueText;
    [SerializeField] private Text? valueProgressText;

    /// <summary>Label with the value's name.</summary>
    public Text? ValueNameText => valueNameText;

    /// <summary>Label with the value at the upgrade's current level.</summary>
    public Text? ValueText => valueText;

    /// <summary>Label with the growth per level.</summary>
    public Text? ValueProgressText => valueProgressText;

    /// <summary>Shows <paramref name="settings"/>: its name, its value string and its progression's growth text.</summary>
    public void Setup(UpgradeValueSettings settings)
    {
        valueNameText?.SetText(settings.ValueName);
        valueText?.SetText(settings.ValueString);
        valueProgressText?.SetText(settings.ValueProgression.ProgressString);
    }
}
