using System.Diagnostics;
using Chordway.Engine.Audio;
using Raylib_cs;

namespace Chordway.Engine.Music;

/// <summary>A song streamed from its file through raylib's audio device.</summary>
internal sealed class RaylibMusicStream : IMusicStream
{
    /// <summary>
    /// What the device holds between the mixer and the speaker. raylib does not tell; this is one device period of
    /// the desktop defaults, and the player's audio offset setting covers the rest.
    /// </summary>
    public const double DeviceLatency = 0.010;

    /// <summary>
    /// Sample frames in each half of a song's stream buffer: about 93 ms, so a frame that takes several times its
    /// share (a hitch, a slow machine) does not run the stream dry. The device's default is one of its periods,
    /// around 20 ms, which a frame of 40 ms already empties.
    /// </summary>
    public const int BufferFrames = 4096;

    private readonly Raylib_cs.Music _music;
    private bool _disposed;

    private RaylibMusicStream(Raylib_cs.Music music) => _music = music;

    /// <summary>Opens the song of <paramref name="timing"/> on the open audio device; null without a device or a readable file.</summary>
    public static IMusicStream? Open(MusicTiming timing)
    {
        if (!AudioDevice.IsOpen) return null;
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadMusicStream(timing.SourceClip.EnsureFile());
            if (stream.FrameCount == 0) return null;
            stream.Looping = false;
            return new RaylibMusicStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Song \"{timing.clip}\" plays silent: {e.Message}");
            return null;
        }
    }

    public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);

    public double Position => Raylib.GetMusicTimePlayed(_music);

    public double Latency => DeviceLatency;

    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Play(double position)
    {
        if (Raylib.IsMusicStreamPlaying(_music)) return;
        Raylib.PlayMusicStream(_music);
        Raylib.SeekMusicStream(_music, (float)position);
    }

    public void Pause() => Raylib.PauseMusicStream(_music);

    public void Stop() => Raylib.StopMusicStream(_music);

    public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    public void Update() => Raylib.UpdateMusicStream(_music);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!AudioDevice.IsOpen) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }
}
