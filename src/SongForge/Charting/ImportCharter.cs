using Chordway.SongAnalysis;

namespace Chordway.SongForge.Charting;

/// <summary>How busy a generated level is.</summary>
public enum ChartDifficulty
{
    /// <summary>Strong onsets on whole beats, at least a beat apart.</summary>
    Easy,

    /// <summary>Onsets on half beats, at least half a beat apart (the shipped songs' usual spacing).</summary>
    Normal,

    /// <summary>Every onset on quarter beats, at least a quarter beat apart.</summary>
    Hard,
}

/// <summary>
/// Charts a song from its analysis in the shipped songs' vocabulary, through the same section placement as
/// <see cref="Charter"/>: collectible patterns on the onsets snapped to the beat grid, a fence at every section change
/// (one that brings foreign colours after a break), a trampoline eight beats before the end of each break that leads
/// into a drop (or, without breaks, before the largest rises in loudness), and the song's one controller rotation in
/// its longest ordinary section. The difficulty sets the grid, the onsets used and the shortest gap, which caps the
/// density.
/// </summary>
public static class ImportCharter
{
    private const int MostTrampolines = 3;
    private const double RiseDb = 3;
    private const double SnapTolerance = 0.2;
    private const double EventBeats = 0.5;

    /// <summary>The chart and its tempo sections for audio of <paramref name="sampleRate"/> Hz and <paramref name="lengthSamples"/> frames.</summary>
    public static (IReadOnlyList<ChartEvent> Events, IReadOnlyList<LevelAssets.TempoSpan> Tempo) Chart(
        AnalysisResult analysis, int sampleRate, int lengthSamples, ChartDifficulty difficulty, string name)
    {
        var grid = new BeatGrid(analysis.Beats, sampleRate);
        IReadOnlyList<LevelAssets.TempoSpan> tempo = TempoSections(analysis, grid, sampleRate);
        double roadBeat = tempo[0].SamplesPerBeat;
        int total = analysis.Beats.Count;

        var trampolines = new List<double>();
        var events = new List<ChartEvent>();
        foreach (int beat in TrampolineBeats(analysis))
        {
            // The road lays one point per beat of its first tempo, from the clip start; the trampoline sits on one.
            int sample = (int)Math.Round(Math.Round(grid.Sample(beat) / roadBeat) * roadBeat);
            if (events.Count > 0 && sample - events[^1].StartSample < roadBeat * Charter.TrampolineClearAfterBeats) continue;
            trampolines.Add(grid.BeatAt(sample));
            events.Add(new ChartEvent(sample - Charter.TrampolineLeadSamples, Math.Min(lengthSamples, (int)(sample + roadBeat)), Payloads.Trampoline));
        }

        (int subdivision, double minGap, double leastStrength) = difficulty switch
        {
            ChartDifficulty.Easy => (1, 1.0, 1.0),
            ChartDifficulty.Normal => (2, 0.5, 0.6),
            _ => (4, 0.25, 0.0),
        };
        var snapped = new SortedDictionary<int, (double Beat, double Length)>();
        foreach (Onset onset in analysis.Onsets)
        {
            if (onset.Strength < leastStrength) continue;
            double at = grid.BeatAt(onset.Time * sampleRate);
            double q = Math.Round(at * subdivision) / subdivision;
            if (Math.Abs(at - q) > SnapTolerance / subdivision || q < 0 || q >= total - 1) continue;
            snapped.TryAdd(grid.Sample(q), (q, EventBeats));
        }

        int rotateIn = RotationSection(analysis);
        bool rotated = false;
        for (int s = 0; s < analysis.Sections.Count; s++)
        {
            Section section = analysis.Sections[s];
            int bars = Math.Max(1, (section.EndBeat - section.StartBeat) / analysis.BeatsPerBar);
            string? fence = s == 0 ? null : section.Kind == SectionKind.Drop ? Payloads.FenceRandom : Payloads.Fence;
            var candidates = new SortedDictionary<int, (double Beat, double Length)>();
            foreach (var (sample, c) in snapped)
                if (c.Beat >= section.StartBeat && c.Beat < section.EndBeat) candidates[sample] = c;
            // A section without onsets (a held chord) still gets its downbeats, and a fence its first beat.
            if (candidates.Count == 0)
                for (int b = section.StartBeat; b < section.EndBeat && b < total - 1; b += analysis.BeatsPerBar) candidates[grid.Sample(b)] = (b, 1.0);
            if (fence is not null) candidates.TryAdd(grid.Sample(section.StartBeat), (section.StartBeat, 1.0));
            var plan = new Charter.SectionPlan($"'{name}' section {s + 1}", section.StartBeat, bars, SectionPatterns(section, s, bars), fence,
                minGap, 4, s == rotateIn);
            var placed = new List<ChartEvent>();
            try
            {
                Charter.PlaceEvents(plan, candidates.Values, grid.Sample, lengthSamples, trampolines, placed, ref rotated);
            }
            catch (InvalidDataException)
            {
                placed.Clear();
                Charter.PlaceEvents(plan with { Rotate = false }, candidates.Values, grid.Sample, lengthSamples, trampolines, placed, ref rotated);
            }
            events.AddRange(placed);
        }

        events.Sort((a, b) => a.StartSample.CompareTo(b.StartSample));
        var unique = new List<ChartEvent>();
        foreach (ChartEvent e in events)
        {
            if (e.StartSample < 0 || e.StartSample >= lengthSamples) continue;
            if (unique.Count > 0 && unique[^1].StartSample == e.StartSample) continue;
            unique.Add(e with { EndSample = Math.Clamp(e.EndSample, e.StartSample, lengthSamples) });
        }
        return (unique, tempo);
    }

    /// <summary>Beats of the trampolines: eight before the end of each break followed by a drop, else before the biggest rises.</summary>
    private static List<int> TrampolineBeats(AnalysisResult analysis)
    {
        var found = new List<(int Beat, double Rise)>();
        IReadOnlyList<Section> sections = analysis.Sections;
        for (int s = 1; s < sections.Count; s++)
        {
            double rise = sections[s].EnergyDb - sections[s - 1].EnergyDb;
            bool drop = sections[s].Kind == SectionKind.Drop;
            if (!drop && rise < RiseDb) continue;
            int beat = sections[s].StartBeat - Charter.TrampolineBeatsBeforeSectionEnd;
            if (beat < sections[s - 1].StartBeat || beat < Charter.ClimbHalfWidthBeats || beat > analysis.Beats.Count - Charter.ClimbHalfWidthBeats) continue;
            found.Add((beat, drop ? rise + 100 : rise));
        }
        return found.OrderByDescending(f => f.Rise).Take(MostTrampolines).Select(f => f.Beat).Order().ToList();
    }

    private static int RotationSection(AnalysisResult analysis)
    {
        int best = -1, bestBeats = 8 * analysis.BeatsPerBar - 1;
        for (int s = 1; s < analysis.Sections.Count; s++)
        {
            Section section = analysis.Sections[s];
            if (section.Kind == SectionKind.Normal && section.EndBeat - section.StartBeat > bestBeats)
            {
                best = s;
                bestBeats = section.EndBeat - section.StartBeat;
            }
        }
        return best;
    }

    /// <summary>Calm patterns in breaks, the busiest after a drop, a rotating pair elsewhere; long sections get two parts.</summary>
    private static IReadOnlyList<string> SectionPatterns(Section section, int index, int bars)
    {
        string[] pool = section.Kind switch
        {
            SectionKind.Break => [Payloads.StrictlyForward, Payloads.GrowPositionX],
            SectionKind.Drop => [Payloads.TwoFakeNotes, Payloads.ChessNotes],
            _ => [Payloads.RandomAllRangeX, Payloads.OneFakeNotes, Payloads.MoveOnXAxis, Payloads.ChessNotes, Payloads.GrowPositionX],
        };
        string first = pool[index % pool.Length];
        if (bars < 16) return [first];
        return [first, pool[(index + 1) % pool.Length]];
    }

    /// <summary>Tempo sections: a new one wherever the beat period has moved more than 2 % from the running section's.</summary>
    private static List<LevelAssets.TempoSpan> TempoSections(AnalysisResult analysis, BeatGrid grid, int sampleRate)
    {
        const double Moved = 0.02;
        const int Window = 8;
        IReadOnlyList<double> beats = analysis.Beats;
        double Period(int from) => (beats[Math.Min(beats.Count - 1, from + Window)] - beats[from]) / (Math.Min(beats.Count - 1, from + Window) - from) * sampleRate;
        var spans = new List<LevelAssets.TempoSpan> { new(0, sampleRate * 60.0 / analysis.Tempo, analysis.BeatsPerBar) };
        double current = spans[0].SamplesPerBeat;
        for (int b = Window; b + Window < beats.Count; b += Window)
        {
            double p = Period(b);
            if (Math.Abs(p - current) <= current * Moved) continue;
            spans.Add(new LevelAssets.TempoSpan(grid.Sample(b), p, analysis.BeatsPerBar));
            current = p;
        }
        return spans;
    }

    /// <summary>Beat positions (fractional beat indices) to samples and back, linear between the found beats.</summary>
    private sealed class BeatGrid(IReadOnlyList<double> beats, int sampleRate)
    {
        public int Sample(double beat)
        {
            int n = beats.Count;
            int i = Math.Clamp((int)Math.Floor(beat), 0, n - 2);
            double seconds = beats[i] + (beat - i) * (beats[i + 1] - beats[i]);
            return (int)Math.Round(seconds * sampleRate);
        }

        public double BeatAt(double sample)
        {
            double seconds = sample / sampleRate;
            int n = beats.Count;
            int hi = 1;
            while (hi < n - 1 && beats[hi] < seconds) hi++;
            int lo = hi - 1;
            return lo + (seconds - beats[lo]) / (beats[hi] - beats[lo]);
        }
    }
}
