namespace Chordway.SongAnalysis;

/// <summary>
/// Splits the song into sections at the bars where its sound changes most: each bar gets the mean of its log bands
/// and its loudness, and the novelty at a bar line is the distance between the four bars before it and the four
/// after. Lines standing out from the song's typical novelty become section starts, at least eight bars apart.
/// Sections clearly quieter than the song are breaks; the loud section after a break is a drop.
/// </summary>
internal static class SectionFinder
{
    private const int KernelBars = 4;
    private const int ShortestBars = 8;
    private const double BreakDb = 6;
    private const int FeatureGroups = 12;

    public static List<Section> Find(Features features, List<int> beats, int firstDownbeat)
    {
        var barStarts = new List<int>();
        for (int b = firstDownbeat; b < beats.Count; b += 4) barStarts.Add(b);
        int bars = barStarts.Count;
        var vectors = new double[bars][];
        var energy = new double[bars];
        for (int bar = 0; bar < bars; bar++)
        {
            int from = beats[barStarts[bar]];
            int to = bar + 1 < bars ? beats[barStarts[bar + 1]] : features.Frames;
            (vectors[bar], energy[bar]) = BarFeatures(features, from, Math.Max(from + 1, to));
        }

        var starts = new List<int> { 0 };
        if (bars >= 2 * ShortestBars)
        {
            var novelty = new double[bars];
            for (int bar = KernelBars; bar <= bars - KernelBars; bar++)
            {
                if (bar == bars) break;
                double sum = 0;
                for (int d = 0; d < vectors[bar].Length; d++)
                {
                    double before = 0, after = 0;
                    for (int k = 1; k <= KernelBars; k++)
                    {
                        before += vectors[bar - k][d];
                        after += vectors[bar + k - 1][d];
                    }
                    double diff = (after - before) / KernelBars;
                    sum += diff * diff;
                }
                novelty[bar] = Math.Sqrt(sum);
            }
            double mean = novelty.Average();
            double spread = Math.Sqrt(novelty.Select(v => (v - mean) * (v - mean)).Average());
            double threshold = mean + 0.5 * spread;
            var order = Enumerable.Range(0, bars).Where(b => novelty[b] > threshold).OrderByDescending(b => novelty[b]).ThenBy(b => b);
            foreach (int bar in order)
            {
                if (bar < ShortestBars || bar > bars - ShortestBars) continue;
                if (starts.Any(s => Math.Abs(s - bar) < ShortestBars)) continue;
                starts.Add(bar);
            }
            starts.Sort();
        }

        var loudness = new List<double>();
        for (int i = 0; i < starts.Count; i++)
        {
            int end = i + 1 < starts.Count ? starts[i + 1] : bars;
            loudness.Add(energy[starts[i]..end].Average());
        }
        var sortedEnergy = energy.OrderBy(e => e).ToArray();
        double median = sortedEnergy.Length == 0 ? 0 : sortedEnergy[sortedEnergy.Length / 2];
        var sections = new List<Section>();
        for (int i = 0; i < starts.Count; i++)
        {
            int startBeat = barStarts.Count == 0 ? 0 : barStarts[starts[i]];
            int endBeat = i + 1 < starts.Count ? barStarts[starts[i + 1]] : beats.Count;
            SectionKind kind = loudness[i] < median - BreakDb ? SectionKind.Break
                : i > 0 && sections[i - 1].Kind == SectionKind.Break && loudness[i] >= median - BreakDb / 2 ? SectionKind.Drop
                : SectionKind.Normal;
            sections.Add(new Section(startBeat, endBeat, Features.FrameTime(beats[startBeat]), loudness[i], kind));
        }
        return sections;
    }

    private static (double[] Vector, double EnergyDb) BarFeatures(Features features, int from, int to)
    {
        var vector = new double[FeatureGroups + 1];
        int per = Features.BandCount / FeatureGroups;
        double power = 0;
        for (int f = from; f < to; f++)
        {
            for (int band = 0; band < Features.BandCount; band++)
                vector[band / per] += features.LogBands[f * Features.BandCount + band];
            power += Math.Pow(10, features.LoudnessDb[f] / 10);
        }
        int frames = to - from;
        for (int g = 0; g < FeatureGroups; g++) vector[g] /= frames * per;
        double db = 10 * Math.Log10(power / frames + 1e-12);
        // Loudness weighs in at a tenth per dB, about as much as a clear change of timbre.
        vector[FeatureGroups] = db / 10;
        return (vector, db);
    }
}
