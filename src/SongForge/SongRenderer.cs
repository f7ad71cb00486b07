using Chordway.Engine.Audio;
using Chordway.SongForge.Scores;
using Chordway.SongForge.Synthesis;

namespace Chordway.SongForge;

/// <summary>Renders a song score to 16-bit stereo PCM at 44,100 Hz. The same score always gives the same samples.</summary>
public static class SongRenderer
{
    /// <summary>Version of the sound engine; changes whenever a change to it alters rendered samples.</summary>
    public const string Version = "songforge-synth-1";

    /// <summary>Channels of the rendered audio.</summary>
    public const int Channels = 2;


    /// <summary>Renders the whole song: interleaved left/right samples, exactly <see cref="SongScore.LengthSamples"/> × 2 values.</summary>
    public static short[] Render(SongScore score, IProgress<float>? progress = null) =>
        new RenderSession(score).Run(score.LengthSamples, progress);

    /// <summary>Renders only the first <paramref name="frames"/> sample frames; they equal the start of the full render.</summary>
    public static short[] RenderStart(SongScore score, int frames, IProgress<float>? progress = null) =>
        new RenderSession(score).Run(frames, progress);

    /// <summary>Renders the song with only the given instruments playing (level balancing).</summary>
    internal static short[] RenderSolo(SongScore score, IReadOnlySet<TrackKind> solo) =>
        new RenderSession(score, solo).Run(score.LengthSamples, null);

    /// <summary>Renders the song and writes it as a 16-bit PCM WAV file.</summary>
    public static void WriteWav(SongScore score, string wavPath, IProgress<float>? progress = null)
    {
        short[] samples = Render(score, progress);
        using FileStream stream = File.Create(wavPath);
        WriteWav(stream, samples, score.SampleRate);
    }

    /// <summary>Writes interleaved samples (stereo unless said otherwise) as a WAV stream.</summary>
    public static void WriteWav(Stream stream, ReadOnlySpan<short> samples, int sampleRate, int channels = Channels) =>
        WavFile.Write(stream, samples, sampleRate, channels);
}
