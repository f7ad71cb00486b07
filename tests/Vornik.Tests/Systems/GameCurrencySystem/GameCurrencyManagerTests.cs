/*
 * Pins down the balance rules and the display text of the static currency manager. Balance tests
 * initialize it, some over a saved amount, then write through CurrencyAmount and compare the
 * change event, the untruncated InternalAmount and the session total. That write is no plain
 * store: gains are scaled by the multiplier, losses are not, and the result stops at zero. Display
 * tests put a suffix table in place and compare the text from GetDisplayString.
 */
using System.Globalization;
using Chordway.Engine;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.GameCurrencySystem;

public sealed class GameCurrencyManagerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Rows run from the smallest threshold to the largest; a row that breaks this order is
    /// skipped, as the bad-rows test shows.
    /// </summary>
    private static readonly CurrencyDisplaySettings[] KiloMega =
    {
        new("K", 1000),
        new("M", 1000000),
    };

    private static GameCurrencySettings Table(params CurrencyDisplaySettings[] rows) => new(rows);

    /// <summary>
    /// With balance 100 and multiplier 3, assigning 150 is a gain of 50, scaled to 150, giving 250.
    /// Assigning 40 is a loss of 60 and stays unscaled. Assigning -5 to a balance of 20 stops at 0,
    /// so the delta is -20, not -25. Assigning the current balance still raises the event, with
    /// delta 0.
    /// </summary>
    [Theory]
    // balance, multiplier, assigned value → internal balance, applied delta
    [InlineData(100f, 3f, 150f, 250f, 150f)]
    [InlineData(100f, 3f, 40f, 40f, -60f)]
    [InlineData(20f, 1f, -5f, 0f, -20f)]
    [InlineData(20f, 0.5f, 20f, 20f, 0f)]
    public void Assignment_ScalesGainsOnly_ClampsAtZero_AndAddsToTheSession(
        float balance, float multiplier, float assigned, float expectedBalance, float expectedDelta)
    {
        // Saved before Initialize, because that is when the starting balance is read.
        SaveManager.Save(VornikSaveKeys.CurrencyAmount, balance);
        GameCurrencyManager.Initialize();
        GameCurrencyManager.CurrencyMultiplier = multiplier;
        var received = new List<(float Amount, float Delta)>();
        GameCurrencyManager.OnGameCurrencyChange += (amount, delta) => received.Add((amount, delta));

        GameCurrencyManager.CurrencyAmount = assigned;

        // Comparing the whole list also proves that one assignment raises exactly one event.
        Assert.Equal(new[] { (expectedBalance, expectedDelta) }, received);
        Assert.Equal(expectedBalance, GameCurrencyManager.InternalAmount);
        Assert.Equal(expectedDelta, GameCurrencyManager.SessionCurrencyAmount);
    }

    [Theory]
    // A purchase or gain written as CurrencyAmount ± x drops the fraction first.
    // multiplier 1: 5.7 + (15 − 5.7) = 15; multiplier 2: 5.7 + (15 − 5.7) × 2 = 24.3
    [InlineData(1f, 15f)]
    [InlineData(2f, 24.3f)]
    public void AddingThroughTheTruncatedGetter_DiscardsTheFraction(float multiplier, float expected)
    {
        GameCurrencyManager.Initialize();
        GameCurrencyManager.SetInternalAmountForTests(5.7f);
        GameCurrencyManager.CurrencyMultiplier = multiplier;

        GameCurrencyManager.CurrencyAmount = GameCurrencyManager.CurrencyAmount + 10;

        Assert.Equal(expected, GameCurrencyManager.InternalAmount, 4);
    }

    [Fact]
    public void TheBalanceReadsTruncated_AndIsStoredUntruncatedWhenTheAppGoesOffline()
    {
        // The offline manager must be running too, since the balance is written when the app goes
        // offline.
        OfflineManager.Initialize();
        GameCurrencyManager.Initialize();
        GameCurrencyManager.SetInternalAmountForTests(12.6f);
        Assert.Equal(12f, GameCurrencyManager.CurrencyAmount);
        // Up to this point nothing has been stored; the loss of focus below triggers the write,
        // with the fraction intact.
        Assert.False(SaveManager.Exists(VornikSaveKeys.CurrencyAmount));

        Application.SetFocus(false);

        Assert.Equal(12.6f, SaveManager.Load(VornikSaveKeys.CurrencyAmount, 0f));
    }

    [Fact]
    public void Launch_RestoresTheStoredBalanceSilently_WithAnEmptySession()
    {
        SaveManager.Save(VornikSaveKeys.CurrencyAmount, 321.5f);
        var fired = false;
        // Subscribed before Initialize, so an event raised while the balance is restored would be
        // noticed.
        GameCurrencyManager.OnGameCurrencyChange += (_, _) => fired = true;

        GameCurrencyManager.Initialize();

        Assert.False(fired);
        Assert.Equal(321f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(0f, GameCurrencyManager.SessionCurrencyAmount);
        Assert.Equal(1f, GameCurrencyManager.CurrencyMultiplier);
    }

    [Fact]
    public void TheSessionSumsGainsAndLosses_UntilReset()
    {
        GameCurrencyManager.Initialize();
        GameCurrencyManager.CurrencyAmount = 100;
        GameCurrencyManager.CurrencyAmount = 70;
        // The session adds signed changes: +100 and -30 make 70.
        Assert.Equal(70f, GameCurrencyManager.SessionCurrencyAmount);

        GameCurrencyManager.ResetSessionCurrencyAmount();
        GameCurrencyManager.CurrencyAmount = 90;

        // The reset clears the session but not the balance, so only the step from 70 to 90 counts.
        Assert.Equal(20f, GameCurrencyManager.SessionCurrencyAmount);
        Assert.Equal(90f, GameCurrencyManager.CurrencyAmount);
    }

    /// <summary>
    /// Plain numbers from 1 up are rounded to whole ones, halves upwards, and smaller ones keep one
    /// decimal. Suffixed values keep one decimal, and rounding can move them up a row: 999949 is
    /// 999.949K and shows as 999.9K, but 999950 would round to 1000.0K and becomes 1.0M. 999.6 gets
    /// no such promotion and shows as 1000. Small negatives lose their sign when they round to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1500f, "1.5K")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.05f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1000f, "1.0K")]
    [InlineData(999.6f, "1000")]
    [InlineData(999949f, "999.9K")]
    [InlineData(999950f, "1.0M")]
    [InlineData(999999f, "1.0M")]
    [InlineData(2.5f, "3")]
    [InlineData(0f, "0")]
    [InlineData(-0.3f, "0")]
    [InlineData(-42f, "-42")]
    public void DisplayString_WithKAndMRows(float number, string expected)
    {
        GameCurrencyManager.SetSettingsForTests(Table(KiloMega));

        Assert.Equal(expected, GameCurrencyManager.GetDisplayString(number));
        // The manager also keeps the last text it produced, which must match the returned one.
        Assert.Equal(expected, GameCurrencyManager.LastDisplayString);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_assignment_is_refused_and_the_balance_kept(float value)
    {
        GameCurrencyManager.Initialize();
        GameCurrencyManager.CurrencyAmount = 40;
        var fired = false;
        GameCurrencyManager.OnGameCurrencyChange += (_, _) => fired = true;
        using var log = new LogCapture();

        GameCurrencyManager.CurrencyAmount = value;
        GameCurrencyManager.CurrencyMultiplier = value;
        // A valid write after the two refusals shows that the manager still works; the multiplier
        // is still 1, so 40 becomes 50.
        GameCurrencyManager.CurrencyAmount = 50;

        // One error for the refused amount and one for the refused multiplier.
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(1f, GameCurrencyManager.CurrencyMultiplier);
        Assert.Equal(50f, GameCurrencyManager.InternalAmount);
        Assert.True(fired);
    }

    [Fact]
    public void A_gain_that_overflows_is_refused_and_a_corrupt_stored_balance_reads_as_zero()
    {
        SaveManager.Save(VornikSaveKeys.CurrencyAmount, float.NaN);
        using var log = new LogCapture();
        GameCurrencyManager.Initialize();
        Assert.Equal(0f, GameCurrencyManager.InternalAmount);

        GameCurrencyManager.CurrencyAmount = 3e38f;
        GameCurrencyManager.CurrencyMultiplier = 10f;
        // The gain of 0.3e38 times 10 is 3e38; added to the balance it makes 6e38, beyond the
        // float maximum of about 3.4e38, so the balance stays as it was.
        GameCurrencyManager.CurrencyAmount = 3.3e38f;

        Assert.Equal(3e38f, GameCurrencyManager.InternalAmount);
        // One error comes from the NaN in the store, the other from the overflow.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Bad_display_rows_are_skipped_and_named_once()
    {
        using var log = new LogCapture();
        // Z has a zero threshold, N has none that compares, and Q comes after a larger one. Only K
        // and M survive, which is why 700 prints without a suffix although it exceeds Q's 500.
        GameCurrencyManager.SetSettingsForTests(Table(new("Z", 0), new("K", 1000), new("N", float.NaN), new("Q", 500), new("M", 1000000)));

        Assert.Equal("5", GameCurrencyManager.GetDisplayString(5f));
        Assert.Equal("700", GameCurrencyManager.GetDisplayString(700f));
        Assert.Equal("1.5K", GameCurrencyManager.GetDisplayString(1500f));
        Assert.Equal("2.0M", GameCurrencyManager.GetDisplayString(2000000f));
        // Four display calls share one warning that names all three skipped rows.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"Z\"", warning);
        Assert.Contains("\"N\"", warning);
        Assert.Contains("\"Q\"", warning);
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(1234.5f, "1235")]
    [InlineData(0.25f, "0.3")]
    public void DisplayString_WithAnEmptyTable_HasNoSuffix(float number, string expected)
    {
        // With no rows the rounding rules stay the same: 1234.5 becomes 1235, and 0.25, being
        // below 1, keeps one decimal.
        GameCurrencyManager.SetSettingsForTests(Table());

        Assert.Equal(expected, GameCurrencyManager.GetDisplayString(number));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void DisplayString_UsesAPointWhateverTheLocale(string culture)
    {
        GameCurrencyManager.SetSettingsForTests(Table(KiloMega));
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, so formatting with the current culture
            // would fail here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("1.5K", GameCurrencyManager.GetDisplayString(1500f));
            Assert.Equal("0.5", GameCurrencyManager.GetDisplayString(0.5f));
        }
        finally
        {
            // The culture is ambient state, so it is restored even when an assertion throws.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(2500f, "2.5K")]
    [InlineData(3400000f, "3.4M")]
    [InlineData(7100000000f, "7.1B")]
    [InlineData(2e12f, "2.0T")]
    public void ShippedTable_LoadsAtLaunch(float number, string expected)
    {
        // Initialize loads the shipped table, which must supply the K, M, B and T rows used above.
        GameCurrencyManager.Initialize();

        Assert.Equal(expected, GameCurrencyManager.GetDisplayString(number));
    }
}
