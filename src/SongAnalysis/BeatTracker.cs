namespace Chordway.SongAnalysis;

/// <summary>
/// Places the beats by dynamic programming over the whole song: each frame's best score is its onset strength plus
/// the best earlier beat's score, less a penalty that grows with the squared log-ratio between the gap and the local
/// beat period. The best final beat is traced back, so every beat is chosen knowing all the others, and the local
/// period lets the spacing drift with the music.
/// </summary>
internal static class BeatTracker
{
    private const double Tightness = 1000;

    /// <summary>Beat frames, increasing.</summary>
    public static List<int> Track(float[] envelope, double[] period)
    {
        int n = envelope.Length;
        var score = new double[n];
        var previous = new int[n];
        for (int t = 0; t < n; t++)
        {
            double p = period[t];
            int from = t - (int)Math.Round(2 * p);
            int to = t - (int)Math.Round(p / 2);
            double best = 0;
            int bestFrame = -1;
            for (int tau = Math.Max(0, from); tau <= to; tau++)
            {
                double ratio = Math.Log((t - tau) / p);
                double candidate = score[tau] - Tightness * ratio * ratio;
                if (candidate > best || bestFrame < 0 && candidate > 0)
                {
                    best = candidate;
                    bestFrame = tau;
                }
            }
            score[t] = envelope[t] + best;
            previous[t] = bestFrame;
        }

        var beats = new List<int>();
        if (n == 0) return beats;
        int lastWindow = (int)Math.Round(period[n - 1]);
        int end = Math.Max(0, n - lastWindow);
        for (int t = end + 1; t < n; t++)
            if (score[t] > score[end]) end = t;
        for (int t = end; t >= 0; t = previous[t]) beats.Add(t);
        beats.Reverse();
        return beats;
    }
}
