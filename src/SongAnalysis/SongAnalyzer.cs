namespace Chordway.SongAnalysis;

/// <summary>
/// Analyses decoded audio: onset envelope, tempo, beats, bar phase, sections and per-band onsets. The same audio
/// always gives the same result. Audio that cannot make a song (too short, silent, no pulse) is rejected with a
/// one-line reason.
/// </summary>
public static class SongAnalyzer
{
    /// <summary>Changes whenever a change to the analysis changes its results (cached analyses are redone).</summary>
    public const string Version = "analysis-3";

    /// <summary>Shortest song accepted, in seconds.</summary>
    public const double ShortestSeconds = 20;

    private const double SilentDb = -60;
    private const double LeastClarity = 0.08;
    /// <summary>Below this spread of the flux nothing starts or stops: a held tone or hum.</summary>
    private const double LeastFluxSpread = 0.1;
    private const int LeastBeats = 16;
    private const double EnvelopeMeanSeconds = 0.5;
    private const double QuietEdgeDb = 45;

    /// <summary>Analyses the audio.</summary>
    /// <exception cref="AudioRejectedException">The audio is too short, silent or has no pulse.</exception>
    public static AnalysisResult Analyze(PcmAudio audio)
    {
        double duration = audio.DurationSeconds;
        if (duration < ShortestSeconds)
            throw new AudioRejectedException($"it is only {duration:0.0} s long; a song needs at least {ShortestSeconds:0} s");
        float[] signal = Features.Downmix(audio);
        var features = Features.Compute(signal);
        double loudest = features.LoudnessDb.Length == 0 ? double.NegativeInfinity : features.LoudnessDb.Max();
        if (loudest < SilentDb) throw new AudioRejectedException("it is silent");

        float[] envelope = OnsetEnvelope(features.Flux, out double spread);
        (double period, double clarity) = TempoEstimator.Global(envelope);
        if (spread < LeastFluxSpread || clarity < LeastClarity) throw new AudioRejectedException("it has no steady beat to follow");
        double[] periods = TempoEstimator.Local(envelope, period);
        List<int> beatFrames = TrimQuietEdges(BeatTracker.Track(envelope, periods), features.LoudnessDb, loudest);
        if (beatFrames.Count < LeastBeats) throw new AudioRejectedException("it has no steady beat to follow");

        var beats = beatFrames.Select(f => Features.FrameTime(f)).ToList();
        int downbeat = BarPhase(beatFrames, features.BandFlux[0], envelope);
        var sections = SectionFinder.Find(features, beatFrames, downbeat);
        var onsets = OnsetPicker.Pick(features.BandFlux);
        // Gaps over many beats at a time: single gaps are whole frames, sixteen of them resolve a sixteenth.
        int span = Math.Min(16, beats.Count - 1);
        var gaps = new List<double>();
        for (int i = span; i < beats.Count; i++) gaps.Add((beats[i] - beats[i - span]) / span);
        gaps.Sort();
        return new AnalysisResult
        {
            DurationSeconds = duration,
            Tempo = 60.0 / gaps[gaps.Count / 2],
            Beats = beats,
            FirstDownbeat = downbeat,
            Sections = sections,
            Onsets = onsets,
        };
    }

    /// <summary>The flux less its running mean (so sustained change does not count), never negative, scaled to unit spread.</summary>
    internal static float[] OnsetEnvelope(float[] flux, out double spread)
    {
        int half = (int)(EnvelopeMeanSeconds * Features.FramesPerSecond / 2);
        var envelope = new float[flux.Length];
        double run = 0;
        int count = 0;
        int lo = 0, hi = -1;
        for (int t = 0; t < flux.Length; t++)
        {
            while (hi < Math.Min(flux.Length - 1, t + half)) { run += flux[++hi]; count++; }
            while (lo < t - half) { run -= flux[lo++]; count--; }
            envelope[t] = (float)Math.Max(0, flux[t] - run / count);
        }
        double sum = 0, sumSq = 0;
        foreach (float v in envelope) { sum += v; sumSq += v * v; }
        double mean = sum / Math.Max(1, envelope.Length);
        spread = Math.Sqrt(Math.Max(0, sumSq / Math.Max(1, envelope.Length) - mean * mean));
        if (spread > 0)
        {
            for (int t = 0; t < envelope.Length; t++) envelope[t] = (float)(envelope[t] / spread);
        }
        return envelope;
    }

    /// <summary>Drops beats at the start and end where the music has not begun or has faded out.</summary>
    private static List<int> TrimQuietEdges(List<int> beats, float[] loudnessDb, double loudest)
    {
        double floor = loudest - QuietEdgeDb;
        bool Audible(int frame)
        {
            int window = (int)(0.5 * Features.FramesPerSecond);
            for (int f = Math.Max(0, frame - window); f <= Math.Min(loudnessDb.Length - 1, frame + window); f++)
                if (loudnessDb[f] > floor) return true;
            return false;
        }
        int first = 0, last = beats.Count - 1;
        while (first <= last && !Audible(beats[first])) first++;
        while (last >= first && !Audible(beats[last])) last--;
        return beats.GetRange(first, last - first + 1);
    }

    /// <summary>The beat (0…3) where bars start: the phase whose beats carry the most low-band (kick, bass) onset strength.</summary>
    private static int BarPhase(List<int> beats, float[] lowFlux, float[] envelope)
    {
        var strength = new double[4];
        for (int i = 0; i < beats.Count; i++)
        {
            double peak = 0;
            for (int f = Math.Max(0, beats[i] - 2); f <= Math.Min(lowFlux.Length - 1, beats[i] + 2); f++)
                peak = Math.Max(peak, lowFlux[f] + 0.25 * envelope[f]);
            strength[i % 4] += peak;
        }
        int best = 0;
        for (int p = 1; p < 4; p++)
            if (strength[p] > strength[best] * 1.0001) best = p;
        return best;
    }
}
