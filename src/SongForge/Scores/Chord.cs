using System.Text.RegularExpressions;

namespace Chordway.SongForge.Scores;

/// <summary>A chord written as a symbol such as "Fm", "Bbmaj7", "Dsus4" or "C/E".</summary>
internal sealed partial class Chord
{
    private const int SemitonesInOctave = 12;

    private static readonly Dictionary<string, int[]> _qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["5"] = [0, 7],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["9"] = [0, 4, 7, 10, 14],
        ["m9"] = [0, 3, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["m11"] = [0, 3, 7, 10, 14, 17],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
    };

    private Chord(string symbol, int root, int bass, int[] intervals)
    {
        Symbol = symbol;
        Root = root;
        Bass = bass;
        Intervals = intervals;
    }

    /// <summary>The symbol as written.</summary>
    public string Symbol { get; }

    /// <summary>Pitch class of the root (0 = C).</summary>
    public int Root { get; }

    /// <summary>Pitch class of the bass note (the root unless written after a slash).</summary>
    public int Bass { get; }

    /// <summary>Intervals above the root in semitones, ascending, starting with 0.</summary>
    public IReadOnlyList<int> Intervals { get; }

    /// <summary>Parses a chord symbol.</summary>
    /// <exception cref="InvalidDataException">Unknown symbol.</exception>
    public static Chord Parse(string symbol)
    {
        Match m = SymbolPattern().Match(symbol.Trim());
        if (!m.Success) throw new InvalidDataException($"Unknown chord symbol '{symbol}'.");
        int root = PitchClass(m.Groups["root"].Value);
        if (!_qualities.TryGetValue(m.Groups["quality"].Value, out int[]? intervals))
            throw new InvalidDataException($"Unknown chord quality in '{symbol}'.");
        int bass = m.Groups["bass"].Success ? PitchClass(m.Groups["bass"].Value) : root;
        return new Chord(symbol.Trim(), root, bass, intervals);
    }

    /// <summary>Pitch class of a note letter with optional '#' or 'b'.</summary>
    public static int PitchClass(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new InvalidDataException($"Unknown note name '{name}'."),
        };
        foreach (char c in name.AsSpan(1))
        {
            pc += c switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new InvalidDataException($"Unknown accidental in '{name}'."),
            };
        }
        return Mod12(pc);
    }

    /// <summary>The chord's notes placed in the octave starting at <paramref name="low"/>, ascending.</summary>
    public int[] Voicing(int low)
    {
        var notes = new SortedSet<int>();
        foreach (int interval in Intervals) notes.Add(Above(low, Root + interval));
        return notes.ToArray();
    }

    /// <summary>The lowest note with the given pitch class at or above <paramref name="low"/>.</summary>
    public static int Above(int low, int pitchClass) => low + Mod12(pitchClass - low);

    private static int Mod12(int v) => ((v % SemitonesInOctave) + SemitonesInOctave) % SemitonesInOctave;

    [GeneratedRegex("^(?<root>[A-G][#b]?)(?<quality>[a-z0-9]*)(?:/(?<bass>[A-G][#b]?))?$")]
    private static partial Regex SymbolPattern();
}
