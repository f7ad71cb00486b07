namespace Chordway.SongForge.Synthesis;

/// <summary>
/// Elementary functions built only from IEEE add, multiply, divide, floor and scaling, so that a render gives
/// the same bits on every machine and runtime (library sin/exp may differ in the last bit between platforms).
/// </summary>
internal static class DspMath
{
    /// <summary>2π.</summary>
    public const double TwoPi = 2.0 * Math.PI;

    private const double Ln2 = 0.693147180559945309417232121458;
    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double Ln10Over20 = 0.115129254649702284200899572734;
    private const double ExpUnderflow = -708.0;
    private const double ExpOverflow = 709.0;
    private const double TanhSaturation = 19.0;

    /// <summary>sin(2π·<paramref name="cycles"/>), for any phase measured in cycles.</summary>
    public static double SinCycles(double cycles)
    {
        double x = cycles - Math.Floor(cycles);
        // Fold onto the quarter wave around zero, where the odd series converges fastest.
        double y = x < 0.25 ? x : (x < 0.75 ? 0.5 - x : x - 1.0);
        double t = y * TwoPi;
        double t2 = t * t;
        double p = 1.0 / 6227020800.0 - t2 / 1307674368000.0 + t2 * t2 / 355687428096000.0;
        p = -1.0 / 39916800.0 + t2 * p;
        p = 1.0 / 362880.0 + t2 * p;
        p = -1.0 / 5040.0 + t2 * p;
        p = 1.0 / 120.0 + t2 * p;
        p = -1.0 / 6.0 + t2 * p;
        return t + t * t2 * p;
    }

    /// <summary>cos(2π·<paramref name="cycles"/>).</summary>
    public static double CosCycles(double cycles) => SinCycles(cycles + 0.25);

    /// <summary>sin(x) for x in radians.</summary>
    public static double Sin(double x) => SinCycles(x / TwoPi);

    /// <summary>cos(x) for x in radians.</summary>
    public static double Cos(double x) => SinCycles(x / TwoPi + 0.25);

    /// <summary>tan(x) for x in radians.</summary>
    public static double Tan(double x) => Sin(x) / Cos(x);

    /// <summary>e^x.</summary>
    public static double Exp(double x)
    {
        if (x < ExpUnderflow) return 0.0;
        if (x > ExpOverflow) return double.PositiveInfinity;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2Hi - k * Ln2Lo;
        // |r| <= ln2/2: a degree-13 Taylor polynomial is accurate to double precision here.
        double p = 1.0 / 6227020800.0;
        p = 1.0 / 479001600.0 + r * p;
        p = 1.0 / 39916800.0 + r * p;
        p = 1.0 / 3628800.0 + r * p;
        p = 1.0 / 362880.0 + r * p;
        p = 1.0 / 40320.0 + r * p;
        p = 1.0 / 5040.0 + r * p;
        p = 1.0 / 720.0 + r * p;
        p = 1.0 / 120.0 + r * p;
        p = 1.0 / 24.0 + r * p;
        p = 1.0 / 6.0 + r * p;
        p = 0.5 + r * p;
        p = 1.0 + r * p;
        p = 1.0 + r * p;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>Natural logarithm of a positive value.</summary>
    public static double Log(double x)
    {
        if (x <= 0) return double.NegativeInfinity;
        long bits = BitConverter.DoubleToInt64Bits(x);
        int exponent = (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (exponent == -1023) return Log(x * 4503599627370496.0) - 52 * Ln2; // subnormal input
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            exponent++;
        }
        // ln m = 2·atanh(s) with |s| < 0.172, where the odd series converges quickly.
        double s = (m - 1.0) / (m + 1.0);
        double s2 = s * s;
        double p = 1.0 / 21.0;
        for (int k = 19; k >= 1; k -= 2) p = 1.0 / k + s2 * p;
        return exponent * Ln2 + 2.0 * s * p;
    }

    /// <summary>Base-2 logarithm of a positive value.</summary>
    public static double Log2(double x) => Log(x) / Ln2;

    /// <summary>2^x.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>Hyperbolic tangent.</summary>
    public static double Tanh(double x)
    {
        double a = Math.Abs(x);
        double y;
        if (a > TanhSaturation) y = 1.0;
        else if (a < 1e-4) y = a - a * a * a / 3.0;
        else
        {
            // Computed on |x| so the curve is exactly odd: a saturator must not add a DC offset.
            double e = Exp(-2.0 * a);
            y = (1.0 - e) / (1.0 + e);
        }
        return x < 0 ? -y : y;
    }

    /// <summary>Linear gain of a level in decibels.</summary>
    public static double DbToGain(double db) => Exp(db * Ln10Over20);

    /// <summary>Frequency in hertz of a (possibly fractional) MIDI note number.</summary>
    public static double MidiToHz(double midi) => 440.0 * Exp2((midi - 69.0) / 12.0);

    /// <summary>Per-sample multiplier that makes a value decay by e over <paramref name="seconds"/>.</summary>
    public static double DecayCoefficient(double seconds, double sampleRate) =>
        seconds <= 0 ? 0.0 : Exp(-1.0 / (seconds * sampleRate));

    /// <summary>Constant-power pan gains for a pan position −1 (left) … +1 (right).</summary>
    public static (double Left, double Right) Pan(double pan)
    {
        double p = Math.Clamp(pan, -1.0, 1.0);
        double angle = (p + 1.0) * 0.125; // quarter cycle across the whole range
        return (CosCycles(angle), SinCycles(angle));
    }
}
