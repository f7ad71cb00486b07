/*
 * Turns per-band flux into one time-ordered onset list with heights scaled per band. Pick passes
 * each band to PickBand, which appends to the shared list, and sorts once all are in. A band's
 * array index is cast to OnsetBand, so the order of bandFlux must match that enum.
 */
namespace Chordway.SongAnalysis;

/// <summary>
/// Picks onsets in each band's flux: a frame that is the largest within ±30 ms, rises clearly above the band's
/// running mean over half a second, and lies at least 50 ms after the band's previous onset.
/// </summary>
internal static class OnsetPicker
{
    private const double PeakSeconds = 0.03;
    private const double MeanSeconds = 0.5;
    private const double MinGapSeconds = 0.05;
    private const double Rise = 0.5;

    public static List<Onset> Pick(float[][] bandFlux)
    {
        var onsets = new List<Onset>();
        for (int band = 0; band < bandFlux.Length; band++) PickBand(bandFlux[band], (OnsetBand)band, onsets);
        onsets.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Band.CompareTo(b.Band));
        return onsets;
    }

    private static void PickBand(float[] flux, OnsetBand band, List<Onset> into)
    {
        double fps = Features.FramesPerSecond;
        int peak = Math.Max(1, (int)Math.Round(PeakSeconds * fps));
        int half = (int)(MeanSeconds * fps / 2);
        int gap = (int)Math.Ceiling(MinGapSeconds * fps);
        double sum = 0, sumSq = 0;
        foreach (float v in flux) { sum += v; sumSq += v * v; }
        double mean = sum / Math.Max(1, flux.Length);
        double spread = Math.Sqrt(Math.Max(0, sumSq / Math.Max(1, flux.Length) - mean * mean));
        // A flat or empty band ends here, so the rise threshold below is above zero.
        if (spread <= 1e-9) return;
        var prefix = new double[flux.Length + 1];
        for (int i = 0; i < flux.Length; i++) prefix[i + 1] = prefix[i] + flux[i];
        // Halved so that t - last cannot overflow before the first onset.
        int last = int.MinValue / 2;
        var found = new List<(int Frame, double Height)>();
        for (int t = 1; t < flux.Length - 1; t++)
        {
            float v = flux[t];
            if (v <= 0 || t - last < gap) continue;
            bool isPeak = true;
            // On a plateau the earliest frame wins: an equal value before t disqualifies it, an
            // equal one after does not.
            for (int k = Math.Max(0, t - peak); k <= Math.Min(flux.Length - 1, t + peak) && isPeak; k++)
                if (flux[k] > v || k < t && flux[k] == v) isPeak = false;
            if (!isPeak) continue;
            // hi is exclusive, and the window shrinks at the edges, hence the division by hi - lo.
            int lo = Math.Max(0, t - half), hi = Math.Min(flux.Length, t + half + 1);
            double local = (prefix[hi] - prefix[lo]) / (hi - lo);
            if (v < local + Rise * spread) continue;
            found.Add((t, v - local));
            last = t;
        }
        if (found.Count == 0) return;
        // Upper median: with four onsets, index 2 takes the third smallest height, which then maps
        // to 1.
        double typical = found.Select(f => f.Height).OrderBy(h => h).ElementAt(found.Count / 2);
        foreach ((int frame, double height) in found)
            into.Add(new Onset(Features.FrameTime(frame), band, height / typical));
    }
}
