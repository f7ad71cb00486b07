/*
 * Covers the way from score text to notes: chord symbols, note names, phrase tokens, whole scores,
 * and the arrangement built from them. Small cases use literals or the tiny score from TestSongs,
 * changed by text replacement to make one property wrong or different. The last tests read the
 * shipped songs and hold them to the tempo, length and beat grid that the game needs. Names that
 * become file names are checked both in the score parser and in OutputFolder.
 */
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests.Scores;

public class ScoreTests
{
    /// <summary>
    /// Root and bass are semitones above C, and intervals count from the root. A slash changes only
    /// the bass: C/E keeps root 0 and gets bass 4. The ninth in Dm9 stays at 14 and is not folded
    /// into the octave.
    /// </summary>
    [Theory]
    [InlineData("Fm", 5, 5, new[] { 0, 3, 7 })]
    [InlineData("Bbmaj7", 10, 10, new[] { 0, 4, 7, 11 })]
    [InlineData("C#7sus4", 1, 1, new[] { 0, 5, 7, 10 })]
    [InlineData("C/E", 0, 4, new[] { 0, 4, 7 })]
    [InlineData("Dm9", 2, 2, new[] { 0, 3, 7, 10, 14 })]
    public void ChordSymbolsParse(string symbol, int root, int bass, int[] intervals)
    {
        var chord = Chord.Parse(symbol);
        Assert.Equal(root, chord.Root);
        Assert.Equal(bass, chord.Bass);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Fact]
    public void VoicingStaysInTheOctaveAboveTheLowNote()
    {
        int[] voicing = Chord.Parse("Am").Voicing(53); // F3
        Assert.Equal(new[] { 57, 60, 64 }, voicing); // A3 C4 E4
        // The range 53 to 64 holds each pitch class exactly once, so the ninth, 14 above the root,
        // has to be folded down: E becomes 64.
        Assert.All(Chord.Parse("Dm9").Voicing(53), n => Assert.InRange(n, 53, 64));
    }

    /// <summary>
    /// Twelve numbers per octave with C4 at 60, so F#3 is 48 + 6 = 54.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Eb5", 75)]
    [InlineData("F#3", 54)]
    public void NoteNamesMapToMidiNumbers(string name, int midi) => Assert.Equal(midi, Arrangement.ParseNote(name, "test"));

    [Fact]
    public void PhraseTokensCarryLengthsAndAccents()
    {
        // The number after the slash is the length in steps. A rest keeps its length but has no
        // note, an exclamation mark raises the velocity and an apostrophe lowers it.
        var phrase = Arrangement.ParsePhrase("A4/4 r/2 C5/2! E5/8'", "test");
        Assert.Equal(new[] { 4, 2, 2, 8 }, phrase.Select(p => p.Steps));
        Assert.Equal(new int?[] { 69, null, 72, 76 }, phrase.Select(p => p.Midi));
        Assert.True(phrase[2].Velocity > phrase[0].Velocity && phrase[3].Velocity < phrase[0].Velocity);
    }

    /// <summary>
    /// Each row names a piece of the tiny score and a broken replacement, so just one rule is
    /// violated at a time.
    /// </summary>
    [Theory]
    [InlineData("\"kick\": \"x...x...x...x...\"", "\"kick\": \"x...x...x...x..\"")]       // 15 steps
    [InlineData("\"chords\": \"p\"", "\"chords\": \"missing\"")]                         // unknown progression
    [InlineData("\"p\": [\"Am\", \"Fmaj7,G\"]", "\"p\": [\"Am\", \"Hm\"]")]                // unknown chord
    [InlineData("\"m\": \"A4/4 C5/2 E5/2! r/2 G5/6\"", "\"m\": \"A4/0\"")]               // empty note
    [InlineData("\"bpm\": 123", "\"bpm\": 12")]                                           // tempo out of range
    [InlineData("\"bars\": 2", "\"bars\": 0")]                                            // empty section
    public void MalformedScoresAreRejected(string valid, string broken)
    {
        string json = TestSongs.TinyScoreJson();
        // Replace leaves the text alone when the piece is missing, so a changed tiny score is
        // reported here and not as a missing exception.
        Assert.Contains(valid, json);
        Assert.Throws<InvalidDataException>(() => SongScore.Parse(json.Replace(valid, broken), "broken"));
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("/tmp/escaped")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData(" padded")]
    public void A_score_whose_name_is_no_plain_file_name_is_refused(string name)
    {
        string json = TestSongs.TinyScoreJson();
        // The pattern matches each name property, so the section's name is replaced along with the
        // song's.
        string renamed = System.Text.RegularExpressions.Regex.Replace(json, "\"name\": \"[^\"]*\"", $"\"name\": \"{name}\"", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
        Assert.NotEqual(json, renamed);
        var e = Assert.Throws<InvalidDataException>(() => SongScore.Parse(renamed, "tiny"));
        Assert.Contains("plain file name", e.Message);
        // The clip name passed beside the text has to meet the same rule as the name inside it.
        Assert.Throws<InvalidDataException>(() => SongScore.Parse(json, "../tiny"));
    }

    [Theory]
    [InlineData("../up.json")]
    [InlineData("sub/../../up.json")]
    [InlineData("/etc/up.json")]
    [InlineData("")]
    public void The_song_tools_never_write_outside_their_output_folder(string name)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cw-out-" + Guid.NewGuid().ToString("N"));
        // The second row enters a subfolder but climbs two levels, so the check must look at the
        // resolved path and not only at how the name begins.
        Assert.Throws<InvalidDataException>(() => OutputFolder.FileIn(folder, name));
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "Cobalt Run.json"), OutputFolder.FileIn(folder, "Cobalt Run.json"));
    }

    [Fact]
    public void SwingDelaysOnlyTheOffBeatSixteenths()
    {
        string json = TestSongs.TinyScoreJson().Replace("\"seed\": 7", "\"seed\": 7, \"swing\": 0.2");
        var hats = Arrangement.Build(SongScore.Parse(json, "swung")).Notes(TrackKind.Hat).Take(4).Select(n => n.Beat);
        Assert.Equal(new[] { 0.0, 0.5, 1.0, 1.5 }, hats); // this hat line sits on even sixteenths only
        var arp = Arrangement.Build(SongScore.Parse(json, "swung")).Notes(TrackKind.Arp).Take(2).Select(n => n.Beat).ToArray();
        // The second arpeggio note is on an odd sixteenth. Swing delays it by 0.2 of a sixteenth,
        // from beat 0.25 to 0.30.
        Assert.Equal(0.25 + 0.2 * 0.25, arp[1], 12);
    }

    [Fact]
    public void ExcerptKeepsTheSoundsAndTakesTheChosenSections()
    {
        SongScore song = TestSongs.Get("cobalt_run");
        // The arguments are the first section's index and the number of sections, so this takes
        // sections 3 and 4.
        SongScore excerpt = song.Excerpt(3, 2);
        Assert.Equal(song.Sections[3].Bars + song.Sections[4].Bars, excerpt.TotalBars);
        Assert.Equal(song.Sections[3].Name, excerpt.Sections[0].Name);
        Assert.Equal(song.Bpm, excerpt.Bpm);
        Assert.Equal(song.Document.Instruments.Lead.GainDb, excerpt.Document.Instruments.Lead.GainDb);
    }

    [Theory]
    [MemberData(nameof(TestSongs.Clips), MemberType = typeof(TestSongs))]
    public void EverySongHasAPlayableLengthAndAWholeBeatGrid(string clip)
    {
        SongScore score = TestSongs.Get(clip);
        Assert.InRange(score.Bpm, 95, 140);
        Assert.InRange(score.LengthSeconds, 90, 180);
        Assert.Equal(44100, score.SampleRate);
        Assert.Equal(44100 * 60 / score.Bpm, score.SamplesPerBeat, 9);
        // The road lays one point per beat; both ways of counting the song's beats must agree.
        Assert.Equal(score.TotalBeats, (int)(score.LengthSamples / score.SamplesPerBeat));
        // Here the beat is cut to whole samples before an integer division. The drift, below one
        // sample per beat, must not add up to a whole beat. For 8 beats at 123 bpm the length is
        // 172098, and 172098 / 21512 still gives 8.
        Assert.Equal(score.TotalBeats, score.LengthSamples / (int)score.SamplesPerBeat);
        Assert.False(string.IsNullOrWhiteSpace(score.Name));
    }

    [Fact]
    public void TheSongsDifferInTempoAndOneHasAFractionalBeat()
    {
        IReadOnlyList<SongScore> songs = TestSongs.All;
        // Adding or removing a song file means changing this count.
        Assert.Equal(4, songs.Count);
        Assert.Equal(songs.Count, songs.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        // At least one shipped song must have a fractional beat, so code that truncates it is
        // exercised with real data.
        Assert.Contains(songs, s => s.SamplesPerBeat != Math.Floor(s.SamplesPerBeat));
    }
}
