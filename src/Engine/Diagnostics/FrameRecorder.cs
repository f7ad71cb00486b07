using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Chordway.Engine;

/// <summary>
/// Records what every frame of a host's run cost: the time from the frame's start to the end of its drawing (work),
/// the time to the next frame's start (interval, with the frame-rate cap's wait), the managed bytes allocated on the
/// main thread, and the gap between the ball and the music where the game reports one. <see cref="Write"/> saves a
/// JSON summary (percentiles, garbage collections) and, beside it, one CSV line per frame.
/// </summary>
/// <remarks>Storage is reserved up front so that recording allocates nothing itself while it runs.</remarks>
public sealed class FrameRecorder
{
    private const int InitialCapacity = 1 << 16;

    private long[] _begin = new long[InitialCapacity];
    private float[] _workMs = new float[InitialCapacity];
    private long[] _allocated = new long[InitialCapacity];
    private float[] _driftMs = new float[InitialCapacity];
    private bool[] _steady = new bool[InitialCapacity];
    // Per part of the frame, when they are timed (FramePasses).
    private float[][] _passMs = [];
    private int _count;
    private long _lastAllocated;
    private long _lastEnd;
    private readonly int[] _gcAtStart = new int[3];

    /// <summary>The ball's gap to the music in seconds for the frame just run; NaN when nothing is playing.</summary>
    public Func<double>? Drift { get; set; }

    /// <summary>Whether the frame just run belongs to the steady part (a level being played); every frame when unset.</summary>
    public Func<bool>? Steady { get; set; }

    /// <summary>
    /// Time each part of the frame too (<see cref="FramePasses"/>), waiting for the GPU after each: on when the
    /// environment has CHORDWAY_FRAME_PASSES=1.
    /// </summary>
    public bool TimeParts { get; init; } = Environment.GetEnvironmentVariable("CHORDWAY_FRAME_PASSES") == "1";

    /// <summary>What the run was (written into the summary).</summary>
    public string Label { get; set; } = "";

    public int Count => _count;

    /// <summary>Called by the host when its run starts.</summary>
    public void Begin()
    {
        for (var g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _lastEnd = Stopwatch.GetTimestamp();
        FramePasses.Enabled = TimeParts;
        if (TimeParts && _passMs.Length == 0)
        {
            _passMs = new float[FramePasses.Names.Length][];
            for (var p = 0; p < _passMs.Length; p++) _passMs[p] = new float[_begin.Length];
        }
    }

    /// <summary>Called by the host after a frame was drawn (before it waits for the next), with the frame's start.</summary>
    public void FrameDone(long beginTimestamp)
    {
        var drift = Drift?.Invoke() ?? double.NaN;
        var steady = Steady?.Invoke() ?? true;
        if (_count == _begin.Length) Grow();
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _begin[_count] = beginTimestamp;
        _workMs[_count] = (float)Stopwatch.GetElapsedTime(beginTimestamp, now).TotalMilliseconds;
        _allocated[_count] = allocated - _lastAllocated;
        _driftMs[_count] = (float)(drift * 1000.0);
        _steady[_count] = steady;
        for (var p = 0; p < _passMs.Length; p++) _passMs[p][_count] = (float)FramePasses.Of(p);
        _count++;
        _lastAllocated = allocated;
        _lastEnd = now;
    }

    private void Grow()
    {
        var size = _begin.Length * 2;
        Array.Resize(ref _begin, size);
        Array.Resize(ref _workMs, size);
        Array.Resize(ref _allocated, size);
        Array.Resize(ref _driftMs, size);
        Array.Resize(ref _steady, size);
        for (var p = 0; p < _passMs.Length; p++) Array.Resize(ref _passMs[p], size);
    }

    /// <summary>Interval of frame <paramref name="i"/>: to the next frame's start (the last frame: to its own end).</summary>
    private float IntervalMs(int i) => i + 1 < _count
        ? (float)Stopwatch.GetElapsedTime(_begin[i], _begin[i + 1]).TotalMilliseconds
        : (float)Stopwatch.GetElapsedTime(_begin[i], _lastEnd).TotalMilliseconds;

    /// <summary>The summary of the steady frames, as written into the JSON file.</summary>
    public FrameSummary Summarize()
    {
        var work = new List<double>();
        var interval = new List<double>();
        var allocated = new List<double>();
        var drift = new List<double>();
        // The last frame has no next start: its interval is left out.
        for (var i = 0; i < _count; i++)
        {
            if (!_steady[i]) continue;
            work.Add(_workMs[i]);
            if (i + 1 < _count) interval.Add(IntervalMs(i));
            allocated.Add(_allocated[i]);
            if (!float.IsNaN(_driftMs[i])) drift.Add(Math.Abs(_driftMs[i]));
        }
        var gc = new int[3];
        for (var g = 0; g < 3; g++) gc[g] = GC.CollectionCount(g) - _gcAtStart[g];
        var passes = new SeriesStats[_passMs.Length];
        for (var p = 0; p < passes.Length; p++)
        {
            var series = new List<double>();
            for (var i = 0; i < _count; i++)
                if (_steady[i]) series.Add(_passMs[p][i]);
            passes[p] = SeriesStats.Of(series);
        }
        return new FrameSummary(Label, _count, work.Count, SeriesStats.Of(work), SeriesStats.Of(interval), interval.Count(v => v > FrameSummary.MissLimitMs),
            SeriesStats.Of(allocated), gc, SeriesStats.Of(drift)) { PassesMs = passes };
    }

    /// <summary>Writes the summary to <paramref name="path"/> (JSON) and every frame to the same path with ".frames.csv".</summary>
    public FrameSummary Write(string path)
    {
        var summary = Summarize();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, summary.ToJson());
        var csv = new StringBuilder("frame,workMs,intervalMs,allocatedBytes,driftMs,steady\n");
        for (var i = 0; i < _count; i++)
            csv.Append(i).Append(',').Append(_workMs[i].ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))
                .Append(',').Append(IntervalMs(i).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))
                .Append(',').Append(_allocated[i])
                .Append(',').Append(float.IsNaN(_driftMs[i]) ? "" : _driftMs[i].ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))
                .Append(',').Append(_steady[i] ? 1 : 0).Append('\n');
        File.WriteAllText(Path.ChangeExtension(path, ".frames.csv"), csv.ToString());
        return summary;
    }
}

/// <summary>Median, 99th percentile, largest value and mean of a series.</summary>
public readonly record struct SeriesStats(int Count, double P50, double P99, double Max, double Mean)
{
    public static SeriesStats Of(List<double> values)
    {
        if (values.Count == 0) return new SeriesStats(0, double.NaN, double.NaN, double.NaN, double.NaN);
        values.Sort();
        return new SeriesStats(values.Count, Percentile(values, 0.50), Percentile(values, 0.99), values[^1], values.Average());
    }

    // Nearest rank.
    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}

/// <summary>A frame report's figures over its steady frames.</summary>
public sealed record FrameSummary(string Label, int Frames, int SteadyFrames, SeriesStats WorkMs, SeriesStats IntervalMs, int IntervalsOverMissLimit,
    SeriesStats AllocatedBytes, int[] Collections, SeriesStats DriftMs)
{
    /// <summary>A frame longer than this misses the next refresh of a 60 Hz display (with a little slack).</summary>
    public const double MissLimitMs = 17.5;

    /// <summary>Each part of the frame (in <see cref="FramePasses.Names"/> order) when parts were timed; empty otherwise.</summary>
    public SeriesStats[] PassesMs { get; init; } = [];

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("label", Label);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("steadyFrames", SteadyFrames);
            WriteStats(json, "workMs", WorkMs);
            WriteStats(json, "intervalMs", IntervalMs);
            json.WriteNumber("intervalsOver17_5ms", IntervalsOverMissLimit);
            WriteStats(json, "allocatedBytesPerFrame", AllocatedBytes);
            json.WriteStartObject("gcCollections");
            for (var g = 0; g < Collections.Length; g++) json.WriteNumber("gen" + g, Collections[g]);
            json.WriteEndObject();
            WriteStats(json, "driftMs", DriftMs);
            if (PassesMs.Length > 0)
            {
                json.WriteStartObject("passesMs");
                for (var p = 0; p < PassesMs.Length; p++) WriteStats(json, FramePasses.Names[p], PassesMs[p]);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteStats(Utf8JsonWriter json, string name, SeriesStats s)
    {
        json.WriteStartObject(name);
        json.WriteNumber("count", s.Count);
        foreach (var (key, value) in new[] { ("p50", s.P50), ("p99", s.P99), ("max", s.Max), ("mean", s.Mean) })
        {
            if (double.IsNaN(value)) json.WriteNull(key);
            else json.WriteNumber(key, Math.Round(value, 4));
        }
        json.WriteEndObject();
    }

    /// <summary>One line for the log.</summary>
    public override string ToString() =>
        $"{Label}: {SteadyFrames} steady of {Frames} frames; work p50 {WorkMs.P50:0.000} ms, p99 {WorkMs.P99:0.000} ms; "
        + $"interval p50 {IntervalMs.P50:0.000} ms, p99 {IntervalMs.P99:0.000} ms, {IntervalsOverMissLimit} over {MissLimitMs} ms; "
        + $"allocated {AllocatedBytes.Mean:0} B a frame (max {AllocatedBytes.Max:0}); GC {string.Join("/", Collections)}; "
        + $"drift p99 {DriftMs.P99:0.000} ms (max {DriftMs.Max:0.000})";
}
