/*
 * Checks the chart that ImportCharter builds from an analysed recording. Analysis makes a
 * synthetic song with known beats, sections and onsets, so the expected sample positions can be
 * worked out from the same data the charter reads. One test checks the payloads and where the
 * special events sit, one compares the three difficulties, and one follows the tempo sections of a
 * steady and of a speeding song. Nothing is shared between tests except constants and helpers.
 */
using Chordway.SongAnalysis;
using Chordway.SongForge.Charting;

namespace Chordway.SongForge.Tests.Charting;

public class ImportCharterTests
{
    private const int Rate = 44100;
    /// <summary>
    /// The first beat lies off sample 0, so the song's beats and a road grid counted from sample 0
    /// do not coincide.
    /// </summary>
    private const double Start = 0.3;

    /// <summary>
    /// A three-minute analysis: beats every <paramref name="firstGap"/> seconds easing to <paramref name="lastGap"/>,
    /// an ordinary opening, a break, a drop and an ordinary rest; kicks on the beats, hats between, soft sixteenths.
    /// </summary>
    private static AnalysisResult Analysis(double firstGap = 0.5, double lastGap = 0.5)
    {
        const int Count = 360;
        var beats = new List<double>();
        double t = Start;
        for (int i = 0; i < Count; i++)
        {
            beats.Add(t);
            // The step is interpolated from firstGap to lastGap. With 0.5 and 0.5 beat i falls at
            // 0.3 + 0.5 * i seconds, so beat 64 is at 32.3 s.
            t += firstGap + (lastGap - firstGap) * i / (Count - 1);
        }
        var onsets = new List<Onset>();
        // Stops one short of the end because each gap needs the following beat; the last beat
        // therefore has no onsets.
        for (int i = 0; i + 1 < Count; i++)
        {
            double gap = beats[i + 1] - beats[i];
            onsets.Add(new Onset(beats[i], OnsetBand.Low, 1.5));
            onsets.Add(new Onset(beats[i] + gap / 2, OnsetBand.High, 0.8));
            onsets.Add(new Onset(beats[i] + gap / 4, OnsetBand.Mid, 0.3));
            onsets.Add(new Onset(beats[i] + 3 * gap / 4, OnsetBand.Mid, 0.3));
        }
        // The end beat is exclusive and only the start is looked up, which is why the last section
        // may end at Count, one past the last index.
        Section S(int from, int to, double db, SectionKind kind) => new(from, to, beats[from], db, kind);
        return new AnalysisResult
        {
            DurationSeconds = t + 1,
            Tempo = 60 / firstGap,
            Beats = beats,
            FirstDownbeat = 0,
            Sections = [S(0, 64, -14, SectionKind.Normal), S(64, 96, -24, SectionKind.Break), S(96, 160, -12, SectionKind.Drop), S(160, Count, -14, SectionKind.Normal)],
            Onsets = onsets,
        };
    }

    private static int Length(AnalysisResult a) => (int)(a.DurationSeconds * Rate);

    [Theory]
    [InlineData(ChartDifficulty.Easy)]
    [InlineData(ChartDifficulty.Normal)]
    [InlineData(ChartDifficulty.Hard)]
    public void Charts_in_the_shipped_vocabulary_with_fences_one_trampoline_and_one_rotation(ChartDifficulty difficulty)
    {
        AnalysisResult a = Analysis();
        var (events, tempo) = ImportCharter.Chart(a, Rate, Length(a), difficulty, "test");

        for (int i = 0; i < events.Count; i++)
        {
            // A start must lie inside the song, while an end may equal the length. Starts must
            // rise strictly, so two events can never share a sample.
            Assert.InRange(events[i].StartSample, 0, Length(a) - 1);
            Assert.InRange(events[i].EndSample, events[i].StartSample, Length(a));
            if (i > 0) Assert.True(events[i - 1].StartSample < events[i].StartSample, $"events {i - 1} and {i} out of order");
            Assert.True(events[i].Payload is null || Payloads.All.Contains(events[i].Payload), $"unknown payload {events[i].Payload}");
        }
        int SampleOf(int beat) => (int)Math.Round(a.Beats[beat] * Rate);
        // Single also proves that nothing else starts on a section's first beat. The break and the
        // section after the drop open with a plain fence, the drop with a random one.
        Assert.Equal(Payloads.Fence, events.Single(e => e.StartSample == SampleOf(64)).Payload);
        Assert.Equal(Payloads.FenceRandom, events.Single(e => e.StartSample == SampleOf(96)).Payload);
        Assert.Equal(Payloads.Fence, events.Single(e => e.StartSample == SampleOf(160)).Payload);
        Assert.Single(events, e => e.Payload == Payloads.RotateController);
        Assert.True(Payloads.IsPattern(events[0].Payload), $"first event {events[0].Payload}");

        // The trampoline sits on a beat of the road (the first tempo from sample 0), eight beats before the drop,
        // with the beats around it free.
        ChartEvent trampoline = Assert.Single(events, e => e.Payload == Payloads.Trampoline);
        // The trampoline starts a fixed lead ahead of its beat, so the lead is added back before
        // dividing into beats.
        double roadBeats = (trampoline.StartSample + Charter.TrampolineLeadSamples) / tempo[0].SamplesPerBeat;
        Assert.Equal(Math.Round(roadBeats), roadBeats, 2);
        double seconds = (trampoline.StartSample + Charter.TrampolineLeadSamples) / (double)Rate;
        // Beat 88 is eight before the drop at 96 and falls at 44.3 s. Road beats fall every 0.5 s
        // from zero, so the nearest is 44.5 s; half a beat plus a little slack is allowed.
        Assert.InRange(seconds, a.Beats[88] - 0.26, a.Beats[88] + 0.26);
        // The free window reaches from 2 beats before the trampoline's start to 5.5 beats after
        // it, at 0.5 s a beat.
        Assert.DoesNotContain(events, e => e != trampoline && e.StartSample > trampoline.StartSample - 2 * 0.5 * Rate
                                                           && e.StartSample < trampoline.StartSample + 5.5 * 0.5 * Rate);
    }

    [Fact]
    public void Harder_levels_are_denser_and_every_level_keeps_its_shortest_gap()
    {
        AnalysisResult a = Analysis();
        var counts = new List<int>();
        foreach (var (difficulty, gapBeats) in new[] { (ChartDifficulty.Easy, 1.0), (ChartDifficulty.Normal, 0.5), (ChartDifficulty.Hard, 0.25) })
        {
            var (events, _) = ImportCharter.Chart(a, Rate, Length(a), difficulty, "test");
            // The trampoline is left out because its lead moves its start off the grid. Fences and
            // the rotation stay in, so the shortest gap holds for them too.
            var collectibles = events.Where(e => e.Payload != Payloads.Trampoline).ToList();
            for (int i = 1; i < collectibles.Count; i++)
            {
                // Divides by the samples in one beat, 22050. The 0.01 beat of slack, about 220
                // samples, absorbs rounding to whole samples.
                double gap = (collectibles[i].StartSample - collectibles[i - 1].StartSample) / (0.5 * Rate);
                Assert.True(gap >= gapBeats - 0.01, $"{difficulty}: {gap:0.00} beats between events {i - 1} and {i}");
            }
            counts.Add(collectibles.Count);
        }
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" < ", counts));
    }

    [Fact]
    public void A_steady_song_has_one_tempo_section_and_a_speeding_one_several_that_follow_it()
    {
        AnalysisResult steady = Analysis();
        AnalysisResult faster = Analysis(firstGap: 0.5, lastGap: 0.4);

        var (_, one) = ImportCharter.Chart(steady, Rate, Length(steady), ChartDifficulty.Normal, "steady");
        var (_, several) = ImportCharter.Chart(faster, Rate, Length(faster), ChartDifficulty.Normal, "faster");

        Assert.Equal(0.5 * Rate, Assert.Single(one).SamplesPerBeat, 1);
        Assert.True(several.Count > 3, $"{several.Count} tempo sections");
        Assert.Equal(0, several[0].StartSample);
        for (int i = 1; i < several.Count; i++)
        {
            Assert.True(several[i].StartSample > several[i - 1].StartSample);
            // Finds the beat nearest to the section's start and compares the section with the gap
            // after it. This needs a following beat, so a section must not start nearest to the
            // last one.
            int beat = faster.Beats.Select((b, k) => (b, k)).MinBy(p => Math.Abs(p.b * Rate - several[i].StartSample)).k;
            double local = (faster.Beats[beat + 1] - faster.Beats[beat]) * Rate;
            Assert.InRange(several[i].SamplesPerBeat, local * 0.97, local * 1.03);
        }
        // The last section must have reached the final speed, 17640 samples a beat within 3
        // percent, so a charter that stops following early fails here.
        Assert.InRange(several[^1].SamplesPerBeat, 0.4 * Rate * 0.97, 0.4 * Rate * 1.03);
    }
}
