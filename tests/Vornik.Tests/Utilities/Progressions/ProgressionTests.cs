/*
 * Tests arithmetic and geometric progressions loaded from JSON, both their terms and the text that
 * describes their growth. Arithmetic and Geometric write the JSON, and FromData turns it into a
 * BaseProgression. The two writers are also used by the upgrade button tests, so changing their
 * output affects those as well.
 */
using System.Globalization;
using System.Text.Json;
using Chordway.Engine;
using Vornik.Scripts.Utilities.Progressions;

namespace Chordway.Tests.Framework.Utilities.Progressions;

public sealed class ProgressionTests
{
    /// <summary>
    /// Asks for the base type and leaves the concrete class to the "$type" entry in the JSON.
    /// </summary>
    internal static BaseProgression FromData(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return (BaseProgression)AssetSerializer.Deserialize(doc.RootElement, typeof(BaseProgression), "test progression")!;
    }

    /// <summary>
    /// Numbers are written with the invariant culture. Under a culture with a decimal comma, 0.5
    /// would become 0,5 and break the JSON.
    /// </summary>
    internal static string Arithmetic(float baseValue, float difference) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "$type": "Vornik.Scripts.Utilities.Progressions.ArithmeticProgression", "baseValue": {{baseValue}}, "difference": {{difference}} }""");

    internal static string Geometric(float baseValue, float ratio) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "$type": "Vornik.Scripts.Utilities.Progressions.GeometricProgression", "baseValue": {{baseValue}}, "ratio": {{ratio}} }""");

    [Theory]
    [InlineData(10f, 5f, new[] { 10f, 15f, 20f }, "5")]
    [InlineData(1f, 0.5f, new[] { 1f, 1.5f, 2f }, "0.5")]
    [InlineData(50f, -10f, new[] { 50f, 40f, 30f }, "-10")]
    public void Arithmetic_AddsTheDifferencePerTerm(float baseValue, float difference, float[] terms, string progress)
    {
        var progression = FromData(Arithmetic(baseValue, difference));

        // Terms count from 0, so term 0 is the base value itself. With base 50 and difference -10,
        // term 2 is 50 − 20 = 30.
        Assert.Equal(terms, Enumerable.Range(0, terms.Length).Select(progression.Evaluate));
        Assert.Equal(progress, progression.ProgressString);
    }

    /// <summary>
    /// The text is the change per term, (ratio − 1) × 100: 0.9 gives -10% and 1.0125 gives 1.25%.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.15f, new[] { 100f, 115f, 132.25f }, "15%")]
    [InlineData(8f, 1.5f, new[] { 8f, 12f, 18f }, "50%")]
    [InlineData(200f, 0.9f, new[] { 200f, 180f, 162f }, "-10%")]
    [InlineData(3f, 1.0125f, new[] { 3f, 3.0375f, 3.07547f }, "1.25%")]
    public void Geometric_MultipliesByTheRatioPerTerm(float baseValue, float ratio, float[] terms, string progress)
    {
        var progression = FromData(Geometric(baseValue, ratio));

        // Compared with a tolerance, because repeated float multiplication is inexact and 3.07547
        // is itself rounded from 3 × 1.0125² = 3.07546875.
        for (var n = 0; n < terms.Length; n++) Assert.Equal(terms[n], (double)progression.Evaluate(n), 1e-3);
        Assert.Equal(progress, progression.ProgressString);
    }

    [Fact]
    public void ProgressTexts_IgnoreTheLocale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a text formatted with the current culture would
            // come out as 0,5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("0.5", FromData(Arithmetic(1f, 0.5f)).ProgressString);
            Assert.Equal("1.25%", FromData(Geometric(1f, 1.0125f)).ProgressString);
        }
        finally
        {
            // Restored even when an assert fails, so the German culture does not leak into
            // whatever runs next on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
