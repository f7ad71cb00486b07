using Chordway.Engine;
using Vornik.Scripts.Utilities.Progressions;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.UpgradesSystem;

/// <summary>How an upgrade's price is shown and how it grows over the levels.</summary>
public sealed class UpgradePriceSettings
{
    [SerializeField] private string pricePrefix = "";
    [SerializeField] private string priceSuffix = "";
    [SerializeField] private BaseProgression? priceProgression;

    /// <summary>Text shown before the price ("$").</summary>
    public string PricePrefix => pricePrefix;
    /// <summary>Text shown after the price (" coins").</summary>
    public string PriceSuffix => priceSuffix;

    /// <summary>Price of the step from level n to n + 1.</summary>
    public BaseProgression PriceProgression =>
        priceProgression ?? throw new InvalidOperationException("The upgrade price has no progression.");
}
