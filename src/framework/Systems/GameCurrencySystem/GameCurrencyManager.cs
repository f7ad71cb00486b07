using System.Globalization;
using Chordway.Engine;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.GameCurrencySystem;

/// <summary>Fired after every assignment of the balance, with the new internal balance and the applied change.</summary>
public delegate void GameCurrencyChangeDelegate(float amount, float deltaAmount);

/// <summary>
/// The player's soft-currency balance. Gains pass through <see cref="CurrencyMultiplier"/>, the session's applied
/// changes are summed, every change is announced, and the balance is stored whenever the app goes to the background.
/// </summary>
public static class GameCurrencyManager
{
    /// <summary>Numbers at and above this (and below 1) are shown with one decimal.</summary>
    private const float FractionDisplayMinimum = 0.1f;

    private static GameCurrencySettings? _settings;
    private static CurrencyDisplaySettings[] _rows = Array.Empty<CurrencyDisplaySettings>();
    private static float _multiplier = 1f;
    private static float _currencyAmount;
    private static string _displayString = "";

    /// <summary>Fired after every assignment of <see cref="CurrencyAmount"/>; holds a no-op member.</summary>
    public static GameCurrencyChangeDelegate OnGameCurrencyChange = (_, _) => { };

    /// <summary>Factor applied to gains (not to losses); 1 from launch on. A non-finite factor is refused (logged).</summary>
    public static float CurrencyMultiplier
    {
        get => _multiplier;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"Currency multiplier {value} refused: it must be a finite number; it stays {_multiplier}");
                return;
            }
            _multiplier = value;
        }
    }

    /// <summary>Sum of the changes applied since launch or the last <see cref="ResetSessionCurrencyAmount"/>.</summary>
    public static float SessionCurrencyAmount { get; private set; }

    /// <summary>Launch entry: loads the display table, restores the balance silently and saves it on every departure.</summary>
    [InvokeOnAppLaunch(typeof(PubSubManager), typeof(OfflineManager))]
    public static void Initialize()
    {
        UseSettings(Resources.LoadOrReport<GameCurrencySettings>(VornikResourcesPaths.GameCurrencySettings, "amounts display without suffixes"));
        CurrencyMultiplier = 1f;
        _currencyAmount = SaveManager.Load(VornikSaveKeys.CurrencyAmount, 0f);
        if (!float.IsFinite(_currencyAmount) || _currencyAmount < 0f)
        {
            Log.Error($"Stored currency balance {_currencyAmount} is not a valid amount; the balance starts at 0");
            _currencyAmount = 0f;
        }
        OfflineManager.OnGoToOffline += SaveCurrencyAmount;
    }

    /// <summary>
    /// The balance as a whole number (the internal balance truncated toward zero). Assigning clamps at 0, scales a gain
    /// by <see cref="CurrencyMultiplier"/>, adds the change to the session sum and fires <see cref="OnGameCurrencyChange"/>.
    /// Nothing is stored here: the balance is saved when the app goes to the background.
    /// </summary>
    public static float CurrencyAmount
    {
        get => MathF.Truncate(_currencyAmount);
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"Currency amount {value} refused: it must be a finite number; the balance stays {_currencyAmount}");
                return;
            }
            var target = Math.Max(value, 0f);
            var delta = target - _currencyAmount;
            if (delta > 0) delta *= CurrencyMultiplier;
            if (!float.IsFinite(_currencyAmount + delta))
            {
                Log.Error($"Currency change {delta} refused: the balance would leave the range of numbers; it stays {_currencyAmount}");
                return;
            }
            SessionCurrencyAmount += delta;
            _currencyAmount += delta;
            OnGameCurrencyChange(_currencyAmount, delta);
        }
    }

    /// <summary>Starts a new session sum.</summary>
    public static void ResetSessionCurrencyAmount() => SessionCurrencyAmount = 0;

    /// <summary>
    /// A short display text for an amount: below 1 (from 0.1) with one decimal, otherwise rounded to a whole number;
    /// at or above the largest display-table amount it does not exceed, the number divided by that amount with one
    /// decimal and the row's suffix (1500 → "1.5K").
    /// </summary>
    /// <remarks>
    /// Numbers are formatted with the invariant culture, so the decimal point is always "." whatever the player's
    /// locale: the suffix table is written for that notation and the same amount reads the same on every machine.
    /// Rounding is half away from zero (2.5 → "3"); a negative number that rounds to zero reads "0", not "-0".
    /// A suffixed number is rounded to its one decimal before the row is settled: when that reaches the next row's
    /// amount the next row is used, so 999,950 reads "1.0M" and never "1000.0K". Rows with an amount that is not a
    /// positive number, or not above the row before it, were skipped when the table was loaded.
    /// </remarks>
    public static string GetDisplayString(float number)
    {
        _displayString = number >= FractionDisplayMinimum && Math.Abs(number) < 1f
            ? DisplayNumber.Format(number, DisplayNumber.OneDecimal)
            : DisplayNumber.Format(number, DisplayNumber.WholeNumber);

        for (var i = _rows.Length - 1; i >= 0; i--)
        {
            if (_rows[i].Amount > number) continue;
            // The shown value is the formatted one; when it reaches the next row's amount, that row takes over.
            var text = DisplayNumber.Format(number / _rows[i].Amount, DisplayNumber.OneDecimal);
            while (i + 1 < _rows.Length && ShownValue(text) * _rows[i].Amount >= _rows[i + 1].Amount)
            {
                i++;
                text = DisplayNumber.Format(number / _rows[i].Amount, DisplayNumber.OneDecimal);
            }
            _displayString = text + _rows[i].Suffix;
            break;
        }
        return _displayString;
    }

    private static double ShownValue(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Keeps the settings and the usable rows of their display table, naming the skipped rows in one line.</summary>
    private static void UseSettings(GameCurrencySettings? settings)
    {
        _settings = settings;
        var usable = new List<CurrencyDisplaySettings>();
        var skipped = new List<string>();
        foreach (var row in settings?.DisplaySettings ?? Array.Empty<CurrencyDisplaySettings>())
        {
            if (row is null) { skipped.Add("(empty row)"); continue; }
            var ordered = usable.Count == 0 || row.Amount > usable[^1].Amount;
            if (float.IsFinite(row.Amount) && row.Amount > 0f && ordered) usable.Add(row);
            else skipped.Add($"\"{row.Suffix}\" ({row.Amount})");
        }
        _rows = usable.ToArray();
        if (skipped.Count > 0)
            Log.Warning($"Currency display rows {string.Join(", ", skipped)} skipped: each amount must be a positive number above the row before it");
    }

    /// <summary>Stores the untruncated balance; runs on every departure of the app.</summary>
    internal static void SaveCurrencyAmount() => SaveManager.Save(VornikSaveKeys.CurrencyAmount, _currencyAmount);

    /// <summary>The untruncated balance.</summary>
    internal static float InternalAmount => _currencyAmount;

    internal static string LastDisplayString => _displayString;

    internal static void SetSettingsForTests(GameCurrencySettings? settings) => UseSettings(settings);

    internal static void SetInternalAmountForTests(float amount) => _currencyAmount = amount;

    internal static void ResetForTests()
    {
        _settings = null;
        _rows = Array.Empty<CurrencyDisplaySettings>();
        _currencyAmount = 0;
        _displayString = "";
        _multiplier = 1f;
        SessionCurrencyAmount = 0;
        OnGameCurrencyChange = (_, _) => { };
    }
}

/// <summary>
/// The framework's number display patterns: "{0:0}", "{0:0.0}" and "{0:0.##}" with the invariant culture (at least one
/// digit before the point, rounding half away from zero); a value that rounds to zero never shows a minus sign.
/// </summary>
public static class DisplayNumber
{
    /// <summary>No decimals, rounded to the nearest whole number.</summary>
    public const string WholeNumber = "{0:0}";
    /// <summary>Exactly one decimal.</summary>
    public const string OneDecimal = "{0:0.0}";
    /// <summary>Up to two decimals, trailing zeros dropped.</summary>
    public const string UpToTwoDecimals = "{0:0.##}";

    /// <summary>Formats <paramref name="value"/> with one of the patterns above.</summary>
    public static string Format(float value, string pattern)
    {
        var text = string.Format(CultureInfo.InvariantCulture, pattern, value);
        // .NET keeps the sign of a negative value that rounds to zero ("-0", "-0.0"); a display has no use for it.
        return text.StartsWith('-') && text.AsSpan(1).IndexOfAnyExcept("0.") < 0 ? text[1..] : text;
    }
}
