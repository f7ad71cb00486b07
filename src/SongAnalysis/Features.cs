namespace Chordway.SongAnalysis;

/// <summary>
/// Frame-wise features of a song at a fixed analysis rate: the log magnitudes of perceptual (log-spaced) bands,
/// their positive changes (spectral flux) overall and per low/mid/high band, and the loudness of each frame.
/// </summary>
internal sealed class Features
{
    public const int AnalysisRate = 22050;
    public const int FrameSize = 1024;
    public const int Hop = 256;
    public const int BandCount = 36;

    private const double LowestHz = 40;
    private const double HighestHz = 10000;
    private const double LowMidHz = 200;
    private const double MidHighHz = 2000;

    /// <summary>Log magnitude per frame and band, row-major (frame × <see cref="BandCount"/>).</summary>
    public required float[] LogBands { get; init; }

    /// <summary>Summed positive change of the log bands at each frame.</summary>
    public required float[] Flux { get; init; }

    /// <summary>The same, per band group: low, mid, high.</summary>
    public required float[][] BandFlux { get; init; }

    /// <summary>Loudness of each frame's hop in dB relative to full scale.</summary>
    public required float[] LoudnessDb { get; init; }

    public int Frames => Flux.Length;

    public static double FramesPerSecond => (double)AnalysisRate / Hop;

    /// <summary>Time of a frame's centre in seconds.</summary>
    public static double FrameTime(double frame) => (frame * Hop + FrameSize / 2.0) / AnalysisRate;

    /// <summary>Frame whose centre lies nearest to a time.</summary>
    public static int FrameAt(double seconds) => (int)Math.Round((seconds * AnalysisRate - FrameSize / 2.0) / Hop);

    public static Features Compute(float[] signal)
    {
        int frames = Math.Max(0, (signal.Length - FrameSize) / Hop + 1);
        var (bandStart, bandEnd, group) = BandLayout();
        var logBands = new float[frames * BandCount];
        var window = new float[FrameSize];
        for (int i = 0; i < FrameSize; i++) window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize));

        var fft = new Fft(FrameSize);
        var re = new float[FrameSize];
        var im = new float[FrameSize];
        var magA = new float[FrameSize / 2 + 1];
        var magB = new float[FrameSize / 2 + 1];
        // Two real frames go through one complex transform (one as the real part, one as the imaginary part).
        for (int f = 0; f < frames; f += 2)
        {
            bool pair = f + 1 < frames;
            int a = f * Hop, b = (f + 1) * Hop;
            for (int i = 0; i < FrameSize; i++)
            {
                re[i] = signal[a + i] * window[i];
                im[i] = pair ? signal[b + i] * window[i] : 0f;
            }
            fft.Forward(re, im);
            for (int k = 0; k <= FrameSize / 2; k++)
            {
                int m = (FrameSize - k) & (FrameSize - 1);
                float ar = 0.5f * (re[k] + re[m]), ai = 0.5f * (im[k] - im[m]);
                float br = 0.5f * (im[k] + im[m]), bi = -0.5f * (re[k] - re[m]);
                magA[k] = MathF.Sqrt(ar * ar + ai * ai);
                magB[k] = MathF.Sqrt(br * br + bi * bi);
            }
            Bands(magA, bandStart, bandEnd, logBands.AsSpan(f * BandCount, BandCount));
            if (pair) Bands(magB, bandStart, bandEnd, logBands.AsSpan((f + 1) * BandCount, BandCount));
        }

        var flux = new float[frames];
        var bandFlux = new[] { new float[frames], new float[frames], new float[frames] };
        for (int f = 1; f < frames; f++)
        {
            float total = 0;
            for (int band = 0; band < BandCount; band++)
            {
                float d = logBands[f * BandCount + band] - logBands[(f - 1) * BandCount + band];
                if (d <= 0) continue;
                total += d;
                bandFlux[group[band]][f] += d;
            }
            flux[f] = total;
        }

        var loudness = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            int start = f * Hop + (FrameSize - Hop) / 2;
            for (int i = start; i < start + Hop; i++) sum += signal[i] * signal[i];
            loudness[f] = (float)(10 * Math.Log10(sum / Hop + 1e-12));
        }
        return new Features { LogBands = logBands, Flux = flux, BandFlux = bandFlux, LoudnessDb = loudness };
    }

    private static void Bands(float[] mag, int[] start, int[] end, Span<float> into)
    {
        for (int band = 0; band < into.Length; band++)
        {
            float sum = 0;
            for (int k = start[band]; k < end[band]; k++) sum += mag[k];
            into[band] = MathF.Log(1f + sum / (end[band] - start[band]));
        }
    }

    /// <summary>Bin ranges of the log-spaced bands (each at least one bin) and the low/mid/high group of each.</summary>
    private static (int[] Start, int[] End, int[] Group) BandLayout()
    {
        double binHz = (double)AnalysisRate / FrameSize;
        var start = new int[BandCount];
        var end = new int[BandCount];
        var group = new int[BandCount];
        int next = (int)Math.Floor(LowestHz / binHz);
        for (int band = 0; band < BandCount; band++)
        {
            double upperHz = LowestHz * Math.Pow(HighestHz / LowestHz, (band + 1.0) / BandCount);
            int upper = Math.Max(next + 1, (int)Math.Round(upperHz / binHz));
            start[band] = next;
            end[band] = upper;
            double centreHz = (next + upper) * 0.5 * binHz;
            group[band] = centreHz < LowMidHz ? 0 : centreHz < MidHighHz ? 1 : 2;
            next = upper;
        }
        return (start, end, group);
    }

    /// <summary>
    /// The audio mixed to one channel at <see cref="AnalysisRate"/>: averaged over the source samples that each
    /// output sample spans (which also keeps most of the aliasing out), then linearly interpolated.
    /// </summary>
    public static float[] Downmix(PcmAudio audio)
    {
        float[] mono = audio.Mono();
        if (audio.SampleRate == AnalysisRate) return mono;
        double ratio = (double)audio.SampleRate / AnalysisRate;
        int width = Math.Max(1, (int)Math.Round(ratio));
        float[] smooth = mono;
        if (width > 1)
        {
            smooth = new float[mono.Length];
            double run = 0;
            for (int i = 0; i < mono.Length; i++)
            {
                run += mono[i];
                if (i >= width) run -= mono[i - width];
                smooth[i] = (float)(run / Math.Min(i + 1, width));
            }
        }
        int length = (int)(mono.Length / ratio);
        var output = new float[length];
        // The box average lags by (width − 1) / 2 samples; reading that much later keeps times unshifted.
        double lag = (width - 1) / 2.0;
        for (int i = 0; i < length; i++)
        {
            double x = Math.Min(i * ratio + lag, smooth.Length - 1);
            int j = (int)x;
            double t = x - j;
            output[i] = j + 1 < smooth.Length ? (float)(smooth[j] + (smooth[j + 1] - smooth[j]) * t) : smooth[j];
        }
        return output;
    }
}
