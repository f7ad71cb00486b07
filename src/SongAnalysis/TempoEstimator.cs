namespace Chordway.SongAnalysis;

/// <summary>
/// Finds the beat period from the periodicity of the onset envelope: its autocorrelation weighted by a prior over tempo that prefers the metrical level
/// people tap (around 120 BPM, about an octave either way). A local estimate in sliding windows, held near the global
/// one, follows gradual tempo changes.
/// </summary>
internal static class TempoEstimator
{
    public const double SlowestBpm = 40;
    public const double FastestBpm = 240;
    private const double PriorCentreBpm = 120;
    private const double PriorOctaves = 0.9;
    private const double LocalWindowSeconds = 8;
    private const double LocalHopSeconds = 2;
    private const double LocalRange = 0.2;
    private const double Spread = 0.04;
    private const double DoubleBelowBpm = 80;
    private const double DoubleShare = 0.5;

    /// <summary>Global period in frames (fractional) and how clearly the envelope repeats at it (0…1).</summary>
    public static (double Period, double Clarity) Global(float[] envelope)
    {
        double fps = Features.FramesPerSecond;
        int minLag = (int)Math.Floor(fps * 60 / FastestBpm);
        int maxLag = (int)Math.Ceiling(fps * 60 / SlowestBpm);
        double[] r = Autocorrelation(envelope, 0, envelope.Length, 2 * maxLag + 2);
        double mean = envelope.Length == 0 ? 0 : envelope.Average(v => (double)v);
        double meanSq = mean * mean;
        if (r[0] - meanSq <= 1e-12) return (fps * 60 / PriorCentreBpm, 0);
        double[] pooled = PooledPeriodicity(envelope, maxLag);
        double bestScore = double.NegativeInfinity;
        int pick = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double bpm = fps * 60 / lag;
            double octaves = Math.Log2(bpm / PriorCentreBpm) / PriorOctaves;
            double weight = Math.Exp(-0.5 * octaves * octaves);
            double score = weight * pooled[lag];
            if (score > bestScore)
            {
                bestScore = score;
                pick = lag;
            }
        }
        // Below 80 BPM a listener mostly taps the double tempo when the music repeats clearly at it too (a snare on two
        // and four otherwise makes the two-beat lag of a 150 BPM rock song look stronger than its beat).
        int half = (int)Math.Round(pick / 2.0);
        if (fps * 60 / pick < DoubleBelowBpm && half >= minLag && pooled[half] >= DoubleShare * pooled[pick]) pick = half;
        // The period itself from the whole song's autocorrelation, at its peak near the picked lag.
        int best = pick;
        for (int lag = (int)(pick * (1 - Spread)); lag <= Math.Min(maxLag, (int)Math.Ceiling(pick * (1 + Spread))); lag++)
            if (lag >= minLag && r[lag] > r[best]) best = lag;
        // How much of the envelope's variance repeats at the beat period: near 0 for noise, near 1 for a drum machine.
        return (Refine(r, best), Math.Clamp((r[best] - meanSq) / (r[0] - meanSq), 0, 1));
    }

    /// <summary>Period in frames at every frame, following the tempo within ±20 % of the global period.</summary>
    public static double[] Local(float[] envelope, double globalPeriod)
    {
        double fps = Features.FramesPerSecond;
        int window = (int)(LocalWindowSeconds * fps);
        int hop = (int)(LocalHopSeconds * fps);
        int minLag = Math.Max(2, (int)Math.Floor(globalPeriod * (1 - LocalRange)));
        int maxLag = (int)Math.Ceiling(globalPeriod * (1 + LocalRange));
        var centres = new List<double>();
        var periods = new List<double>();
        for (int start = 0; start + window <= envelope.Length; start += hop)
        {
            double[] r = Autocorrelation(envelope, start, window, maxLag + 2);
            if (r[0] <= 0) continue;
            int best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
                if (r[lag] > r[best]) best = lag;
            // A window without a clear pulse (a break, a held chord) says nothing about the tempo.
            if (r[best] / r[0] < 0.1 || best == minLag || best == maxLag) continue;
            centres.Add(start + window / 2.0);
            periods.Add(Refine(r, best));
        }
        var result = new double[envelope.Length];
        if (periods.Count == 0)
        {
            Array.Fill(result, globalPeriod);
            return result;
        }
        double[] smoothed = Median3(periods);
        for (int f = 0, k = 0; f < result.Length; f++)
        {
            while (k + 1 < centres.Count && centres[k + 1] <= f) k++;
            if (f <= centres[0]) result[f] = smoothed[0];
            else if (k + 1 >= centres.Count) result[f] = smoothed[^1];
            else
            {
                double t = (f - centres[k]) / (centres[k + 1] - centres[k]);
                result[f] = smoothed[k] + (smoothed[k + 1] - smoothed[k]) * t;
            }
        }
        return result;
    }

    /// <summary>
    /// How strongly the envelope repeats at each lag, summed over 8 s windows: each window's normalised
    /// autocorrelation, widened to the best value within ±4 % so that a tempo that drifts or changes between windows
    /// still adds up at one lag instead of splitting into peaks that its double (half the tempo) would outweigh.
    /// </summary>
    private static double[] PooledPeriodicity(float[] envelope, int maxLag)
    {
        double fps = Features.FramesPerSecond;
        int window = Math.Min(envelope.Length, (int)(LocalWindowSeconds * fps));
        int hop = (int)(LocalHopSeconds * fps);
        var pooled = new double[maxLag + 1];
        var c = new double[maxLag + 1];
        for (int start = 0; start + window <= envelope.Length; start += hop)
        {
            double[] r = Autocorrelation(envelope, start, window, maxLag);
            double mean = 0;
            for (int i = start; i < start + window; i++) mean += envelope[i];
            mean /= window;
            double variance = r[0] - mean * mean;
            if (variance <= 1e-9) continue;
            for (int lag = 0; lag <= maxLag; lag++) c[lag] = Math.Max(0, (r[lag] - mean * mean) / variance);
            for (int lag = 1; lag <= maxLag; lag++)
            {
                double widest = 0;
                for (int k = (int)(lag * (1 - Spread)); k <= Math.Min(maxLag, (int)Math.Ceiling(lag * (1 + Spread))); k++) widest = Math.Max(widest, c[k]);
                pooled[lag] += widest;
            }
        }
        return pooled;
    }

    private static double[] Autocorrelation(float[] x, int start, int length, int lags)
    {
        var r = new double[lags + 1];
        int end = Math.Min(x.Length, start + length);
        for (int lag = 0; lag <= lags; lag++)
        {
            double sum = 0;
            for (int i = start; i + lag < end; i++) sum += x[i] * x[i + lag];
            int n = end - start - lag;
            r[lag] = n > 0 ? sum / n : 0;
        }
        return r;
    }

    private static double Refine(double[] r, int lag)
    {
        if (lag <= 0 || lag + 1 >= r.Length) return lag;
        double a = r[lag - 1], b = r[lag], c = r[lag + 1];
        double denominator = a - 2 * b + c;
        if (denominator >= 0) return lag;
        return lag + Math.Clamp(0.5 * (a - c) / denominator, -0.5, 0.5);
    }

    private static double[] Median3(List<double> values)
    {
        var result = new double[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            if (i == 0 || i == values.Count - 1) result[i] = values[i];
            else
            {
                double a = values[i - 1], b = values[i], c = values[i + 1];
                result[i] = Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
            }
        }
        return result;
    }
}
