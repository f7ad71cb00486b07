namespace Scripts.Game.Settings;

/// <summary>
/// Finds the audio offset from taps along a metronome: each tap is matched to the nearest click, and the median of
/// the gaps (tap minus click) is the offset proposed. The median ignores the odd early or late tap; a tap too far from
/// any click to tell which one it meant is not counted.
/// </summary>
public sealed class TapCalibration
{
    /// <summary>Taps needed before an offset is proposed.</summary>
    public const int RequiredTaps = 16;

    /// <summary>A tap more than this share of a beat from its nearest click is ambiguous and not counted.</summary>
    public const double AmbiguousShare = 0.4;

    private readonly List<double> _clicks = new();
    private readonly List<double> _gaps = new();

    public TapCalibration(double beatSeconds)
    {
        if (beatSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(beatSeconds), "a metronome needs a beat longer than zero");
        BeatSeconds = beatSeconds;
    }

    public double BeatSeconds { get; }

    /// <summary>Taps counted so far.</summary>
    public int TapCount => _gaps.Count;

    /// <summary>Taps that could not be matched to a click.</summary>
    public int IgnoredTaps { get; private set; }

    public bool IsComplete => TapCount >= RequiredTaps;

    /// <summary>When each click sounded, in order.</summary>
    public IReadOnlyList<double> Clicks => _clicks;

    /// <summary>Every counted gap, seconds (positive: the tap came after the click).</summary>
    public IReadOnlyList<double> Gaps => _gaps;

    /// <summary>Records when a click sounded (seconds on the same clock as the taps).</summary>
    public void AddClick(double seconds) => _clicks.Add(seconds);

    /// <summary>Records a tap; false when no click is near enough to tell which one it meant.</summary>
    public bool AddTap(double seconds)
    {
        if (_clicks.Count == 0)
        {
            IgnoredTaps++;
            return false;
        }
        var nearest = _clicks[0];
        foreach (var click in _clicks)
            if (Math.Abs(seconds - click) < Math.Abs(seconds - nearest)) nearest = click;
        // A tap well after the last click may belong to the next, which has not sounded yet.
        var gap = seconds - nearest;
        if (gap > BeatSeconds * 0.5) gap -= BeatSeconds;
        if (Math.Abs(gap) > BeatSeconds * AmbiguousShare)
        {
            IgnoredTaps++;
            return false;
        }
        _gaps.Add(gap);
        return true;
    }

    /// <summary>The median gap in whole milliseconds, within the offset's range; null until enough taps are in.</summary>
    public int? ProposedOffsetMs
    {
        get
        {
            if (!IsComplete) return null;
            var sorted = _gaps.Order().ToArray();
            var mid = sorted.Length / 2;
            var median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
            return Math.Clamp((int)Math.Round(median * 1000.0), GameSettings.MinAudioOffsetMs, GameSettings.MaxAudioOffsetMs);
        }
    }

    /// <summary>Starts over (clicks and taps forgotten).</summary>
    public void Clear()
    {
        _clicks.Clear();
        _gaps.Clear();
        IgnoredTaps = 0;
    }
}
