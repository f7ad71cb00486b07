/*
 * Turns a score's compact text (drum lines, chord progressions, rhythms, phrases) into timed notes
 * per instrument. Build is the way in: it creates the object and runs Expand, which walks the
 * sections, fills the shared track, chord and filter lists, and then sorts, numbers and shortens
 * the notes, in that order. Bars are placed at absolute beats from the song start, and StepOffset
 * places the sixteenths inside them, including the swing. Lookup and the parsers here throw
 * InvalidDataException with the section's name in the message. Once Build returns, nothing here
 * changes the lists, so Notes, Chords and FilterAt only read.
 */
namespace Chordway.SongForge.Scores;

/// <summary>The instruments of a song.</summary>
internal enum TrackKind
{
    /// <summary>Kick drum.</summary>
    Kick,
    /// <summary>Snare.</summary>
    Snare,
    /// <summary>Clap.</summary>
    Clap,
    /// <summary>Closed hi-hat.</summary>
    Hat,
    /// <summary>Open hi-hat.</summary>
    OpenHat,
    /// <summary>Tuned percussion.</summary>
    Perc,
    /// <summary>Crash cymbal.</summary>
    Crash,
    /// <summary>Noise riser.</summary>
    Riser,
    /// <summary>Low boom.</summary>
    Impact,
    /// <summary>Bass synth.</summary>
    Bass,
    /// <summary>Sustained chord pad.</summary>
    Pad,
    /// <summary>Chord stabs.</summary>
    Keys,
    /// <summary>Arpeggio.</summary>
    Arp,
    /// <summary>Melody.</summary>
    Lead,
}

/// <summary>One note or hit on the beat grid.</summary>
/// <param name="Beat">Start in beats from the song start.</param>
/// <param name="LengthBeats">Written length in beats (for drums: time until the hit is choked).</param>
/// <param name="Midi">Pitch as a MIDI note number (0 for unpitched hits).</param>
/// <param name="Velocity">Level 0…1.</param>
/// <param name="Pan">Extra stereo position −1…1.</param>
/// <param name="Index">Running number of the note on its track (seeds its noise).</param>
internal readonly record struct Note(double Beat, double LengthBeats, double Midi, double Velocity, double Pan, int Index);

/// <summary>
/// A score expanded into notes per instrument, plus the chords over time and the filter automation. The renderer
/// plays it; the charter reads its note starts, so collectibles land exactly on what is heard.
/// </summary>
internal sealed class Arrangement
{
    /// <summary>
    /// StepBar rejects a bar of any other length. With StepBeats this makes 16 × 0.25 = 4 beats, so
    /// both must agree with SongScore.BeatsInBar, by which the bars themselves are placed.
    /// </summary>
    private const int StepsInBar = 16;
    private const double StepBeats = 0.25;
    private const double AccentVelocity = 1.0;
    private const double NormalVelocity = 0.72;
    private const double GhostVelocity = 0.4;
    private const double PhraseVelocity = 0.85;
    private const double PhraseAccentVelocity = 1.0;
    private const double PhraseSoftVelocity = 0.62;
    private const double ArpOffBeatVelocity = 0.75;
    private const double ArpPan = 0.35;
    /// <summary>
    /// Length given to every drum hit when it is added; Choke later shortens only the kick and the
    /// open hat.
    /// </summary>
    private const double DrumMaxRingBeats = 4.0;
    private const double CrashRingBeats = 16.0;

    private readonly Dictionary<TrackKind, List<Note>> _tracks = new();
    private readonly List<ChordSpan> _chords = new();
    /// <summary>
    /// Two points per section, its start and its end. Where sections adjoin, two points share a
    /// beat, which lets the value jump there.
    /// </summary>
    private readonly List<(double Beat, double Value)> _filter = new();
    private readonly SongScore _score;
    private readonly ScoreDocument _doc;

    private Arrangement(SongScore score)
    {
        _score = score;
        _doc = score.Document;
        // Every kind gets a list up front, so Add, Choke and Notes can index without a check and
        // an unused instrument reads as empty.
        foreach (TrackKind kind in Enum.GetValues<TrackKind>()) _tracks[kind] = new List<Note>();
    }

    /// <summary>The score this arrangement was built from.</summary>
    public SongScore Score => _score;

    /// <summary>Chord changes over the song.</summary>
    public IReadOnlyList<ChordSpan> Chords => _chords;

    /// <summary>Notes of one instrument, ordered by start.</summary>
    public IReadOnlyList<Note> Notes(TrackKind kind) => _tracks[kind];

    /// <summary>Expands a score.</summary>
    /// <exception cref="InvalidDataException">A section names a pattern, chord or phrase that does not exist or is malformed.</exception>
    public static Arrangement Build(SongScore score)
    {
        var arrangement = new Arrangement(score);
        arrangement.Expand();
        return arrangement;
    }

    /// <summary>Brightness 0…1 of the music filter at a beat (piecewise linear per section).</summary>
    public double FilterAt(double beat)
    {
        // No sections means no points, and the filter counts as fully open.
        if (_filter.Count == 0) return 1.0;
        // Takes the last point at or before the beat, so on a section boundary the new section's
        // start value wins over the old section's end value. This needs the points in beat order,
        // which follows from the order of the sections. Example: a section over beats 0 to 16 with
        // filter 0.2 to 1.0 gives 0.2 + 0.8 × 4 / 16 = 0.4 at beat 4.
        int i = _filter.FindLastIndex(p => p.Beat <= beat);
        // Before the first point and after the last one the nearest value is held, not
        // extrapolated.
        if (i < 0) return _filter[0].Value;
        if (i == _filter.Count - 1) return _filter[i].Value;
        (double b0, double v0) = _filter[i];
        (double b1, double v1) = _filter[i + 1];
        if (b1 <= b0) return v1;
        return v0 + (v1 - v0) * (beat - b0) / (b1 - b0);
    }

    /// <summary>Parses a track name as used in chart settings ("kick", "lead", …).</summary>
    public static bool TryParseTrack(string name, out TrackKind kind) => Enum.TryParse(name, ignoreCase: true, out kind);

    /// <summary>
    /// Fills all lists section by section, then finishes the tracks as a whole, because hits may be
    /// cut by hits of the following section.
    /// </summary>
    private void Expand()
    {
        foreach (SongSection section in _score.Sections)
        {
            SectionDocument s = section.Document;
            string where = $"section '{section.Name}'";
            double start = section.StartBeat;
            double end = section.EndBeat;
            // Anything but exactly two values, including null, leaves the filter open for the
            // whole section.
            double[] filter = s.Filter is { Length: 2 } f ? f : [1.0, 1.0];
            _filter.Add((start, Math.Clamp(filter[0], 0, 1)));
            _filter.Add((end, Math.Clamp(filter[1], 0, 1)));

            // Chords come first because pad, keys, bass and arpeggio take their pitches from this
            // list.
            List<ChordSpan> chords = SectionChords(section, where);
            _chords.AddRange(chords);
            AddDrums(section, where);
            if (s.Pad) AddPad(chords);
            if (s.Keys is not null) AddKeys(section, chords, Lookup(_doc.Rhythms, s.Keys, "rhythm", where), where);
            if (s.Bass is not null) AddBass(section, chords, Lookup(_doc.Rhythms, s.Bass, "rhythm", where), where);
            if (s.Arp is not null) AddArp(section, chords, s.Arp, where);
            if (s.Lead is { Count: > 0 }) AddLead(section, s, where);
            if (s.Crash) Add(TrackKind.Crash, start, CrashRingBeats, 0, AccentVelocity, 0);
            if (s.Impact) Add(TrackKind.Impact, start, DrumMaxRingBeats * 2, 0, AccentVelocity, 0);
            if (s.Riser > 0)
            {
                // Riser is counted in bars and capped at the section's length, so the sound ends
                // exactly on the section end and never starts before the section. A riser of 8 in
                // a 4-bar section lasts 4 bars.
                double riserBeats = Math.Min(s.Riser, section.Bars) * SongScore.BeatsInBar;
                Add(TrackKind.Riser, end - riserBeats, riserBeats, 0, AccentVelocity, 0);
            }
        }
        // Notes are added section by section and must be in start order before Renumber. The sort
        // is not stable, so notes with equal starts, such as those of one chord, have no
        // guaranteed order among themselves.
        foreach (List<Note> notes in _tracks.Values) notes.Sort((a, b) => a.Beat.CompareTo(b.Beat));
        // After this a note's Index equals its position in the sorted track; sorting later would
        // break that.
        Renumber();
        // A kick rings until the next kick; an open hat is cut by a closed or another open one.
        Choke(TrackKind.Kick, [TrackKind.Kick]);
        Choke(TrackKind.OpenHat, [TrackKind.Hat, TrackKind.OpenHat]);
    }

    /// <summary>
    /// Without a progression the list is empty, ChordAt then finds nothing, and the chord
    /// instruments stay silent in this section. A progression shorter than the section repeats from
    /// its first bar.
    /// </summary>
    private List<ChordSpan> SectionChords(SongSection section, string where)
    {
        var spans = new List<ChordSpan>();
        if (section.Document.Chords is null) return spans;
        string[] bars = Lookup(_doc.Progressions, section.Document.Chords, "progression", where);
        if (bars.Length == 0) throw new InvalidDataException($"{where}: progression '{section.Document.Chords}' is empty.");
        for (int bar = 0; bar < section.Bars; bar++)
        {
            // Commas split a bar into equal parts: in a four-beat bar two chords get 2 beats each,
            // three get 4/3. A bar without any chord adds no span, so for ChordAt the previous
            // chord carries on through it.
            string[] parts = bars[bar % bars.Length].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            double partBeats = (double)SongScore.BeatsInBar / parts.Length;
            for (int p = 0; p < parts.Length; p++)
            {
                double beat = (section.StartBar + bar) * SongScore.BeatsInBar + p * partBeats;
                spans.Add(new ChordSpan(beat, partBeats, Chord.Parse(parts[p])));
            }
        }
        return spans;
    }

    /// <summary>
    /// Without a main pattern nothing is added, even if a fill is named.
    /// </summary>
    private void AddDrums(SongSection section, string where)
    {
        SectionDocument s = section.Document;
        if (s.Drums is null) return;
        DrumPattern main = Lookup(_doc.Drums, s.Drums, "drum pattern", where);
        DrumPattern? fill = s.Fill is null ? null : Lookup(_doc.Drums, s.Fill, "drum pattern", where);
        for (int bar = 0; bar < section.Bars; bar++)
        {
            // The fill replaces the main pattern in the last bar only. The bar number still counts
            // from the section start, so a two-bar fill line in an 8-bar section plays its second
            // bar (7 % 2 = 1).
            DrumPattern pattern = fill is not null && bar == section.Bars - 1 ? fill : main;
            double barBeat = (section.StartBar + bar) * SongScore.BeatsInBar;
            AddDrumLine(TrackKind.Kick, pattern.Kick, bar, barBeat, where);
            AddDrumLine(TrackKind.Snare, pattern.Snare, bar, barBeat, where);
            AddDrumLine(TrackKind.Clap, pattern.Clap, bar, barBeat, where);
            AddDrumLine(TrackKind.Hat, pattern.Hat, bar, barBeat, where);
            AddDrumLine(TrackKind.OpenHat, pattern.OpenHat, bar, barBeat, where);
            AddDrumLine(TrackKind.Perc, pattern.Perc, bar, barBeat, where);
        }
    }

    private void AddDrumLine(TrackKind kind, string? line, int bar, double barBeat, string where)
    {
        if (line is null) return;
        string steps = StepBar(line, bar, where);
        for (int i = 0; i < StepsInBar; i++)
        {
            double? velocity = StepVelocity(steps[i], where);
            // A null velocity is a rest. The hit takes the swung time of its step, so Choke later
            // measures between swung starts.
            if (velocity is { } v) Add(kind, barBeat + StepOffset(i), DrumMaxRingBeats, 0, v, 0);
        }
    }

    private void AddPad(List<ChordSpan> chords)
    {
        SynthPatch patch = _doc.Instruments.Pad;
        // Repeated chords are held rather than restruck, as a pad player would.
        for (int i = 0; i < chords.Count; i++)
        {
            ChordSpan span = chords[i];
            double length = span.LengthBeats;
            // Joins following spans with the same symbol that begin where the held one ends; the
            // tolerance absorbs rounding from fractional beats such as 4/3. Only this section's
            // chords are seen, so a chord repeated across a section boundary is struck again.
            while (i + 1 < chords.Count && chords[i + 1].Chord.Symbol == span.Chord.Symbol
                   && Math.Abs(chords[i + 1].Beat - (span.Beat + length)) < 1e-9)
            {
                // Moving the outer index on here keeps the joined spans from being struck again by
                // the for loop.
                length += chords[++i].LengthBeats;
            }
            foreach (int midi in span.Chord.Voicing(patch.Low))
                Add(TrackKind.Pad, span.Beat, length * patch.Gate, midi, AccentVelocity, 0);
        }
    }

    /// <summary>
    /// Plays the full voicing on each hit. The step's character matters only for its accent here,
    /// and a hit before the section's first chord is dropped.
    /// </summary>
    private void AddKeys(SongSection section, List<ChordSpan> chords, string rhythm, string where)
    {
        SynthPatch patch = _doc.Instruments.Keys;
        foreach ((double beat, double length, double velocity) in RhythmHits(section, rhythm, where))
        {
            Chord? chord = ChordAt(chords, beat);
            if (chord is null) continue;
            foreach (int midi in chord.Voicing(patch.Low))
                Add(TrackKind.Keys, beat, length * patch.Gate, midi, velocity, 0);
        }
    }

    private void AddBass(SongSection section, List<ChordSpan> chords, string rhythm, string where)
    {
        SynthPatch patch = _doc.Instruments.Bass;
        foreach ((double beat, double length, double velocity, char symbol) in RhythmHitsWithSymbols(section, rhythm, where))
        {
            Chord? chord = ChordAt(chords, beat);
            if (chord is null) continue;
            // The chord's bass note and its root are placed separately, since they can differ:
            // 'r', 'x', 'o' and 'l' follow the bass, while '3', '5' and '7' are built on the root.
            int bass = Chord.Above(patch.Low, chord.Bass);
            int root = Chord.Above(patch.Low, chord.Root);
            // Symbols arrive in lower case, so 'R' plays the same note as 'r', only louder. '5' is
            // always seven semitones up, whatever the chord's intervals. '3' uses the second
            // interval, or the first if there is only one, and '7' uses the fourth, or the octave
            // if there are three or fewer. An unknown symbol throws only where a chord is
            // sounding.
            int midi = symbol switch
            {
                'r' or 'x' => bass,
                '5' => root + 7,
                'o' => bass + 12,
                '3' => root + chord.Intervals[Math.Min(1, chord.Intervals.Count - 1)],
                '7' => chord.Intervals.Count > 3 ? root + chord.Intervals[3] : root + 12,
                'l' => bass - 12,
                _ => throw new InvalidDataException($"{where}: unknown bass step '{symbol}'."),
            };
            Add(TrackKind.Bass, beat, length * patch.Gate, midi, velocity, 0);
        }
    }

    private void AddArp(SongSection section, List<ChordSpan> chords, string mode, string where)
    {
        SynthPatch patch = _doc.Instruments.Arp;
        if (patch.Rate <= 0) throw new InvalidDataException($"{where}: arpeggio rate must be positive.");
        // Rate is notes per beat: a rate of 4 gives sixteenths, and 2 bars of 4 beats give 32
        // steps.
        int steps = section.Bars * SongScore.BeatsInBar * patch.Rate;
        double stepBeats = 1.0 / patch.Rate;
        // The seed comes from the score's seed and the section's start bar, with no clock or
        // shared generator involved. Moving a section to another bar therefore changes the seed of
        // its random arpeggio.
        var random = new Synthesis.NoiseSource(Synthesis.NoiseSource.Seed(_doc.Seed, (ulong)section.StartBar, 0xA7));
        int previous = -1;
        for (int i = 0; i < steps; i++)
        {
            double beat = section.StartBeat + i * stepBeats;
            // Looked up at the unswung time, so a note delayed by swing keeps the chord of its
            // written step.
            Chord? chord = ChordAt(chords, beat);
            if (chord is null) continue;
            var notes = new List<int>();
            // Stacks the voicing once per octave, twelve semitones apart, with at least one copy
            // even if Octaves is zero or negative.
            for (int octave = 0; octave < Math.Max(1, patch.Octaves); octave++)
                notes.AddRange(chord.Voicing(patch.Low).Select(n => n + 12 * octave));
            int n = notes.Count;
            // The step counter runs from the section start and is not reset at a chord change, so
            // the figure continues through the new chord. With three notes "up" gives 0, 1, 2, 0
            // and "down" gives 2, 1, 0, 2.
            int index = mode switch
            {
                "up" => i % n,
                "down" => n - 1 - i % n,
                "updown" => n == 1 ? 0 : PingPong(i, n),
                "random" => RandomIndex(ref random, n, previous),
                _ => throw new InvalidDataException($"{where}: unknown arpeggio mode '{mode}'."),
            };
            previous = index;
            bool onBeat = i % patch.Rate == 0;
            // Only at four notes per beat do arpeggio steps coincide with the sixteenths that
            // StepOffset swings; other rates stay straight. Counting from the section start works
            // too, since only the parity of the step decides the swing.
            double swung = patch.Rate == 4 ? section.StartBeat + StepOffset(i) : beat;
            Add(TrackKind.Arp, swung, stepBeats * patch.Gate, notes[index], onBeat ? AccentVelocity : ArpOffBeatVelocity,
                i % 2 == 0 ? -ArpPan : ArpPan);
        }
    }

    /// <summary>
    /// Runs up and back without repeating either end: for n = 4 the period is 6 and the indices are
    /// 0, 1, 2, 3, 2, 1. It needs n of at least 2, since n = 1 gives a period of zero; the caller
    /// handles that case.
    /// </summary>
    private static int PingPong(int i, int n)
    {
        int period = 2 * n - 2;
        int k = i % period;
        return k < n ? k : period - k;
    }

    private static int RandomIndex(ref Synthesis.NoiseSource random, int n, int previous)
    {
        if (n == 1) return 0;
        // Draws from one value fewer than there are notes and then steps over the previous index,
        // so no index comes twice in a row without redrawing. With n = 4 and previous = 1 the
        // draws 0, 1, 2 become 0, 2, 3. A previous of -1 means no note yet, and the draw is used
        // as it is.
        int pick = (int)(random.NextUnit() * (n - 1));
        return pick >= previous && previous >= 0 ? pick + 1 : pick;
    }

    /// <summary>
    /// Joins the named phrases into one line and repeats it until the section is full.
    /// </summary>
    private void AddLead(SongSection section, SectionDocument s, string where)
    {
        var phrase = new List<(int Steps, int? Midi, double Velocity)>();
        foreach (string name in s.Lead!)
            phrase.AddRange(ParsePhrase(Lookup(_doc.Phrases, name, "phrase", where), where));
        int totalSteps = phrase.Sum(p => p.Steps);
        // Needed to end the loop below: with nothing but blank phrases the step would never
        // advance.
        if (totalSteps == 0) return;
        int sectionSteps = section.Bars * StepsInBar;
        double gate = _doc.Instruments.Lead.Gate;
        for (int step = 0; step < sectionSteps;)
        {
            foreach ((int steps, int? midi, double velocity) in phrase)
            {
                if (step >= sectionSteps) break;
                // Cuts the last note at the section end. A 32-step line in a 3-bar section of 48
                // steps plays once in full and then 16 steps more.
                int length = Math.Min(steps, sectionSteps - step);
                if (midi is { } m)
                    Add(TrackKind.Lead, section.StartBeat + StepOffset(step), length * StepBeats * gate, m + s.LeadShift, velocity, 0);
                // Rests advance the time as well. The uncut length may overshoot the end, which is
                // what stops both loops.
                step += steps;
            }
        }
    }

    /// <summary>Parses "C5/2 Eb5/4! r/2": note (or r) and length in sixteenths; '!' accents, '\'' softens.</summary>
    internal static List<(int Steps, int? Midi, double Velocity)> ParsePhrase(string text, string where)
    {
        var result = new List<(int, int?, double)>();
        foreach (string raw in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string token = raw;
            double velocity = PhraseVelocity;
            // The mark is stripped before the length is read, so it must stand last: "Eb5/4!"
            // gives 4 steps, note 75 and velocity 1.0.
            if (token.EndsWith('!')) { velocity = PhraseAccentVelocity; token = token[..^1]; }
            else if (token.EndsWith('\'')) { velocity = PhraseSoftVelocity; token = token[..^1]; }
            int slash = token.IndexOf('/');
            // A slash position of zero or less covers both a missing slash and a missing pitch.
            // Lengths must be positive, which AddLead relies on to move forward.
            if (slash <= 0 || !int.TryParse(token[(slash + 1)..], out int steps) || steps <= 0)
                throw new InvalidDataException($"{where}: malformed phrase token '{raw}'.");
            string pitch = token[..slash];
            result.Add((steps, pitch is "r" or "-" ? null : ParseNote(pitch, where), velocity));
        }
        return result;
    }

    /// <summary>MIDI number of a note name such as "C5", "Eb4" or "F#3" (C4 = 60).</summary>
    internal static int ParseNote(string name, string where)
    {
        // Scans back over the octave, minus sign included, to split the name: "Eb4" becomes "Eb"
        // and 4, and "C-1" becomes "C" and -1.
        int digits = name.Length;
        while (digits > 0 && (char.IsDigit(name[digits - 1]) || name[digits - 1] == '-')) digits--;
        if (digits == 0 || digits == name.Length || !int.TryParse(name[digits..], out int octave))
            throw new InvalidDataException($"{where}: malformed note '{name}'.");
        // The added octave puts C4 at (4 + 1) × 12 = 60 and C-1 at 0.
        return (octave + 1) * 12 + Chord.PitchClass(name[..digits]);
    }

    private IEnumerable<(double Beat, double Length, double Velocity)> RhythmHits(SongSection section, string rhythm, string where) =>
        RhythmHitsWithSymbols(section, rhythm, where).Select(h => (h.Beat, h.Length, h.Velocity));

    /// <summary>
    /// Reads a rhythm line in which a character other than '.' and '-' starts a hit and each '-'
    /// right after it holds it one sixteenth longer. "x---" is one hit of 4 × 0.25 = 1 beat.
    /// </summary>
    private List<(double Beat, double Length, double Velocity, char Symbol)> RhythmHitsWithSymbols(SongSection section, string rhythm, string where)
    {
        var hits = new List<(double Beat, double Length, double Velocity, char Symbol)>();
        for (int bar = 0; bar < section.Bars; bar++)
        {
            string steps = StepBar(rhythm, bar, where);
            double barBeat = (section.StartBar + bar) * SongScore.BeatsInBar;
            for (int i = 0; i < StepsInBar; i++)
            {
                char c = steps[i];
                // The loop also visits the '-' steps already counted into a hit, and they must not
                // start another. A '-' with no hit before it acts as a rest.
                if (c is '.' or '-') continue;
                // A hold stops at the bar line; a '-' opening the next bar does not lengthen it.
                int length = 1;
                while (i + length < StepsInBar && steps[i + length] == '-') length++;
                // Upper case marks an accent and 'x' is always accented. Digits have no upper
                // case, so a bass '5' always gets the normal level.
                double velocity = char.IsUpper(c) || c == 'x' ? AccentVelocity : NormalVelocity;
                hits.Add((barBeat + StepOffset(i), length * StepBeats, velocity, char.ToLowerInvariant(c)));
            }
        }
        return hits;
    }

    /// <summary>
    /// Searches from the end for the latest chord that has started, which needs the spans in start
    /// order, as SectionChords adds them. Span lengths are ignored, so a chord counts until the
    /// next one begins. The tolerance keeps a hit on the chord change from falling to the chord
    /// before. Null means no chord has started yet.
    /// </summary>
    private static Chord? ChordAt(List<ChordSpan> chords, double beat)
    {
        for (int i = chords.Count - 1; i >= 0; i--)
        {
            if (chords[i].Beat <= beat + 1e-9) return chords[i].Chord;
        }
        return null;
    }

    /// <summary>Beat offset of a sixteenth step within a bar, with swing on the off-beat sixteenths.</summary>
    private double StepOffset(int step) => step * StepBeats + (step % 2 == 1 ? _doc.Swing * StepBeats : 0.0);

    private static string StepBar(string line, int bar, string where)
    {
        // Spaces are for reading only and '|' separates bars. Lines repeat, so bar 5 of a two-bar
        // line uses its second bar. Only the bar asked for is checked for length.
        string[] bars = line.Replace(" ", "").Split('|', StringSplitOptions.RemoveEmptyEntries);
        if (bars.Length == 0) throw new InvalidDataException($"{where}: empty step pattern.");
        string steps = bars[bar % bars.Length];
        if (steps.Length != StepsInBar)
            throw new InvalidDataException($"{where}: step bar '{steps}' must have {StepsInBar} steps.");
        return steps;
    }

    /// <summary>
    /// Here '-' is a rest, not a hold as in rhythm lines. Digits give the level in tenths, so '7'
    /// is 0.7.
    /// </summary>
    private static double? StepVelocity(char c, string where) => c switch
    {
        '.' or '-' => null,
        'x' or 'X' => AccentVelocity,
        'o' => NormalVelocity,
        'g' => GhostVelocity,
        >= '1' and <= '9' => (c - '0') / 10.0,
        _ => throw new InvalidDataException($"{where}: unknown drum step '{c}'."),
    };

    /// <summary>
    /// Index stays 0 until Renumber sets it after sorting.
    /// </summary>
    private void Add(TrackKind kind, double beat, double length, double midi, double velocity, double pan) =>
        _tracks[kind].Add(new Note(beat, length, midi, velocity, pan, 0));

    private void Renumber()
    {
        foreach (List<Note> notes in _tracks.Values)
        {
            for (int i = 0; i < notes.Count; i++) notes[i] = notes[i] with { Index = i };
        }
    }

    /// <summary>Cuts every hit of <paramref name="kind"/> short where the next hit of one of <paramref name="by"/> starts.</summary>
    private void Choke(TrackKind kind, TrackKind[] by)
    {
        // Collected once before the loop; that stays valid because the loop changes lengths and
        // never starts.
        var starts = by.SelectMany(k => _tracks[k]).Select(n => n.Beat).Order().ToList();
        List<Note> notes = _tracks[kind];
        for (int i = 0; i < notes.Count; i++)
        {
            Note n = notes[i];
            // Looks for a strictly later start, so a hit is not cut to nothing by itself or by one
            // at the same time. With kicks at beats 0 and 1.5 the first shrinks from 4 beats to
            // 1.5; the last hit finds no successor and keeps its length.
            int next = starts.FindIndex(b => b > n.Beat + 1e-9);
            if (next >= 0) notes[i] = n with { LengthBeats = Math.Min(n.LengthBeats, starts[next] - n.Beat) };
        }
    }

    private static T Lookup<T>(Dictionary<string, T> table, string name, string what, string where) =>
        table.TryGetValue(name, out T? value) ? value : throw new InvalidDataException($"{where}: unknown {what} '{name}'.");
}

/// <summary>A chord sounding from <paramref name="Beat"/> for <paramref name="LengthBeats"/>.</summary>
/// <param name="Beat">Start in beats.</param>
/// <param name="LengthBeats">Length in beats.</param>
/// <param name="Chord">The chord.</param>
internal readonly record struct ChordSpan(double Beat, double LengthBeats, Chord Chord);
