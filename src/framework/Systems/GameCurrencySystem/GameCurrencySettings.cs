using Chordway.Engine;

namespace Vornik.Scripts.Systems.GameCurrencySystem;

/// <summary>Settings asset of the currency, at resource path "Game Currency System/Settings".</summary>
public sealed class GameCurrencySettings
{
    [SerializeField] private CurrencyDisplaySettings[] currencyDisplaySettings = Array.Empty<CurrencyDisplaySettings>();

    public GameCurrencySettings() { }

    internal GameCurrencySettings(params CurrencyDisplaySettings[] rows) => currencyDisplaySettings = rows;

    /// <summary>The display suffix table, in ascending order of amount (it is walked from the end).</summary>
    public CurrencyDisplaySettings[] DisplaySettings => currencyDisplaySettings;
}

/// <summary>One row of the display table: from <see cref="Amount"/> on, numbers are divided by it and get the suffix.</summary>
[Serializable]
public sealed class CurrencyDisplaySettings
{
    [SerializeField] private string suffix = "";
    [SerializeField] private float amount;

    public CurrencyDisplaySettings() { }

    /// <summary>A row that divides by <paramref name="amount"/> and appends <paramref name="suffix"/>.</summary>
    public CurrencyDisplaySettings(string suffix, float amount)
    {
        this.suffix = suffix;
        this.amount = amount;
    }

    /// <summary>Text shown right after the divided number ("K").</summary>
    public string Suffix => suffix;

    /// <summary>Magnitude at and above which the suffix is used, and the divisor applied to the number.</summary>
    public float Amount => amount;
}
