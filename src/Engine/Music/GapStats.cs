namespace Chordway.Engine.Music;

/// <summary>
/// Sizes of a gap sampled once a frame (the ball against the music heard), kept in tenth-of-a-millisecond bins up
/// to <see cref="Range"/> so a whole level is summed up without allocating: count, largest, and percentiles.
/// </summary>
public sealed class GapStats
{
    /// <summary>Width of one bin, seconds.</summary>
    public const double Bin = 0.0001;

    /// <summary>Gaps at or above this many seconds share the last bin (the largest is still kept exactly).</summary>
    public const double Range = 0.1;

    private readonly int[] _bins = new int[(int)Math.Round(Range / Bin) + 1];

    public int Count { get; private set; }

    /// <summary>Largest gap added, seconds (0 when none).</summary>
    public double Max { get; private set; }

    /// <summary>Adds the size of one gap (its sign is dropped; NaN, meaning no sample, is skipped).</summary>
    public void Add(double gap)
    {
        if (double.IsNaN(gap)) return;
        gap = Math.Abs(gap);
        _bins[Math.Min(_bins.Length - 1, (int)(gap / Bin))]++;
        Count++;
        if (gap > Max) Max = gap;
    }

    /// <summary>The gap that <paramref name="fraction"/> of the samples stay at or below, to the upper edge of its bin; 0 when empty.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var rank = Math.Max(1, (int)Math.Ceiling(fraction * Count));
        var seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return i == _bins.Length - 1 ? Max : Math.Min(Max, (i + 1) * Bin);
        }
        return Max;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        Count = 0;
        Max = 0;
    }

    /// <summary>"p50 0.4 ms, p99 1.2 ms, max 2.0 ms over 9000 frames".</summary>
    public override string ToString() =>
        FormattableString.Invariant($"p50 {Percentile(0.5) * 1000:0.0} ms, p99 {Percentile(0.99) * 1000:0.0} ms, max {Max * 1000:0.0} ms over {Count} frames");
}
