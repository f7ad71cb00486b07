/*
 * Finds the repository from the test binaries and gives tests its songs, its resource folder and a
 * tiny score. Shipped songs are loaded on first use and then shared by the tests, while Tiny
 * parses a new score on each call. Several tests replace exact pieces of the TinyScoreJson text,
 * so its spacing and values matter as much as its meaning.
 */
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Tests;

/// <summary>Access to the repository's song files and small synthetic scores.</summary>
internal static class TestSongs
{
    private const string RepoMarker = "Chordway.slnx";
    /// <summary>
    /// The folder is looked up inside the factory, so tests that use only the tiny score need no
    /// repository around them.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SongScore>> _songs = new(() => SongScore.LoadAll(SongsDir));

    public static string RepoRoot
    {
        get
        {
            // Climbs from the output folder until the marker file appears. GetDirectoryName
            // returns null at the file system root, which ends the loop and leads to the
            // exception.
            for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(Path.Combine(dir, RepoMarker))) return dir;
            }
            throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static string SongsDir => Path.Combine(RepoRoot, "assets", "Songs");

    public static string ResourcesDir => Path.Combine(RepoRoot, "assets", "Resources");

    public static IReadOnlyList<SongScore> All => _songs.Value;

    /// <summary>
    /// Throws when no song, or more than one, has this clip name.
    /// </summary>
    public static SongScore Get(string clip) => All.Single(s => s.ClipName == clip);

    /// <summary>Clip names of the shipped songs, as theory data.</summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        // Reads only file names, so listing the cases does not parse any score. Ordinal order
        // keeps the cases in the same sequence on each machine.
        foreach (string path in Directory.GetFiles(SongsDir, "*" + SongScore.FileSuffix).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path)[..^SongScore.FileSuffix.Length]);
        return data;
    }

    /// <summary>A two-bar score with every kind of instrument, at a tempo whose beat is not a whole number of samples.</summary>
    public static string TinyScoreJson(double bpm = 123, double masterGainDb = 0) => $$"""
        {
          "name": "Test Tone", "bpm": {{bpm}}, "seed": 7, "masterGainDb": {{masterGainDb}}, "fadeOutSeconds": 0.2,
          "drums": { "d": { "kick": "x...x...x...x...", "snare": "....x.......x...", "clap": "....x.......x...",
                            "hat": "g.x.g.x.g.x.g.x.", "openHat": "..............o.", "perc": "...g.......g...." } },
          "rhythms": { "b": "r.r.o.r.r.r.5.r.", "k": "x..x..x........." },
          "progressions": { "p": ["Am", "Fmaj7,G"] },
          "phrases": { "m": "A4/4 C5/2 E5/2! r/2 G5/6" },
          "sections": [ { "name": "A", "bars": 2, "chords": "p", "pad": true, "drums": "d", "bass": "b", "keys": "k",
                          "arp": "updown", "lead": ["m"], "riser": 1, "crash": true, "impact": true } ]
        }
        """;

    /// <summary>
    /// The clip name given here is the start of the cache file name that SongCacheTests expects.
    /// </summary>
    public static SongScore Tiny(double bpm = 123, double masterGainDb = 0) => SongScore.Parse(TinyScoreJson(bpm, masterGainDb), "test_tone");
}
