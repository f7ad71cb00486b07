using Raylib_cs;

namespace Chordway.Engine.Audio;

/// <summary>Decoded audio: interleaved float samples in −1…1.</summary>
public sealed record DecodedAudio(float[] Samples, int SampleRate, int Channels);

/// <summary>
/// Decodes WAV, OGG Vorbis and MP3 data with the native loaders the music player uses. Needs no audio device and
/// keeps no state, so it may run on any thread.
/// </summary>
public static class AudioFileDecoder
{
    /// <summary>File types the native loaders read, by the extension they expect.</summary>
    public static IReadOnlyList<string> Types { get; } = [".wav", ".ogg", ".mp3"];

    /// <summary>Keeps the native loaders' notes off standard output (for command-line tools that print results there).</summary>
    public static void QuietNativeLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>Decodes the bytes of a file of the given type (".wav", ".ogg" or ".mp3"); null when they do not decode.</summary>
    public static unsafe DecodedAudio? Decode(byte[] data, string fileType)
    {
        if (!Types.Contains(fileType)) throw new ArgumentException($"Unknown audio file type \"{fileType}\".", nameof(fileType));
        Wave wave;
        try
        {
            wave = Raylib.LoadWaveFromMemory(fileType, data);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        try
        {
            // The binding calls the frame count SampleCount.
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0) return null;
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                long count = (long)wave.SampleCount * wave.Channels;
                var copy = new float[count];
                new ReadOnlySpan<float>(samples, (int)count).CopyTo(copy);
                return new DecodedAudio(copy, (int)wave.SampleRate, (int)wave.Channels);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }
}
