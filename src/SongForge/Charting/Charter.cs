using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Charting;

/// <summary>A timing event of the chart: a collectible moment, optionally with a payload.</summary>
/// <param name="StartSample">Start, in sample frames from the clip start.</param>
/// <param name="EndSample">End, in sample frames (at least the start, at most the clip length).</param>
/// <param name="Payload">Payload text, or null for a plain event that continues the running pattern.</param>
public readonly record struct ChartEvent(int StartSample, int EndSample, string? Payload);

/// <summary>
/// Writes the event track of a song from its score: events on the note starts of the instruments each section
/// names, thinned to a playable spacing; the section's patterns named where they begin; fences at section changes;
/// trampolines two bars before the sections marked for them with the beats around them left empty; and the song's
/// one controller rotation, immediately followed by a pattern name so that no collectible is lost after it.
/// </summary>
public static class Charter
{
    /// <summary>What <see cref="PlaceEvents"/> needs to know of a section.</summary>
    /// <param name="Where">The song and section, for messages.</param>
    /// <param name="StartBeat">First beat.</param>
    /// <param name="Bars">Length in bars.</param>
    /// <param name="Patterns">Pattern of each part (the section splits into as many parts of equal bars).</param>
    /// <param name="Fence">Fence payload on the first beat, or null.</param>
    /// <param name="MinGap">Shortest gap between two events, in beats.</param>
    /// <param name="ReannounceBars">Bars after which the running pattern is named again (0: never).</param>
    /// <param name="Rotate">Whether the song's controller rotation comes in this section.</param>
    internal readonly record struct SectionPlan(string Where, double StartBeat, int Bars, IReadOnlyList<string> Patterns, string? Fence,
        double MinGap, int ReannounceBars, bool Rotate);

    /// <summary>Beats before a trampoline kept free of other events.</summary>
    public const double TrampolineClearBeforeBeats = 2.0;

    /// <summary>Beats after a trampoline kept free of other events (the jump and the road gap).</summary>
    public const double TrampolineClearAfterBeats = 6.0;

    /// <summary>Distance of a trampoline from the end of its section, in beats.</summary>
    public const int TrampolineBeatsBeforeSectionEnd = 8;

    /// <summary>Beats that the climb around a trampoline needs on either side inside the song.</summary>
    public const int ClimbHalfWidthBeats = 10;

    /// <summary>
    /// A trampoline event starts this many samples before its beat: the road finds a trampoline on the beat that
    /// lies at most 80 samples after the event, and a few samples of margin keep rounding from moving it past the beat.
    /// </summary>
    public const int TrampolineLeadSamples = 8;

    private const double ShortestEventBeats = 0.25;
    private const double LongestEventBeats = 1.0;
    private const double Epsilon = 1e-6;
    private const string NoFence = "None";

    /// <summary>Charts a song. The result is sorted by start sample and has no two events at the same sample.</summary>
    /// <exception cref="InvalidDataException">The chart settings name an unknown instrument or pattern, or a trampoline does not fit.</exception>
    public static IReadOnlyList<ChartEvent> Chart(SongScore score)
    {
        var arrangement = Arrangement.Build(score);
        List<double> trampolines = TrampolineBeats(score);
        var events = new List<ChartEvent>();
        foreach (double beat in trampolines)
        {
            int start = score.BeatToSample(beat) - TrampolineLeadSamples;
            events.Add(new ChartEvent(start, Math.Min(score.LengthSamples, score.BeatToSample(beat + 1)), Payloads.Trampoline));
        }

        bool rotated = false;
        for (int s = 0; s < score.Sections.Count; s++)
            ChartSection(score, arrangement, score.Sections[s], s == 0, trampolines, events, ref rotated);

        events.Sort((a, b) => a.StartSample.CompareTo(b.StartSample));
        for (int i = 1; i < events.Count; i++)
        {
            if (events[i].StartSample == events[i - 1].StartSample)
                throw new InvalidDataException($"Chart of '{score.ClipName}' has two events at sample {events[i].StartSample}.");
        }
        return events;
    }

    private static List<double> TrampolineBeats(SongScore score)
    {
        var beats = new List<double>();
        foreach (SongSection section in score.Sections)
        {
            if (!section.Document.Chart.Trampoline) continue;
            double beat = section.EndBeat - TrampolineBeatsBeforeSectionEnd;
            if (beat < ClimbHalfWidthBeats || beat > score.TotalBeats - ClimbHalfWidthBeats || beat < section.StartBeat)
                throw new InvalidDataException($"'{score.ClipName}': the trampoline of section '{section.Name}' has no room for its climb.");
            beats.Add(beat);
        }
        return beats;
    }

    private static void ChartSection(SongScore score, Arrangement arrangement, SongSection section, bool first,
        List<double> trampolines, List<ChartEvent> events, ref bool rotated)
    {
        ChartSettings chart = section.Document.Chart;
        string where = $"'{score.ClipName}' section '{section.Name}'";
        foreach (string pattern in chart.Patterns)
        {
            if (!Payloads.IsPattern(pattern)) throw new InvalidDataException($"{where}: unknown pattern '{pattern}'.");
        }
        string? fence = first ? null : chart.Fence ?? Payloads.Fence;
        if (fence == NoFence) fence = null;
        if (fence is not null and not Payloads.Fence and not Payloads.FenceRandom)
            throw new InvalidDataException($"{where}: unknown fence '{fence}'.");
        if (chart.Patterns.Count == 0)
        {
            if (chart.Onsets.Count > 0) throw new InvalidDataException($"{where}: onsets without a pattern.");
            return;
        }

        double from = section.StartBeat + chart.SkipBars * SongScore.BeatsInBar;
        double to = section.EndBeat - chart.QuietEndBars * SongScore.BeatsInBar;
        var candidates = new SortedDictionary<int, (double Beat, double Length)>();
        foreach (string name in chart.Onsets)
        {
            if (!Arrangement.TryParseTrack(name, out TrackKind kind))
                throw new InvalidDataException($"{where}: unknown onset instrument '{name}'.");
            foreach (Note note in arrangement.Notes(kind))
            {
                if (note.Beat < from - Epsilon || note.Beat >= to - Epsilon) continue;
                int sample = score.BeatToSample(note.Beat);
                double length = candidates.TryGetValue(sample, out var known) ? Math.Max(known.Length, note.LengthBeats) : note.LengthBeats;
                candidates[sample] = (note.Beat, length);
            }
        }
        int downbeatSample = score.BeatToSample(section.StartBeat);
        if (fence is not null && !candidates.ContainsKey(downbeatSample)) candidates[downbeatSample] = (section.StartBeat, 1.0);

        var plan = new SectionPlan(where, section.StartBeat, section.Bars, chart.Patterns, fence, chart.MinGap, chart.ReannounceBars, chart.Rotate);
        PlaceEvents(plan, candidates.Values, score.BeatToSample, score.LengthSamples, trampolines, events, ref rotated);
    }

    /// <summary>
    /// Lays one section's events on its candidate moments (ordered by time): the candidates near a trampoline are left
    /// out and the rest thinned to the section's shortest gap; the first one is the fence when the section has one;
    /// each part of the section announces its pattern, again every <see cref="SectionPlan.ReannounceBars"/> bars;
    /// the song's one rotation comes halfway through a rotating section.
    /// </summary>
    /// <exception cref="InvalidDataException">A rotating section leaves no room for the rotation.</exception>
    internal static void PlaceEvents(SectionPlan plan, IEnumerable<(double Beat, double Length)> candidates, Func<double, int> beatToSample,
        int lengthSamples, List<double> trampolines, List<ChartEvent> events, ref bool rotated)
    {
        var kept = new List<(double Beat, double Length)>();
        foreach ((double beat, double length) in candidates)
        {
            if (NearTrampoline(beat, trampolines)) continue;
            if (kept.Count > 0 && beat - kept[^1].Beat < plan.MinGap - Epsilon) continue;
            kept.Add((beat, length));
        }

        int parts = plan.Patterns.Count;
        double rotateFrom = plan.StartBeat + plan.Bars / 2 * SongScore.BeatsInBar;
        bool announceNext = true;
        int announcedPart = -1;
        double lastAnnounce = double.NegativeInfinity;
        for (int i = 0; i < kept.Count; i++)
        {
            (double beat, double length) = kept[i];
            string? payload = null;
            int part = PartOf(plan, parts, beat);
            bool reannounce = plan.ReannounceBars > 0 && beat - lastAnnounce >= plan.ReannounceBars * SongScore.BeatsInBar - Epsilon;
            if (plan.Fence is not null && i == 0 && Math.Abs(beat - plan.StartBeat) < Epsilon)
            {
                payload = plan.Fence;
            }
            else if (announceNext || part != announcedPart || reannounce)
            {
                payload = plan.Patterns[part];
                announcedPart = part;
                announceNext = false;
                lastAnnounce = beat;
            }
            else if (plan.Rotate && !rotated && beat >= rotateFrom - Epsilon && i + 1 < kept.Count
                     && PartOf(plan, parts, kept[i + 1].Beat) == part)
            {
                payload = Payloads.RotateController;
                rotated = true;
                // The rotation takes over as the running pattern and would silence the plain events that follow.
                announceNext = true;
            }
            int start = beatToSample(beat);
            int end = beatToSample(beat + Math.Clamp(length, ShortestEventBeats, LongestEventBeats));
            events.Add(new ChartEvent(start, Math.Min(end, lengthSamples), payload));
        }
        if (plan.Rotate && !rotated) throw new InvalidDataException($"{plan.Where}: no room for the controller rotation.");
    }

    private static int PartOf(SectionPlan plan, int parts, double beat)
    {
        int bar = (int)Math.Floor((beat - plan.StartBeat) / SongScore.BeatsInBar + Epsilon);
        for (int p = parts - 1; p > 0; p--)
        {
            if (bar >= (int)Math.Round((double)p * plan.Bars / parts)) return p;
        }
        return 0;
    }

    internal static bool NearTrampoline(double beat, List<double> trampolines) =>
        trampolines.Any(t => beat > t - TrampolineClearBeforeBeats - Epsilon && beat < t + TrampolineClearAfterBeats - Epsilon);
}
