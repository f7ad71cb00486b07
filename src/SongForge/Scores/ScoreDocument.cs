using System.Text.Json.Serialization;

namespace Chordway.SongForge.Scores;

/// <summary>The song file as written by hand: tempo, instruments, named patterns and the sections that use them.</summary>
public sealed class ScoreDocument
{
    /// <summary>Display name of the song (shown in the song list).</summary>
    public string Name { get; set; } = "";

    /// <summary>Tempo in beats per minute.</summary>
    public double Bpm { get; set; }

    /// <summary>Key, for people reading the file; chords and notes are written absolutely.</summary>
    public string? Key { get; set; }

    /// <summary>Short style description.</summary>
    public string? Style { get; set; }

    /// <summary>Seed of every noise and humanisation draw of the song.</summary>
    public ulong Seed { get; set; }

    /// <summary>Gain of the master bus before its limiter, in decibels.</summary>
    public double MasterGainDb { get; set; }

    /// <summary>Delay of every off-beat sixteenth as a fraction of a sixteenth (0 = straight).</summary>
    public double Swing { get; set; }

    /// <summary>Length of the fade at the very end of the clip, seconds.</summary>
    public double FadeOutSeconds { get; set; } = 1.0;

    /// <summary>Sound settings of every instrument.</summary>
    public InstrumentSet Instruments { get; set; } = new();

    /// <summary>Effect settings of the shared buses.</summary>
    public EffectSettings Effects { get; set; } = new();

    /// <summary>Named drum patterns.</summary>
    public Dictionary<string, DrumPattern> Drums { get; set; } = new();

    /// <summary>Named step rhythms for bass and keys (16 steps a bar, bars separated by '|').</summary>
    public Dictionary<string, string> Rhythms { get; set; } = new();

    /// <summary>Named chord progressions, one entry per bar ("Fm", or "Fm,Db" for two chords in one bar).</summary>
    public Dictionary<string, string[]> Progressions { get; set; } = new();

    /// <summary>Named melody phrases ("C5/2 Eb5/2 r/4 …": note or r, then its length in sixteenths).</summary>
    public Dictionary<string, string> Phrases { get; set; } = new();

    /// <summary>The song, section by section.</summary>
    public List<SectionDocument> Sections { get; set; } = new();

    /// <summary>Parameters of the song picture and background textures.</summary>
    public ArtSettings Art { get; set; } = new();
}

/// <summary>One part of the song.</summary>
public sealed class SectionDocument
{
    /// <summary>Section name ("Intro", "Drop", …).</summary>
    public string Name { get; set; } = "";

    /// <summary>Length in bars of four beats.</summary>
    public int Bars { get; set; }

    /// <summary>Progression name; its bars repeat over the section.</summary>
    public string? Chords { get; set; }

    /// <summary>Drum pattern name; its bars repeat over the section.</summary>
    public string? Drums { get; set; }

    /// <summary>Drum pattern played in the last bar instead of <see cref="Drums"/>.</summary>
    public string? Fill { get; set; }

    /// <summary>Bass rhythm name.</summary>
    public string? Bass { get; set; }

    /// <summary>Keys (chord stab) rhythm name.</summary>
    public string? Keys { get; set; }

    /// <summary>Whether the sustained pad plays the chords.</summary>
    public bool Pad { get; set; }

    /// <summary>Arpeggio direction: "up", "down", "updown" or "random"; absent for none.</summary>
    public string? Arp { get; set; }

    /// <summary>Melody phrase names, played one after another and repeated to fill the section.</summary>
    public List<string>? Lead { get; set; }

    /// <summary>Transposition of the melody in semitones.</summary>
    public int LeadShift { get; set; }

    /// <summary>Brightness of the low-pass filter on bass, pad, keys and arp at the section start and end (0…1).</summary>
    public double[]? Filter { get; set; }

    /// <summary>Bars at the end of the section covered by a rising noise sweep (0 for none).</summary>
    public int Riser { get; set; }

    /// <summary>Crash cymbal on the first beat.</summary>
    public bool Crash { get; set; }

    /// <summary>Low boom on the first beat.</summary>
    public bool Impact { get; set; }

    /// <summary>How this section is charted.</summary>
    public ChartSettings Chart { get; set; } = new();
}

/// <summary>Charting of one section.</summary>
public sealed class ChartSettings
{
    /// <summary>Collectible patterns, each over an equal share of the section's bars, in order.</summary>
    public List<string> Patterns { get; set; } = new();

    /// <summary>Instruments whose note starts become events ("kick", "snare", "clap", "hat", "lead", "bass", "keys", "arp", "pad").</summary>
    public List<string> Onsets { get; set; } = new();

    /// <summary>Smallest distance between two events, in beats.</summary>
    public double MinGap { get; set; } = 0.5;

    /// <summary>Payload of the event on the section's first beat: "Fence", "FenceRandom" or "None".</summary>
    public string? Fence { get; set; }

    /// <summary>A trampoline two bars before the end of the section.</summary>
    public bool Trampoline { get; set; }

    /// <summary>The song's single controller rotation happens in the middle of this section.</summary>
    public bool Rotate { get; set; }

    /// <summary>Name the running pattern again every this many bars so its lanes change (0: never).</summary>
    public int ReannounceBars { get; set; }

    /// <summary>Bars at the start of the section without events.</summary>
    public int SkipBars { get; set; }

    /// <summary>Bars at the end of the section without events.</summary>
    public int QuietEndBars { get; set; }
}

/// <summary>A drum pattern: one step string per drum, 16 steps a bar, bars separated by '|'.</summary>
public sealed class DrumPattern
{
    /// <summary>Kick drum steps.</summary>
    public string? Kick { get; set; }

    /// <summary>Snare steps.</summary>
    public string? Snare { get; set; }

    /// <summary>Clap steps.</summary>
    public string? Clap { get; set; }

    /// <summary>Closed hi-hat steps.</summary>
    public string? Hat { get; set; }

    /// <summary>Open hi-hat steps.</summary>
    [JsonPropertyName("openHat")]
    public string? OpenHat { get; set; }

    /// <summary>Tuned percussion (rim/tom) steps.</summary>
    public string? Perc { get; set; }
}

/// <summary>Sound settings of all instruments of a song.</summary>
public sealed class InstrumentSet
{
    /// <summary>Kick drum.</summary>
    public DrumPatch Kick { get; set; } = DrumPatch.DefaultKick();

    /// <summary>Snare.</summary>
    public DrumPatch Snare { get; set; } = DrumPatch.DefaultSnare();

    /// <summary>Clap.</summary>
    public DrumPatch Clap { get; set; } = DrumPatch.DefaultClap();

    /// <summary>Closed hi-hat.</summary>
    public DrumPatch Hat { get; set; } = DrumPatch.DefaultHat();

    /// <summary>Open hi-hat.</summary>
    public DrumPatch OpenHat { get; set; } = DrumPatch.DefaultOpenHat();

    /// <summary>Crash cymbal.</summary>
    public DrumPatch Crash { get; set; } = DrumPatch.DefaultCrash();

    /// <summary>Tuned percussion.</summary>
    public DrumPatch Perc { get; set; } = DrumPatch.DefaultPerc();

    /// <summary>Noise riser.</summary>
    public DrumPatch Riser { get; set; } = DrumPatch.DefaultRiser();

    /// <summary>Low boom.</summary>
    public DrumPatch Impact { get; set; } = DrumPatch.DefaultImpact();

    /// <summary>Bass synth.</summary>
    public SynthPatch Bass { get; set; } = SynthPatch.DefaultBass();

    /// <summary>Sustained chord pad.</summary>
    public SynthPatch Pad { get; set; } = SynthPatch.DefaultPad();

    /// <summary>Rhythmic chord stabs.</summary>
    public SynthPatch Keys { get; set; } = SynthPatch.DefaultKeys();

    /// <summary>Arpeggio pluck.</summary>
    public SynthPatch Arp { get; set; } = SynthPatch.DefaultArp();

    /// <summary>Melody synth.</summary>
    public SynthPatch Lead { get; set; } = SynthPatch.DefaultLead();
}

/// <summary>Settings of a drum or effect sound.</summary>
public sealed class DrumPatch
{
    /// <summary>Level in decibels.</summary>
    public double GainDb { get; set; }

    /// <summary>Stereo position −1…1.</summary>
    public double Pan { get; set; }

    /// <summary>Reverb send 0…1.</summary>
    public double Reverb { get; set; }

    /// <summary>Echo send 0…1.</summary>
    public double Delay { get; set; }

    /// <summary>Base pitch in hertz.</summary>
    public double Tune { get; set; }

    /// <summary>Pitch at the attack in hertz (kick, boom).</summary>
    public double Punch { get; set; }

    /// <summary>Main decay time constant in seconds.</summary>
    public double Decay { get; set; }

    /// <summary>Filter frequency of the noisy part in hertz.</summary>
    public double Tone { get; set; }

    /// <summary>Level of the noisy part (snare wires, click) 0…1.</summary>
    public double Snap { get; set; }

    /// <summary>Saturation amount (1 = clean).</summary>
    public double Drive { get; set; } = 1.0;

    /// <summary>Random level variation per hit 0…1.</summary>
    public double Humanize { get; set; }

    internal static DrumPatch DefaultKick() => new() { GainDb = -3, Tune = 48, Punch = 165, Decay = 0.14, Snap = 0.25, Drive = 1.6 };
    internal static DrumPatch DefaultSnare() => new() { GainDb = -9, Tune = 190, Decay = 0.06, Tone = 5200, Snap = 0.75, Reverb = 0.22 };
    internal static DrumPatch DefaultClap() => new() { GainDb = -10, Tone = 1250, Decay = 0.09, Reverb = 0.28 };
    internal static DrumPatch DefaultHat() => new() { GainDb = -17, Pan = 0.22, Tone = 8200, Decay = 0.028, Humanize = 0.2 };
    internal static DrumPatch DefaultOpenHat() => new() { GainDb = -19, Pan = -0.18, Tone = 7200, Decay = 0.2, Humanize = 0.1 };
    internal static DrumPatch DefaultCrash() => new() { GainDb = -19, Tone = 5200, Decay = 0.9, Reverb = 0.2 };
    internal static DrumPatch DefaultPerc() => new() { GainDb = -15, Pan = -0.3, Tune = 420, Decay = 0.05, Tone = 2500, Snap = 0.2, Reverb = 0.2, Delay = 0.2 };
    internal static DrumPatch DefaultRiser() => new() { GainDb = -20, Tone = 7000, Reverb = 0.3 };
    internal static DrumPatch DefaultImpact() => new() { GainDb = -8, Tune = 34, Punch = 70, Decay = 0.55, Reverb = 0.35 };
}

/// <summary>Settings of a pitched synth voice.</summary>
public sealed class SynthPatch
{
    /// <summary>Oscillator: "saw", "square", "sine", "triangle" or "fm".</summary>
    public string Wave { get; set; } = "saw";

    /// <summary>Oscillators per note.</summary>
    public int Unison { get; set; } = 1;

    /// <summary>Detune between the outermost unison oscillators, in cents.</summary>
    public double Detune { get; set; }

    /// <summary>Stereo spread of the unison oscillators 0…1.</summary>
    public double Spread { get; set; }

    /// <summary>Level of a sine one octave below 0…1.</summary>
    public double Sub { get; set; }

    /// <summary>FM modulator frequency ratio.</summary>
    public double FmRatio { get; set; } = 2.0;

    /// <summary>FM modulation index at the attack.</summary>
    public double FmIndex { get; set; } = 1.5;

    /// <summary>Decay time constant of the FM index, seconds.</summary>
    public double FmDecay { get; set; } = 0.3;

    /// <summary>Low-pass cutoff in hertz.</summary>
    public double Cutoff { get; set; } = 8000;

    /// <summary>Filter resonance 0…0.95.</summary>
    public double Resonance { get; set; } = 0.1;

    /// <summary>Filter envelope depth in octaves.</summary>
    public double FilterEnv { get; set; }

    /// <summary>Filter envelope decay time constant, seconds.</summary>
    public double FilterDecay { get; set; } = 0.2;

    /// <summary>How far the cutoff follows the note pitch 0…1.</summary>
    public double KeyTrack { get; set; } = 0.5;

    /// <summary>Attack time, seconds.</summary>
    public double Attack { get; set; } = 0.005;

    /// <summary>Decay time constant towards the sustain level, seconds.</summary>
    public double Decay { get; set; } = 0.3;

    /// <summary>Sustain level 0…1.</summary>
    public double Sustain { get; set; } = 0.8;

    /// <summary>Release time constant, seconds.</summary>
    public double Release { get; set; } = 0.1;

    /// <summary>Vibrato rate, hertz.</summary>
    public double VibratoRate { get; set; } = 5.5;

    /// <summary>Vibrato depth, semitones.</summary>
    public double VibratoDepth { get; set; }

    /// <summary>Time before the vibrato fades in, seconds.</summary>
    public double VibratoDelay { get; set; } = 0.25;

    /// <summary>Saturation before the filter (1 = clean).</summary>
    public double Drive { get; set; } = 1.0;

    /// <summary>Level in decibels.</summary>
    public double GainDb { get; set; }

    /// <summary>Stereo position −1…1.</summary>
    public double Pan { get; set; }

    /// <summary>Reverb send 0…1.</summary>
    public double Reverb { get; set; }

    /// <summary>Echo send 0…1.</summary>
    public double Delay { get; set; }

    /// <summary>Depth of the ducking on every kick 0…1.</summary>
    public double Duck { get; set; }

    /// <summary>High-pass cutoff of the instrument's output in hertz (0 = off).</summary>
    public double HighPass { get; set; }

    /// <summary>Lowest note of the chord voicing or of the bass register (MIDI number).</summary>
    public int Low { get; set; } = 48;

    /// <summary>Arpeggio steps per beat.</summary>
    public int Rate { get; set; } = 4;

    /// <summary>Octaves covered by the arpeggio.</summary>
    public int Octaves { get; set; } = 2;

    /// <summary>Part of a step or written length that a note sounds 0…1.</summary>
    public double Gate { get; set; } = 0.9;

    internal static SynthPatch DefaultBass() => new()
    {
        Wave = "saw", Sub = 0.6, Cutoff = 320, Resonance = 0.25, FilterEnv = 2.2, FilterDecay = 0.12, KeyTrack = 0.3,
        Attack = 0.003, Decay = 0.25, Sustain = 0.7, Release = 0.04, GainDb = -9, Duck = 0.5, Low = 33, Gate = 0.85,
    };

    internal static SynthPatch DefaultPad() => new()
    {
        Wave = "saw", Unison = 3, Detune = 18, Spread = 0.8, Cutoff = 1800, Resonance = 0.1, KeyTrack = 0.3,
        Attack = 0.4, Decay = 1.0, Sustain = 0.85, Release = 0.7, GainDb = -20, Reverb = 0.35, Duck = 0.45,
        HighPass = 180, Low = 53, Gate = 1.0,
    };

    internal static SynthPatch DefaultKeys() => new()
    {
        Wave = "square", Unison = 2, Detune = 10, Spread = 0.5, Cutoff = 900, Resonance = 0.2, FilterEnv = 2.0,
        FilterDecay = 0.15, Attack = 0.003, Decay = 0.18, Sustain = 0.25, Release = 0.08, GainDb = -18, Reverb = 0.25,
        Delay = 0.15, Duck = 0.35, HighPass = 200, Low = 57, Gate = 0.8,
    };

    internal static SynthPatch DefaultArp() => new()
    {
        Wave = "saw", Cutoff = 1100, Resonance = 0.3, FilterEnv = 2.5, FilterDecay = 0.09, Attack = 0.002,
        Decay = 0.12, Sustain = 0.2, Release = 0.06, GainDb = -19, Reverb = 0.25, Delay = 0.3, Duck = 0.3,
        HighPass = 250, Low = 60, Rate = 4, Octaves = 2, Gate = 0.6,
    };

    internal static SynthPatch DefaultLead() => new()
    {
        Wave = "saw", Unison = 2, Detune = 9, Spread = 0.35, Cutoff = 2600, Resonance = 0.15, FilterEnv = 1.2,
        FilterDecay = 0.25, Attack = 0.006, Decay = 0.4, Sustain = 0.75, Release = 0.12, VibratoDepth = 0.18,
        GainDb = -15, Reverb = 0.25, Delay = 0.22, HighPass = 150, Gate = 0.92,
    };
}

/// <summary>Settings of the shared reverb, echo and ducking.</summary>
public sealed class EffectSettings
{
    /// <summary>Reverb room size 0…1.</summary>
    public double RoomSize { get; set; } = 0.78;

    /// <summary>Reverb high-frequency damping 0…1.</summary>
    public double Damping { get; set; } = 0.45;

    /// <summary>Reverb return level 0…1.</summary>
    public double ReverbLevel { get; set; } = 0.9;

    /// <summary>Reverb stereo width 0…1.</summary>
    public double Width { get; set; } = 1.0;

    /// <summary>Echo time in beats.</summary>
    public double DelayBeats { get; set; } = 0.75;

    /// <summary>Echo feedback 0…0.9.</summary>
    public double DelayFeedback { get; set; } = 0.38;

    /// <summary>Echo return level 0…1.</summary>
    public double DelayLevel { get; set; } = 0.6;

    /// <summary>Recovery time constant of the kick ducking, seconds.</summary>
    public double DuckRelease { get; set; } = 0.11;
}

/// <summary>Parameters of the generated pictures of a song.</summary>
public sealed class ArtSettings
{
    /// <summary>Motif of the song picture: "road", "bloom", "aurora" or "sun".</summary>
    public string Motif { get; set; } = "sun";

    /// <summary>Palette as hex colours: background dark, background light, primary neon, secondary neon, highlight.</summary>
    public List<string> Palette { get; set; } = new();

    /// <summary>Seed of the random parts of the pictures.</summary>
    public ulong Seed { get; set; }
}
