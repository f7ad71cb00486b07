namespace Chordway.SongAnalysis;

/// <summary>Decoded audio: interleaved samples in −1…1.</summary>
public sealed class PcmAudio
{
    public PcmAudio(float[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "Channel count must be positive.");
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Interleaved samples, <see cref="Frames"/> × <see cref="Channels"/> values.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    public double DurationSeconds => Frames / (double)SampleRate;

    /// <summary>The channels averaged into one.</summary>
    public float[] Mono()
    {
        if (Channels == 1) return Samples;
        var mono = new float[Frames];
        float scale = 1f / Channels;
        for (int f = 0, i = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++) sum += Samples[i++];
            mono[f] = sum * scale;
        }
        return mono;
    }
}
