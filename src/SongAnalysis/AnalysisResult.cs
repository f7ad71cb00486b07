namespace Chordway.SongAnalysis;

/// <summary>Frequency band of an onset: bass and kick, the middle (voices, snare body, chords), and the top (hats, cymbals).</summary>
public enum OnsetBand
{
    Low,
    Mid,
    High,
}

/// <summary>A note or hit start found in one band.</summary>
/// <param name="Time">Seconds from the start of the audio.</param>
/// <param name="Band">The band it was found in.</param>
/// <param name="Strength">Strength relative to the band's typical onset (1 is typical; louder hits score higher).</param>
public readonly record struct Onset(double Time, OnsetBand Band, double Strength);

/// <summary>What a section of the song is like compared with the rest of it.</summary>
public enum SectionKind
{
    /// <summary>Ordinary loudness.</summary>
    Normal,

    /// <summary>Clearly quieter than the song as a whole: a breakdown or a pause before a return.</summary>
    Break,

    /// <summary>The loud return right after a break.</summary>
    Drop,
}

/// <summary>A stretch of the song between two changes of sound, always whole bars.</summary>
/// <param name="StartBeat">Index of its first beat in <see cref="AnalysisResult.Beats"/> (a downbeat).</param>
/// <param name="EndBeat">Index of the first beat after it (the next section's start, or the beat count).</param>
/// <param name="StartTime">Seconds at its start.</param>
/// <param name="EnergyDb">Mean loudness in dB relative to full scale.</param>
/// <param name="Kind">Break, drop or ordinary.</param>
public readonly record struct Section(int StartBeat, int EndBeat, double StartTime, double EnergyDb, SectionKind Kind);

/// <summary>
/// Everything the analyser found in a song: the beats at the level a listener taps, the bar phase, the sections and
/// the onsets per band. Beat times are strictly increasing.
/// </summary>
public sealed class AnalysisResult
{
    /// <summary>Length of the audio in seconds.</summary>
    public required double DurationSeconds { get; init; }

    /// <summary>The song's main tempo in beats per minute (the median beat spacing).</summary>
    public required double Tempo { get; init; }

    /// <summary>Beat times in seconds.</summary>
    public required IReadOnlyList<double> Beats { get; init; }

    /// <summary>Beats in a bar (the analyser assumes four).</summary>
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Index of the first beat that starts a bar (0 … <see cref="BeatsPerBar"/> − 1).</summary>
    public required int FirstDownbeat { get; init; }

    /// <summary>Sections in order, covering the beats from <see cref="FirstDownbeat"/> to the end.</summary>
    public required IReadOnlyList<Section> Sections { get; init; }

    /// <summary>Onsets of all three bands, ordered by time.</summary>
    public required IReadOnlyList<Onset> Onsets { get; init; }

    /// <summary>Tempo at each beat (from the spacing of its neighbours), beats per minute.</summary>
    public double TempoAt(int beat)
    {
        if (Beats.Count < 2) return Tempo;
        int a = Math.Clamp(beat, 0, Beats.Count - 2);
        return 60.0 / (Beats[a + 1] - Beats[a]);
    }
}
