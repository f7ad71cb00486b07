namespace Chordway.SongAnalysis.Tests;

/// <summary>
/// Short synthetic drum clips with known beats: a sine kick on the beats (a louder one on each bar's first beat),
/// a noise snare on beats two and four and a short high hat between the beats, with an optional tempo curve.
/// </summary>
internal static class Clips
{
    public sealed record Clip(PcmAudio Audio, List<double> Beats);

    /// <param name="bpm">Tempo at the start.</param>
    /// <param name="seconds">Length.</param>
    /// <param name="endBpm">Tempo at the end (a steady change in between); the start tempo when null.</param>
    /// <param name="rate">Sample rate.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="quietBars">Bars from the start with only a soft kick and the hats.</param>
    public static Clip Drums(double bpm, double seconds, double? endBpm = null, int rate = 44100, int channels = 2, int quietBars = 0, double offset = 0.5)
    {
        int frames = (int)(seconds * rate);
        var mono = new float[frames];
        var beats = new List<double>();
        var random = new Random(7);
        double end = endBpm ?? bpm;
        double t = offset;
        for (int beat = 0; t < seconds - 0.3; beat++)
        {
            beats.Add(t);
            double period = 60 / (bpm + (end - bpm) * t / seconds);
            bool quiet = beat / 4 < quietBars;
            if (quiet)
            {
                Kick(mono, rate, t, 0.1);
            }
            else
            {
                if (beat % 4 == 0) Kick(mono, rate, t, 0.9);
                else Kick(mono, rate, t, 0.45);
                if (beat % 2 == 1) Noise(mono, rate, t, 0.12, 0.35, 1500, random);
            }
            Noise(mono, rate, t + period / 2, 0.03, 0.15, 8000, random);
            t += period;
        }
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = mono[i];
        return new Clip(new PcmAudio(samples, rate, channels), beats);
    }

    private static void Kick(float[] into, int rate, double at, double gain)
    {
        int start = (int)(at * rate);
        int length = (int)(0.5 * rate);
        double phase = 0;
        for (int i = 0; i < length && start + i < into.Length; i++)
        {
            double s = (double)i / rate;
            phase += 2 * Math.PI * (50 + 100 * Math.Exp(-s * 30)) / rate;
            into[start + i] += (float)(gain * Math.Sin(phase) * Math.Exp(-s * 12));
        }
    }

    private static void Noise(float[] into, int rate, double at, double seconds, double gain, double lowCutHz, Random random)
    {
        int start = (int)(at * rate);
        int length = (int)(seconds * rate);
        double a = Math.Exp(-2 * Math.PI * lowCutHz / rate), previous = 0, last = 0;
        for (int i = 0; i < length && start + i < into.Length; i++)
        {
            double x = random.NextDouble() * 2 - 1;
            // One-pole high-pass: the noise minus its low-passed self.
            last = a * last + (1 - a) * x;
            previous = x - last;
            into[start + i] += (float)(gain * previous * Math.Exp(-6.0 * i / length));
        }
    }

    /// <summary>Share of known beats with a found beat within ±70 ms, and of found beats with a known one (F-measure).</summary>
    public static double FMeasure(IReadOnlyList<double> known, IReadOnlyList<double> found)
    {
        const double Tolerance = 0.07;
        int hits = 0;
        var used = new bool[found.Count];
        foreach (double k in known)
        {
            for (int j = 0; j < found.Count; j++)
            {
                if (used[j] || Math.Abs(found[j] - k) > Tolerance) continue;
                used[j] = true;
                hits++;
                break;
            }
        }
        if (hits == 0) return 0;
        double precision = (double)hits / found.Count, recall = (double)hits / known.Count;
        return 2 * precision * recall / (precision + recall);
    }
}
