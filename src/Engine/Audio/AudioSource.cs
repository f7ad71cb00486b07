/*
 * Keeps playback state (playing, paused, seconds) apart from the native stream, so the clock runs
 * the same with or without a device. Play resets that state and gets a stream through
 * EnsureStream; Update then advances the clock, feeds the stream and wraps or stops the clip at
 * its end. One-shots take another path: each is an alias of a sound from a cache shared by all
 * sources, and Update releases the alias once it has finished. OnDestroy releases the stream and
 * the remaining aliases.
 */
using Raylib_cs;

namespace Chordway.Engine.Audio;

/// <summary>
/// Plays audio clips from a scene object: one clip (looping or not) with volume, pitch, pause and resume, plus
/// overlapping one-shots. Without an audio device the same calls keep their state and play nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;

    private Raylib_cs.Music? _stream;
    private AudioClip? _streamClip;
    private bool _playing;
    private bool _paused;
    private double _time;
    private readonly List<Sound> _oneShots = new();
    /// <summary>
    /// Keyed by clip name, so clips that share a name also share the samples of whichever loaded
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Sound> SoundCache = new();

    /// <summary>True while the clip plays (not paused, not finished).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public double Time => _time;

    /// <summary>Number of one-shots started so far (for tests and diagnostics).</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>The last one-shot's clip and volume scale.</summary>
    public (AudioClip? Clip, float Volume) LastOneShot { get; private set; }

    protected override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (clip is null) return;
        _playing = true;
        _paused = false;
        _time = 0;
        if (!AudioDevice.IsOpen) return;
        EnsureStream();
        if (_stream is { } s)
        {
            // A reused stream may be midway through; stopping rewinds it so that playback matches
            // the zeroed clock.
            Raylib.StopMusicStream(s);
            Raylib.PlayMusicStream(s);
            Apply(s);
        }
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_stream is { } s) Raylib.PauseMusicStream(s);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_stream is { } s) Raylib.ResumeMusicStream(s);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        if (_stream is { } s) Raylib.StopMusicStream(s);
    }

    /// <summary>Plays a clip once, on top of whatever plays already.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        // Recorded before the device check, so headless runs still count each request.
        OneShotsPlayed++;
        LastOneShot = (oneShot, volumeScale);
        if (!AudioDevice.IsOpen) return;
        try
        {
            var sound = LoadSound(oneShot);
            // An alias shares the samples but plays independently, so one-shots overlap.
            var alias = Raylib.LoadSoundAlias(sound);
            // Fixed at the start: later volume changes reach only the music stream. A volume of
            // 0.8 scaled by 1.5 gives 1.2, clamped to 1.
            Raylib.SetSoundVolume(alias, Math.Clamp(volume * volumeScale, 0f, 1f));
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            _oneShots.Add(alias);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Sound \"{oneShot.Name}\" not played: {e.Message}");
        }
    }

    protected override void Update()
    {
        if (_playing && !_paused && clip is not null)
        {
            // Unscaled time keeps the clock independent of the game's time scale; at pitch 2 a
            // 0.016 s frame advances it by 0.032 s.
            _time += Engine.Time.UnscaledDeltaTime * pitch;
            if (_stream is { } s)
            {
                Apply(s);
                // Raylib refills a music stream's buffers in this call, so it has to run regularly
                // while the clip plays.
                Raylib.UpdateMusicStream(s);
            }
            if (_time >= clip.Length)
            {
                // Keeps the overshoot: 10.25 s into a 10 s clip becomes 0.25 s. The floor avoids a
                // remainder by zero, which would turn the time into NaN for an empty clip.
                if (loop) _time %= Math.Max(clip.Length, 1e-3);
                else Stop();
            }
        }
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i])) continue;
            Raylib.UnloadSoundAlias(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    private void Apply(Raylib_cs.Music s)
    {
        Raylib.SetMusicVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(s, pitch);
    }

    private void EnsureStream()
    {
        // Replaying the same clip reuses its stream. After a failed load both fields are null, so
        // the next Play tries again.
        if (_streamClip == clip && _stream.HasValue) return;
        UnloadStream();
        try
        {
            var stream = Raylib.LoadMusicStream(clip!.EnsureFile());
            stream.Looping = loop;
            _stream = stream;
            _streamClip = clip;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Clip \"{clip!.Name}\" plays silent: {e.Message}");
        }
    }

    private static Sound LoadSound(AudioClip clip)
    {
        if (SoundCache.TryGetValue(clip.Name, out var cached)) return cached;
        var sound = Raylib.LoadSound(clip.EnsureFile());
        SoundCache[clip.Name] = sound;
        return sound;
    }

    private void UnloadStream()
    {
        if (_stream is { } s && AudioDevice.IsOpen) Raylib.UnloadMusicStream(s);
        _stream = null;
        _streamClip = null;
    }

    protected override void OnDestroy()
    {
        UnloadStream();
        if (!AudioDevice.IsOpen) return;
        foreach (var alias in _oneShots) Raylib.UnloadSoundAlias(alias);
        _oneShots.Clear();
    }
}
