namespace Chordway.Engine.Splines;

/// <summary>How a follower's speed is given.</summary>
public enum FollowMode
{
    /// <summary>A constant speed in world units per second (<see cref="SplineFollower.followSpeed"/>).</summary>
    Uniform,

    /// <summary>The whole spline in <see cref="SplineFollower.followDuration"/> seconds; the percent grows evenly with time.</summary>
    Time,
}

/// <summary>What a follower does at the end of the spline.</summary>
public enum FollowWrapMode
{
    /// <summary>Stop at the end.</summary>
    Default,

    /// <summary>Jump back to the other end and go on.</summary>
    Loop,

    /// <summary>Turn round and go back.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along a spline every frame by the scaled frame time (so a time scale of 0 freezes it), either at
/// a constant speed or so that the whole spline takes a set duration.
/// </summary>
/// <remarks>
/// The follower starts at <see cref="startPosition"/> before its first frame unless it was placed earlier
/// (<see cref="Restart"/>, <see cref="SetPercent"/>). Reaching the end raises <see cref="onEndReached"/> once per
/// arrival (with the default wrap mode the follower then rests there); reaching the start while going backwards
/// raises <see cref="onBeginningReached"/>.
/// </remarks>
public class SplineFollower : SplineTracer
{
    // Ends crossed in one step at most, so a tiny duration or a zero-length spline cannot spin forever.
    private const int MaxWrapsPerStep = 8;

    /// <summary>Whether the follower moves in its frame step.</summary>
    public bool follow = true;

    /// <summary>How the speed is given.</summary>
    public FollowMode followMode = FollowMode.Uniform;

    /// <summary>Speed in world units per second (uniform mode).</summary>
    public float followSpeed = 1f;

    /// <summary>Seconds for the whole spline (time mode).</summary>
    public float followDuration = 1f;

    /// <summary>Which way it moves.</summary>
    public SplineDirection direction = SplineDirection.Forward;

    /// <summary>What happens at the ends.</summary>
    public FollowWrapMode wrapMode = FollowWrapMode.Default;

    /// <summary>Percent at which it starts.</summary>
    public double startPosition;

    private double _percent;
    private bool _placed;

    /// <summary>Raised with the end percent (1) when the follower arrives at the end moving forwards.</summary>
    public event Action<double>? onEndReached;

    /// <summary>Raised with the start percent (0) when the follower arrives at the start moving backwards.</summary>
    public event Action<double>? onBeginningReached;

    /// <summary>Current percent on the spline; setting it places the object there (see <see cref="SetPercent"/>).</summary>
    public double Percent
    {
        get => _percent;
        set => SetPercent(value);
    }

    /// <summary>Places the follower at <paramref name="percent"/> without raising end events.</summary>
    public void SetPercent(double percent)
    {
        _percent = Clamp01(percent);
        _placed = true;
        Place();
    }

    /// <summary>Places the follower at the percent that lies <paramref name="distance"/> units from the start.</summary>
    public void SetDistance(float distance)
    {
        if (Spline is null) return;
        SetPercent(Spline.GetPercentAtDistance(distance));
    }

    /// <summary>Puts the follower back to <paramref name="percent"/> (start of the spline by default) and places the object there.</summary>
    public void Restart(double percent = 0.0) => SetPercent(percent);

    /// <summary>
    /// Moves the follower by <paramref name="seconds"/> of travel as if that much frame time had passed (the frame
    /// step calls this with the scaled frame time while <see cref="follow"/> is on).
    /// </summary>
    public void Advance(float seconds)
    {
        var spline = Spline;
        if (spline is null || seconds <= 0f) return;
        spline.EnsureBuilt();
        if (spline.PointCount < 2) return;

        if (followMode == FollowMode.Time) AdvanceByTime(seconds);
        else AdvanceByDistance(spline, (double)followSpeed * seconds);
        Place();
    }

    protected override void Start()
    {
        if (!_placed) SetPercent(startPosition);
    }

    protected override void Update()
    {
        if (follow) Advance(Time.DeltaTime);
    }

    protected override void OnSplineChanged()
    {
        // The spline moved or changed shape under the object: put it back on the curve.
        if (_placed) Place();
    }

    private void AdvanceByTime(float seconds)
    {
        if (followDuration <= 0f)
        {
            Arrive(direction);
            return;
        }
        var target = _percent + (int)direction * (seconds / (double)followDuration);
        for (var i = 0; i <= MaxWrapsPerStep; i++)
        {
            var forward = direction == SplineDirection.Forward;
            if (forward ? target < 1.0 : target > 0.0)
            {
                _percent = target;
                return;
            }
            var overshoot = forward ? target - 1.0 : -target;
            if (!Arrive(direction)) return;
            // Looping or turning round: carry on with the part of the step past the end.
            target = _percent + (int)direction * overshoot;
        }
        _percent = Clamp01(target);
    }

    private void AdvanceByDistance(SplineComputer spline, double distance)
    {
        for (var i = 0; i <= MaxWrapsPerStep && distance > 0.0; i++)
        {
            var before = _percent;
            var after = spline.TravelCore(_percent, distance, direction, out var moved);
            distance -= moved;
            var atEnd = direction == SplineDirection.Forward ? after >= 1.0 : after <= 0.0;
            if (!atEnd)
            {
                _percent = after;
                return;
            }
            // Arrive compares with where the step began, so resting at the end does not raise the event again.
            _percent = before;
            if (!Arrive(direction)) return;
            if (moved <= 0.0 && spline.LengthCore <= 0.0) return;
        }
    }

    /// <summary>
    /// Handles arriving at the end in <paramref name="at"/>: raises the event once per arrival and applies the wrap
    /// mode. Returns true when the follower goes on moving (loop or ping-pong).
    /// </summary>
    private bool Arrive(SplineDirection at)
    {
        var endPercent = at == SplineDirection.Forward ? 1.0 : 0.0;
        var wasThere = _percent == endPercent;
        _percent = endPercent;
        if (wrapMode == FollowWrapMode.Default)
        {
            if (!wasThere) Raise(at);
            return false;
        }
        Raise(at);
        if (wrapMode == FollowWrapMode.Loop) _percent = 1.0 - endPercent;
        else direction = at == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
        return true;
    }

    private void Raise(SplineDirection at)
    {
        if (at == SplineDirection.Forward) onEndReached?.Invoke(1.0);
        else onBeginningReached?.Invoke(0.0);
    }

    private void Place()
    {
        var spline = Spline;
        if (spline is null) return;
        ApplyMotion(spline.Evaluate(_percent));
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;
}
