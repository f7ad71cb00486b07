using Chordway.Engine.Music;

namespace Chordway.Engine.Testing;

/// <summary>
/// A song played by a pretend audio device on the engine's clock, for tests of everything that follows the music.
/// It knows what truly sounds (<see cref="Heard"/>) and reports its position the way devices do: in steps, in
/// irregular bunches, starting late, or stalling for a while.
/// </summary>
public sealed class FakeMusicStream : IMusicStream
{
    private readonly double _length;
    private readonly Random _random;
    private double _segmentStart;
    private double _segmentAt;
    private double _reported;
    private double _nextReport;
    private bool _playing;

    public FakeMusicStream(double length, int seed = 1)
    {
        _length = length;
        _random = new Random(seed);
    }

    /// <summary>The position moves in steps of this many seconds (0: exactly).</summary>
    public double Step { get; init; }

    /// <summary>Steps arrive bunched: each report moves a random 1 to this many steps at once.</summary>
    public int MaxBunch { get; init; } = 1;

    /// <summary>Seconds after each start before the device takes its first sample.</summary>
    public double StartDelay { get; init; }

    /// <summary>When the mixer reaches <c>At</c> seconds of song it takes nothing more for <c>Seconds</c> of real time.</summary>
    public (double At, double Seconds)? Stall { get; init; }

    public double Latency { get; init; } = 0.02;

    public double Now => Time.RealElapsed;

    public bool IsPlaying => _playing && Mixer < _length;

    /// <summary>How many times the stream was started or resumed.</summary>
    public int Starts { get; private set; }

    /// <summary>Seconds of the song that have sounded by now.</summary>
    public double Heard => Math.Min(_length, Math.Max(_segmentAt, Taken - Latency));

    /// <summary>Seconds of the song sounded since the latest start.</summary>
    public double SoundingFor => Heard - _segmentAt;

    /// <summary>True while the stall holds the mixer and for <paramref name="after"/> real seconds after it let go.</summary>
    public bool InStall(double after) =>
        _playing && Stall is { } stall && _segmentAt <= stall.At && Unstalled > stall.At && Unstalled <= stall.At + stall.Seconds + after;

    // Where the mixer would be without the stall.
    private double Unstalled => _segmentAt + Math.Max(0, Now - _segmentStart - StartDelay);

    /// <summary>Seconds of the song the mixer has taken by now.</summary>
    private double Mixer => Math.Min(Taken, _length);

    // Where the mixer would be by now if the song went on past its end (what it took last still sounds after it).
    private double Taken
    {
        get
        {
            if (!_playing) return _segmentAt;
            var position = Unstalled;
            if (Stall is { } stall && position > stall.At && _segmentAt <= stall.At)
                position = Math.Max(stall.At, position - Math.Min(stall.Seconds, position - stall.At));
            return position;
        }
    }

    public double Position
    {
        get
        {
            if (!IsPlaying) return 0;
            var mixer = Mixer;
            if (Step <= 0) return mixer;
            while (_nextReport <= mixer)
            {
                _reported = _nextReport;
                _nextReport += Step * _random.Next(1, MaxBunch + 1);
            }
            return _reported;
        }
    }

    public void Play(double position)
    {
        _playing = true;
        _segmentStart = Now;
        _segmentAt = position;
        _reported = position;
        _nextReport = position + Step;
        Starts++;
    }

    public void Pause()
    {
        _segmentAt = Mixer;
        _playing = false;
    }

    public void Stop()
    {
        _playing = false;
        _segmentAt = 0;
    }

    public void SetVolume(float volume) { }

    public void Update() { }

    public void Dispose() => _playing = false;
}
