namespace Chordway.Engine.Music;

/// <summary>
/// A song as the audio device plays it: started, paused and stopped by the <see cref="MusicPlayer"/>, which reads
/// back how far the device has taken it. The position may be coarse (it moves when the mixer takes a buffer), start
/// late and stall; the player's <see cref="SongClock"/> turns it into a steady time.
/// </summary>
public interface IMusicStream : IDisposable
{
    /// <summary>True while the stream is started and not paused or run out.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds of the song the mixer has taken so far (ahead of what sounds by <see cref="Latency"/>).</summary>
    double Position { get; }

    /// <summary>Seconds between the mixer taking a sample and the speaker playing it.</summary>
    double Latency { get; }

    /// <summary>The stream's own clock, seconds: the time base its positions are read against.</summary>
    double Now { get; }

    /// <summary>Starts or resumes playing at <paramref name="position"/> seconds.</summary>
    void Play(double position);

    void Pause();

    void Stop();

    void SetVolume(float volume);

    /// <summary>Feeds the device; called once a frame while playing.</summary>
    void Update();
}
