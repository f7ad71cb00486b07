/*
 * Runs SongAnalyzer.Analyze on synthetic audio and checks beats, tempo, bar starts, sections,
 * onsets and the reasons for rejection. Clips.Drums returns the audio together with its true beat
 * times, and Clips.FMeasure scores the found beats against them. Expected times follow from how
 * Drums builds a clip: by default the first beat is at 0.5 s, every fourth kick is loud and a hat
 * sounds halfway to the next beat. Noise and Tone supply sound without a beat.
 */
namespace Chordway.SongAnalysis.Tests;

public class SongAnalyzerTests
{
    [Theory]
    [InlineData(96, 44100, 2)]
    [InlineData(128, 48000, 1)]
    [InlineData(150, 22050, 2)]
    [InlineData(110, 32000, 1)]
    public void Finds_the_known_beats_and_tempo_at_any_rate_and_channel_count(double bpm, int rate, int channels)
    {
        Clips.Clip clip = Clips.Drums(bpm, 30, rate: rate, channels: channels);

        AnalysisResult result = SongAnalyzer.Analyze(clip.Audio);

        Assert.True(Clips.FMeasure(clip.Beats, result.Beats) > 0.95, $"F-measure {Clips.FMeasure(clip.Beats, result.Beats):0.00}");
        // One percent either way also rules out the common mistake of reporting half or double the
        // tempo.
        Assert.InRange(result.Tempo, bpm * 0.99, bpm * 1.01);
        Assert.Equal(30, result.DurationSeconds, 3);
    }

    [Fact]
    public void Follows_a_gradual_tempo_change()
    {
        Clips.Clip clip = Clips.Drums(100, 60, endBpm: 125);

        AnalysisResult result = SongAnalyzer.Analyze(clip.Audio);

        Assert.True(Clips.FMeasure(clip.Beats, result.Beats) > 0.9, $"F-measure {Clips.FMeasure(clip.Beats, result.Beats):0.00}");
        // The argument is a beat index, not a time. Beat 5 lies near 3.5 s, where the clip's tempo
        // is about 101; five beats from the end it is about 124.
        Assert.InRange(result.TempoAt(5), 97, 108);
        Assert.InRange(result.TempoAt(result.Beats.Count - 5), 118, 128);
    }

    [Fact]
    public void The_same_audio_gives_the_same_result()
    {
        Clips.Clip clip = Clips.Drums(120, 25);

        AnalysisResult a = SongAnalyzer.Analyze(clip.Audio);
        AnalysisResult b = SongAnalyzer.Analyze(clip.Audio);

        // No tolerance is allowed: both runs read the same sample array, so hidden state or a
        // changed input would show here.
        Assert.Equal(a.Beats, b.Beats);
        Assert.Equal(a.Onsets, b.Onsets);
        Assert.Equal(a.Sections, b.Sections);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.5 + 60.0 / 120)]
    [InlineData(0.5 + 2 * 60.0 / 120)]
    public void Bars_start_on_the_loud_kick_wherever_the_first_beat_is(double offset)
    {
        // Starting the clip one or two beats later moves its bar lines by as many beats.
        Clips.Clip clip = Clips.Drums(120, 30, offset: offset);

        AnalysisResult result = SongAnalyzer.Analyze(clip.Audio);

        double downbeat = result.Beats[result.FirstDownbeat];
        // At 120 BPM a bar lasts 2 s, so a correct downbeat lies a whole number of bars from the
        // offset, whichever bar it opens. A downbeat one beat off gives a fraction of 0.25, which
        // the one-decimal comparison rejects.
        double barsFromClipStart = (downbeat - offset) / 2.0;
        Assert.Equal(Math.Round(barsFromClipStart), barsFromClipStart, 1);
    }

    [Fact]
    public void A_quiet_opening_is_a_break_and_the_full_drums_after_it_a_drop()
    {
        Clips.Clip clip = Clips.Drums(120, 64, quietBars: 12);

        AnalysisResult result = SongAnalyzer.Analyze(clip.Audio);

        Assert.True(result.Sections.Count >= 2, $"{result.Sections.Count} sections");
        Assert.Equal(SectionKind.Break, result.Sections[0].Kind);
        Assert.Equal(SectionKind.Drop, result.Sections[1].Kind);
        // Twelve quiet bars of 2 s after the 0.5 s offset put the drop at 24.5 s, give or take 0.1
        // s.
        Assert.InRange(result.Sections[1].StartTime, 0.5 + 12 * 2 - 0.1, 0.5 + 12 * 2 + 0.1);
        // Pairs each section with the next: EndBeat is exclusive, so sections meet without gap or
        // overlap, and the last one ends at the beat count.
        Assert.All(result.Sections.Zip(result.Sections.Skip(1)), p => Assert.Equal(p.First.EndBeat, p.Second.StartBeat));
        Assert.Equal(result.Beats.Count, result.Sections[^1].EndBeat);
    }

    [Fact]
    public void Kicks_are_low_onsets_on_the_beats_and_hats_high_onsets_between_them()
    {
        Clips.Clip clip = Clips.Drums(100, 30);

        AnalysisResult result = SongAnalyzer.Analyze(clip.Audio);

        // At 100 BPM a beat lasts 0.6 s, so the hats fall 0.3 s after the beats.
        double half = 0.3;
        var low = result.Onsets.Where(o => o.Band == OnsetBand.Low).ToList();
        var high = result.Onsets.Where(o => o.Band == OnsetBand.High).ToList();
        Assert.True(low.Count >= clip.Beats.Count * 0.9, $"{low.Count} low onsets for {clip.Beats.Count} beats");
        Assert.True(low.Count(o => clip.Beats.Any(b => Math.Abs(o.Time - b) < 0.05)) >= low.Count * 0.9);
        // The share is taken of the clip's beats, not of the high onsets, so extra ones, such as
        // snares on the beats, do not count against it.
        Assert.True(high.Count(o => clip.Beats.Any(b => Math.Abs(o.Time - b - half) < 0.05)) >= clip.Beats.Count * 0.8);
    }

    /// <summary>
    /// The audio is wrapped in functions, so a clip is only built when its row runs.
    /// </summary>
    public static TheoryData<string, Func<PcmAudio>, string> Rejected => new()
    {
        { "short", () => Clips.Drums(120, 12).Audio, "only 12.0 s long" },
        { "silent", () => new PcmAudio(new float[44100 * 30], 44100, 1), "silent" },
        { "noise", () => Noise(30), "no steady beat" },
        { "held tone", () => Tone(30), "no steady beat" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Audio_that_cannot_make_a_song_is_rejected_with_its_reason(string what, Func<PcmAudio> audio, string reason)
    {
        var e = Assert.Throws<AudioRejectedException>(() => SongAnalyzer.Analyze(audio()));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.NotEmpty(what);
    }

    private static PcmAudio Noise(double seconds)
    {
        // The fixed seed makes the noise the same on each run, so the verdict cannot vary.
        var random = new Random(3);
        var samples = new float[(int)(seconds * 44100)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() - 0.5) * 0.5f;
        return new PcmAudio(samples, 44100, 1);
    }

    /// <summary>
    /// A 220 Hz sine at constant level: loud enough not to be silent, but with no attacks after its
    /// start to take a beat from.
    /// </summary>
    private static PcmAudio Tone(double seconds)
    {
        var samples = new float[(int)(seconds * 44100)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 220 * i / 44100);
        return new PcmAudio(samples, 44100, 1);
    }
}
