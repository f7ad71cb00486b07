/*
 * Runs Charter.Chart on test scores and checks the rules its event list must keep: order, bounds,
 * known payloads, playable spacing, fences at section changes and free room around trampolines.
 * Most tests repeat for each clip in TestSongs, chart its score afresh and walk the events in
 * order of StartSample. RoadClimbPoints works out from the events where the road would place its
 * climbs, so that trampolines can be checked against the beats they end up on. The last test edits
 * a tiny score's JSON until the charter must refuse it.
 */
using Chordway.SongForge.Charting;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Charting;

public class CharterTests
{
    /// <summary>Climb half-width of the road in beats, and how far after an event its beat may lie (both from the road rules).</summary>
    private const int ClimbWidth = 10;
    private const int TrampolineSearchSamples = 80;

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void EventsAreSortedDistinctAndInsideTheClip(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        IReadOnlyList<ChartEvent> events = Charter.Chart(score);
        Assert.NotEmpty(events);
        for (int i = 0; i < events.Count; i++)
        {
            ChartEvent e = events[i];
            Assert.InRange(e.StartSample, 0, score.LengthSamples - 1);
            // EndSample may equal the clip's length, one past the last sample, while a start must
            // lie inside the clip.
            Assert.InRange(e.EndSample, e.StartSample, score.LengthSamples);
            if (i > 0) Assert.True(events[i - 1].StartSample < e.StartSample, $"events {i - 1} and {i} are out of order");
        }
        // Charting the same clip a second time must give an equal list, so the charter may not
        // depend on unseeded randomness.
        Assert.Equal(events, Charter.Chart(TestSongs.Get(clip)));
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void EveryPayloadOfTheVocabularyIsUsedAndTheRotationOnce(string clip)
    {
        IReadOnlyList<ChartEvent> events = Charter.Chart(TestSongs.Get(clip));
        foreach (string payload in Payloads.All)
            Assert.True(events.Any(e => e.Payload == payload), $"{clip} never uses {payload}");
        Assert.Single(events, e => e.Payload == Payloads.RotateController);
        Assert.All(events, e => Assert.True(e.Payload is null || Payloads.All.Contains(e.Payload), $"unknown payload {e.Payload}"));
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void NoPlainEventIsSilencedByTheRunningPayload(string clip)
    {
        // A plain event repeats the last payload that is not a fence or a trampoline; it only yields a collectible
        // when that payload is a pattern (the rotation, for one, is not).
        string running = "";
        foreach (ChartEvent e in Charter.Chart(TestSongs.Get(clip)))
        {
            // For example, pattern, fence, plain passes because the fence leaves the pattern
            // running; pattern, rotation, plain fails.
            if (e.Payload is null)
                Assert.True(Payloads.IsPattern(running), $"plain event at {e.StartSample} falls under '{running}'");
            else if (e.Payload is not (Payloads.Fence or Payloads.FenceRandom or Payloads.Trampoline))
                running = e.Payload;
        }
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void TrampolinesBecomeClimbsOnTheirBeatsWithRoomAroundThem(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        IReadOnlyList<ChartEvent> events = Charter.Chart(score);
        var trampolines = events.Where(e => e.Payload == Payloads.Trampoline).ToList();
        Assert.NotEmpty(trampolines);

        List<int> climbs = RoadClimbPoints(score, events);
        // Equal counts are needed before pairing by index below. A trampoline hidden by a nearby
        // payload event, or too late for the road's look-back, would leave a climb missing.
        Assert.Equal(trampolines.Count, climbs.Count);
        double spb = score.SamplesPerBeat;
        for (int i = 0; i < trampolines.Count; i++)
        {
            int beat = climbs[i];
            // The event must start on its beat or at most 80 samples before it, since the road
            // only searches backwards from the beat.
            Assert.InRange(beat * spb - trampolines[i].StartSample, 0, TrampolineSearchSamples);
            Assert.InRange(beat, ClimbWidth, score.TotalBeats - ClimbWidth);
            // The cleared window includes its start and excludes its end, so another event may
            // start exactly on the closing beat.
            int from = score.BeatToSample(beat - Charter.TrampolineClearBeforeBeats);
            int to = score.BeatToSample(beat + Charter.TrampolineClearAfterBeats);
            Assert.DoesNotContain(events, e => e.Payload != Payloads.Trampoline && e.StartSample >= from && e.StartSample < to);
        }
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void EverySectionChangeHasAFenceOnItsFirstBeat(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        // ToDictionary throws on a repeated key, so this also relies on no two events sharing a
        // start sample.
        var bySample = Charter.Chart(score).ToDictionary(e => e.StartSample);
        // The first section is skipped because no change leads into it.
        foreach (SongSection section in score.Sections.Skip(1))
        {
            Assert.True(bySample.TryGetValue(score.BeatToSample(section.StartBeat), out ChartEvent e), $"no event starts {section.Name}");
            Assert.Contains(e.Payload, new[] { Payloads.Fence, Payloads.FenceRandom });
        }
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void DensityIsPlayable(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        var events = Charter.Chart(score).Where(e => e.Payload != Payloads.Trampoline).ToList();
        // Events must be at least half a beat apart; the 2 samples absorb rounding of beat
        // positions. At 22050 samples per beat the minimum is 11023. Trampolines are left out of
        // both the spacing and the density.
        double minimum = 0.5 * score.SamplesPerBeat - 2;
        for (int i = 1; i < events.Count; i++)
            Assert.True(events[i].StartSample - events[i - 1].StartSample >= minimum, $"events at {events[i - 1].StartSample} and {events[i].StartSample} are too close");
        double perBeat = (double)events.Count / score.TotalBeats;
        Assert.InRange(perBeat, 0.7, 2.0);
    }

    [Fact]
    public void UnknownPatternsAndMisplacedTrampolinesAreRejected()
    {
        string json = TestSongs.TinyScoreJson();
        // Replace returns the text unchanged when the riser entry is not found, so this depends on
        // the exact spelling and spacing in the tiny score.
        string unknown = json.Replace("\"riser\": 1,", "\"riser\": 1, \"chart\": { \"patterns\": [\"Zigzag\"], \"onsets\": [\"kick\"] },");
        Assert.Throws<InvalidDataException>(() => Charter.Chart(SongScore.Parse(unknown, "unknown")));
        // Two bars leave no room for a climb of ten beats on either side.
        string cramped = json.Replace("\"riser\": 1,", "\"riser\": 1, \"chart\": { \"patterns\": [\"ChessNotes\"], \"onsets\": [\"kick\"], \"trampoline\": true },");
        Assert.Throws<InvalidDataException>(() => Charter.Chart(SongScore.Parse(cramped, "cramped")));
    }

    /// <summary>Where the road puts its climbs for these events: one control point per beat, each looking back
    /// <c>ClimbWidth</c> beats for the latest payload event within 80 samples below that position.</summary>
    private static List<int> RoadClimbPoints(SongScore score, IReadOnlyList<ChartEvent> events)
    {
        var flags = new Dictionary<float, bool>();
        // Plain events are left out, so they can neither create nor block a climb.
        foreach (ChartEvent e in events.Where(e => e.Payload is not null))
            flags[e.StartSample] = e.Payload == Payloads.Trampoline;
        var climbs = new List<int>();
        double b = 0;
        for (int a = 0; b <= score.LengthSamples; a++, b += score.SamplesPerBeat)
        {
            // For the first ten beats the probe is negative and matches nothing, as events start
            // at 0 or later.
            int probe = (int)(b - score.SamplesPerBeat * ClimbWidth);
            for (int k = probe; k >= probe - TrampolineSearchSamples; k--)
            {
                if (!flags.TryGetValue(k, out bool isTrampoline)) continue;
                // The climb belongs to the beat looked back to, not the current one. With 22050
                // samples per beat, a trampoline at 220500 is found at a = 20, where the probe is
                // 441000 - 220500, and gives beat 10.
                if (isTrampoline) climbs.Add(a - ClimbWidth);
                // The first payload event met decides, even when it is not a trampoline, so a
                // fence just after a trampoline would hide it.
                break;
            }
        }
        return climbs;
    }
}
