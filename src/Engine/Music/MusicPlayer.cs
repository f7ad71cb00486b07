using Chordway.Engine.Audio;

namespace Chordway.Engine.Music;

/// <summary>
/// Plays a song of a <see cref="MusicTiming"/> and reports the playback position in samples. With an audio device
/// it streams the clip; without one a silent clock keeps the same time, so levels run identically headless.
/// </summary>
/// <remarks>
/// The position is a <see cref="SongClock"/>: it advances with real frame time while playing and follows what the
/// stream sounds, so everything rhythmic sees a steady, monotonic time.
/// </remarks>
public sealed class MusicPlayer : Behaviour
{
    private static readonly Func<MusicTiming, IMusicStream?> DeviceStreams = RaylibMusicStream.Open;

    private readonly SongClock _clock = new();
    private MusicTiming? _timing;
    private IMusicStream? _stream;
    private bool _playing;

    static MusicPlayer() => StaticState.Register(() => StreamFactory = DeviceStreams);

    /// <summary>Opens the stream of a song; null plays it silent. The audio device's by default, fakes in tests.</summary>
    public static Func<MusicTiming, IMusicStream?> StreamFactory { get; set; } = DeviceStreams;

    public float volume = 1f;

    public MusicTiming? Timing => _timing;
    public bool IsPlaying => _playing;

    /// <summary>Playback position in sample frames.</summary>
    public int PlaybackSample => _timing is null ? 0 : (int)(PlaybackSeconds * _timing.sampleRate);

    /// <summary>The song clock: seconds of the song that have sounded.</summary>
    public double PlaybackSeconds => _clock.Position;

    /// <summary>
    /// What the stream alone says has sounded by now, before the clock smooths it; the song clock while silent (no
    /// stream, or one that has run out before the clock reached the song's end).
    /// <c>PlaybackSeconds - StreamSeconds</c> is how far the clock is off the heard music.
    /// </summary>
    public double StreamSeconds => _stream is { IsPlaying: true } ? _clock.Audible : _clock.Position;

    /// <summary>True when the song streams through an audio device.</summary>
    public bool IsAudible => _stream is not null;

    /// <summary>Loads the song of <paramref name="timing"/> positioned at <paramref name="startSample"/>.</summary>
    public void LoadSong(MusicTiming timing, int startSample = 0, bool autoPlay = true)
    {
        UnloadStream();
        _timing = timing;
        _clock.Start(startSample / (double)timing.sampleRate, 0, 0);
        _playing = false;
        _stream = StreamFactory(timing);
        _stream?.SetVolume(volume);
        if (autoPlay) Play();
    }

    public void Play()
    {
        if (_timing is null || _playing) return;
        _playing = true;
        if (_stream is not { } s) return;
        if (!s.IsPlaying) s.Play(_clock.Position);
        _clock.Start(_clock.Position, s.Position, s.Now);
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _stream?.Pause();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _clock.Start(0, 0, 0);
        _stream?.Stop();
    }

    public void SetVolume(float value)
    {
        volume = value;
        _stream?.SetVolume(value);
    }

    protected override void Update()
    {
        if (!_playing || _timing is null) return;
        var length = _timing.SourceClip.Length;
        // A stream that has run out reports position 0: only a playing stream can lead the clock.
        if (_stream is { IsPlaying: true } s)
        {
            s.Update();
            _clock.Advance(s.Position, s.Now, s.Latency);
        }
        else _clock.Advance(Time.UnscaledDeltaTime);
        if (_clock.Position >= length)
        {
            _clock.Start(length, 0, 0);
            _playing = false;
        }
    }

    protected override void OnDestroy() => UnloadStream();

    private void UnloadStream()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
