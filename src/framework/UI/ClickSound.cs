using Chordway.Engine;
using Chordway.Engine.Audio;

namespace Vornik.Scripts.UI;

/// <summary>
/// The framework's default button click: a short synthesised blip (a falling sine with a fast attack and an
/// exponential decay), written once as a small mono WAV into the sound cache of the data directory when it is first
/// played. Its length is known without writing anything, so headless runs never touch the disk.
/// </summary>
public static class ClickSound
{
    /// <summary>Folder under the data directory that holds generated sounds.</summary>
    public const string CacheFolder = "SoundCache";

    /// <summary>File name; the version suffix changes whenever the synthesis does, so an old file is never reused.</summary>
    public const string FileName = "ui-click-v1.wav";

    private const string ClipName = "UI Click";
    private const int SampleRate = 44100;
    private const int Channels = 1;

    private const float DurationSeconds = 0.045f;
    private const float StartFrequency = 2300f;
    private const float EndFrequency = 1100f;
    private const float AttackSeconds = 0.0015f;
    /// <summary>Seconds for the level to fall by a factor of e.</summary>
    private const float DecaySeconds = 0.011f;
    private const float Peak = 0.55f;

    private static readonly int SampleCount = (int)(SampleRate * DurationSeconds);

    /// <summary>
    /// A click clip; its file is made in <see cref="CacheDirectory"/> the first time it is played. Clips share the
    /// name, so the audio layer loads the samples once however many buttons hold one.
    /// </summary>
    public static AudioClip CreateClip() => new(ClipName, SampleRate, Channels, SampleCount, ensureFile: EnsureFile);

    /// <summary>Where generated sounds live: "SoundCache" in the data directory.</summary>
    public static string CacheDirectory => Path.Combine(Application.PersistentDataPath, CacheFolder);

    /// <summary>The cached WAV's path, writing the file first when it is missing.</summary>
    public static string EnsureFile()
    {
        var path = Path.Combine(CacheDirectory, FileName);
        if (File.Exists(path)) return path;
        Directory.CreateDirectory(CacheDirectory);
        // Written beside and moved into place, so a half-written file is never picked up.
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        using (var stream = File.Create(temporary)) WavFile.Write(stream, Synthesize(), SampleRate, Channels);
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>The click's samples in [-1, 1].</summary>
    public static float[] Synthesize()
    {
        var samples = new float[SampleCount];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var progress = i / (float)samples.Length;
            // The pitch falls exponentially from start to end, which the ear hears as a short "tick" rather than a tone.
            var frequency = StartFrequency * MathF.Pow(EndFrequency / StartFrequency, progress);
            phase += 2.0 * Math.PI * frequency / SampleRate;
            var attack = MathF.Min(1f, t / AttackSeconds);
            var decay = MathF.Exp(-t / DecaySeconds);
            // The last millisecond fades to zero so the clip ends without a pop.
            var tail = MathF.Min(1f, (samples.Length - i) / (SampleRate * 0.001f));
            samples[i] = Peak * attack * decay * tail * (float)Math.Sin(phase);
        }
        return samples;
    }
}
