namespace Chordway.Engine.Music;

/// <summary>
/// The song's time as the player hears it, from a stream whose position moves in buffer-sized steps, arrives late
/// or stalls. Between the stream's steps the time runs on from the last step by the time passed since it (the
/// reading taken soonest after a step tells when the steps happen), minus the device latency; the clock itself runs with real time
/// and is pulled toward that estimate a little every frame, so it never jumps and never runs backwards.
/// </summary>
public sealed class SongClock
{
    /// <summary>Seconds over which the clock takes up a difference to the stream (a small, continuous slew).</summary>
    public const double SlewTime = 0.1;

    /// <summary>Farthest the time runs past the stream's last position: longer than that without a step is a stall.</summary>
    public const double MaxLead = 0.03;

    /// <summary>
    /// Seconds after the clock starts running in which it takes up at once what the stream proves (the stream is
    /// further on than thought); the first readings after a start know least about when the steps happen.
    /// </summary>
    public const double SettleTime = 0.2;

    /// <summary>How fast (seconds a second) the step estimate forgets its best sample, to follow a device clock that runs slow.</summary>
    public const double Forget = 0.002;

    private double _position;
    private double _startReport;
    private double _offset;
    private bool _advancing;
    private bool _running;
    private double _runningSince;
    private double _lastNow;
    private double _lastReport;

    /// <summary>The clock's time, seconds of song.</summary>
    public double Position => _position;

    /// <summary>The latest estimate of what sounds, from the stream alone (before the slew), seconds of song.</summary>
    public double Audible { get; private set; }

    /// <summary>
    /// Starts over at <paramref name="position"/> at the stream's clock reading <paramref name="now"/>; the clock
    /// holds there until the stream's position moves from <paramref name="report"/>.
    /// </summary>
    public void Start(double position, double report, double now)
    {
        _lastNow = now;
        _lastReport = report;
        _position = position;
        Audible = position;
        _startReport = report;
        _advancing = false;
    }

    /// <summary>Runs the clock on by one frame of real time without a stream to follow.</summary>
    public void Advance(double delta) => _position += delta;

    /// <summary>
    /// Runs the clock on to the stream's clock reading <paramref name="now"/>: the stream reports
    /// <paramref name="report"/> then and sounds <paramref name="latency"/> behind it. The time passed is taken from
    /// the stream's clock, so a long frame the engine cuts short still counts in full here.
    /// </summary>
    public void Advance(double report, double now, double latency)
    {
        var delta = Math.Max(0, now - _lastNow);
        _lastNow = now;
        // A stream that has run out reads 0 (or one that went back reads less) until it moves on past where it was:
        // the song has not sounded further, so the time stands.
        if (_advancing && report < _lastReport - MaxLead) return;
        _lastReport = report;
        if (!_advancing)
        {
            // A device that starts late: the song has not sounded yet, so its time stands.
            if (report == _startReport) return;
            _advancing = true;
            _running = false;
            _offset = report - now;
        }
        else
        {
            _offset -= Forget * delta;
            var sample = report - now;
            // The smallest delay between a step and its reading is the best; a reading far behind the estimate
            // means the stream stalled or went back, and the estimate starts over from it.
            if (sample > _offset || sample < _offset - MaxLead) _offset = sample;
        }
        var ceiling = report + MaxLead - latency;
        Audible = Math.Min(now + _offset - latency, ceiling);
        if (!_running)
        {
            // The clock runs from the moment the first sample sounds, where the stream says it is.
            if (Audible <= _position) return;
            _running = true;
            _runningSince = now;
            _position = Audible;
            return;
        }
        var predicted = _position + delta;
        var next = predicted + (Audible - predicted) * Math.Min(1.0, delta / SlewTime);
        if (now - _runningSince < SettleTime) next = Math.Max(next, Audible);
        // A stalled stream holds the clock at most a little past its last step.
        _position = Math.Max(_position, Math.Min(next, ceiling));
    }
}
