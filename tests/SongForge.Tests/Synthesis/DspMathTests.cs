/*
 * Compares the DspMath functions with the .NET Math library or with known pitches. Inputs include
 * negative, tiny and large values, and each function gets a tolerance suited to the size of its
 * results.
 */
using Chordway.SongForge.Synthesis;

namespace Chordway.SongForge.Tests.Synthesis;

public class DspMathTests
{
    private const double Tolerance = 1e-12;

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.7499)]
    [InlineData(0.9)]
    [InlineData(-3.3)]
    [InlineData(1234.567)]
    public void SinCyclesMatchesTheLibrarySine(double cycles) =>
        Assert.Equal(Math.Sin(2 * Math.PI * cycles), DspMath.SinCycles(cycles), Tolerance * 1000);

    /// <summary>
    /// The ratio is tested because exp(-700) is around 1e-304, where an absolute tolerance would
    /// accept even zero.
    /// </summary>
    [Theory]
    [InlineData(-700.0)]
    [InlineData(-20.0)]
    [InlineData(-1.0)]
    [InlineData(-1e-9)]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(3.0)]
    [InlineData(300.0)]
    public void ExpMatchesTheLibraryWithinRelativeRounding(double x) =>
        Assert.Equal(1.0, DspMath.Exp(x) / Math.Exp(x), Tolerance);

    [Theory]
    [InlineData(1e-300)]
    [InlineData(0.001)]
    [InlineData(0.70710678)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    [InlineData(2.0)]
    [InlineData(12345.678)]
    public void LogMatchesTheLibrary(double x) => Assert.Equal(Math.Log(x), DspMath.Log(x), Tolerance * 100);

    [Theory]
    [InlineData(-30.0)]
    [InlineData(-0.3)]
    [InlineData(0.0)]
    [InlineData(1e-6)]
    [InlineData(2.5)]
    public void TanhIsOddBoundedAndAccurate(double x)
    {
        Assert.Equal(Math.Tanh(x), DspMath.Tanh(x), Tolerance);
        // Compared without a tolerance, so both signs must give exactly mirrored results.
        Assert.Equal(-DspMath.Tanh(x), DspMath.Tanh(-x));
        Assert.InRange(DspMath.Tanh(x), -1.0, 1.0);
    }

    [Fact]
    public void MidiToHzHitsConcertPitchAndOctaves()
    {
        Assert.Equal(440.0, DspMath.MidiToHz(69), Tolerance);
        // Twelve semitones up doubles the frequency.
        Assert.Equal(880.0, DspMath.MidiToHz(81), 1e-9);
        Assert.Equal(261.6255653005986, DspMath.MidiToHz(60), 1e-9);
    }
}
