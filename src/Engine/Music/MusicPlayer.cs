using Chordway.Engine.Audio;
using Raylib_cs;

namespace Chordway.Engine.Music;

/// <summary>
/// Plays a song of a <see cref="MusicTiming"/> and reports the playback position in samples. With an audio device
/// it streams the clip; without one a silent clock keeps the same time, so levels run identically headless.
/// </summary>
/// <remarks>
/// The position is a smoothed clock: it advances with real frame time while playing and is pulled toward the
/// stream's own (coarse) position, so everything rhythmic sees a steady, monotonic time.
/// </remarks>
public sealed class MusicPlayer : Behaviour
{
    /// <summary>Drift (seconds) past which the clock jumps to the stream position instead of easing toward it.</summary>
    private const double ResyncThreshold = 0.05;

    private MusicTiming? _timing;
    private Raylib_cs.Music? _stream;
    private double _position;
    private bool _playing;

    public float volume = 1f;

    public MusicTiming? Timing => _timing;
    public bool IsPlaying => _playing;

    /// <summary>Playback position in sample frames.</summary>
    public int PlaybackSample => _timing is null ? 0 : (int)(_position * _timing.sampleRate);

    public double PlaybackSeconds => _position;

    /// <summary>True when the song streams through a real audio device.</summary>
    public bool IsAudible => _stream.HasValue;

    /// <summary>Loads the song of <paramref name="timing"/> positioned at <paramref name="startSample"/>.</summary>
    public void LoadSong(MusicTiming timing, int startSample = 0, bool autoPlay = true)
    {
        UnloadStream();
        _timing = timing;
        _position = startSample / (double)timing.sampleRate;
        _playing = false;
        if (AudioDevice.IsOpen)
        {
            try
            {
                var file = timing.SourceClip.EnsureFile();
                var stream = Raylib.LoadMusicStream(file);
                if (stream.FrameCount > 0)
                {
                    stream.Looping = false;
                    _stream = stream;
                    Raylib.SetMusicVolume(stream, volume);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                Log.Warning($"Song \"{timing.clip}\" plays silent: {e.Message}");
            }
        }
        if (autoPlay) Play();
    }

    public void Play()
    {
        if (_timing is null || _playing) return;
        _playing = true;
        if (_stream is { } s)
        {
            if (Raylib.IsMusicStreamPlaying(s)) return;
            Raylib.PlayMusicStream(s);
            Raylib.SeekMusicStream(s, (float)_position);
        }
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        if (_stream is { } s) Raylib.PauseMusicStream(s);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _position = 0;
        if (_stream is { } s) Raylib.StopMusicStream(s);
    }

    public void SetVolume(float value)
    {
        volume = value;
        if (_stream is { } s) Raylib.SetMusicVolume(s, value);
    }

    protected override void Update()
    {
        if (!_playing || _timing is null) return;
        var length = _timing.SourceClip.Length;
        _position += Time.UnscaledDeltaTime;
        // A stream that has run out reports position 0: only a playing stream can correct the clock.
        if (_stream is { } s && Raylib.IsMusicStreamPlaying(s))
        {
            Raylib.UpdateMusicStream(s);
            var streamPosition = (double)Raylib.GetMusicTimePlayed(s);
            var drift = streamPosition - _position;
            if (Math.Abs(drift) > ResyncThreshold) _position = streamPosition;
            else _position += drift * 0.1;
        }
        if (_position >= length)
        {
            _position = length;
            _playing = false;
        }
    }

    protected override void OnDestroy() => UnloadStream();

    private void UnloadStream()
    {
        if (_stream is { } s && AudioDevice.IsOpen)
        {
            Raylib.StopMusicStream(s);
            Raylib.UnloadMusicStream(s);
        }
        _stream = null;
    }
}
