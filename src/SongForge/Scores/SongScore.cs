using System.Text.Json;

namespace Chordway.SongForge.Scores;

/// <summary>
/// A song loaded from its score file "&lt;clipName&gt;.song.json": the tempo grid, the length of the rendered clip and
/// the parsed score. The clip is always as long as the song's whole beats (rounded up to a sample), so a beat grid
/// laid over the clip ends exactly on its last beat.
/// </summary>
public sealed class SongScore
{
    /// <summary>File name ending of score files.</summary>
    public const string FileSuffix = ".song.json";

    /// <summary>Sample rate of every rendered song.</summary>
    public const int Rate = 44100;

    /// <summary>Beats in a bar; every song is in four.</summary>
    public const int BeatsInBar = 4;

    private const double MinBpm = 40;
    private const double MaxBpm = 260;

    private static readonly JsonSerializerOptions _jsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly List<SongSection> _sections;

    private SongScore(string clipName, string sourceText, ScoreDocument document)
    {
        ClipName = clipName;
        SourceText = sourceText;
        Document = document;
        Bpm = document.Bpm;
        SamplesPerBeat = Rate * 60.0 / Bpm;
        _sections = new List<SongSection>();
        int bar = 0;
        foreach (SectionDocument section in document.Sections)
        {
            _sections.Add(new SongSection(section.Name, bar, section.Bars, section));
            bar += section.Bars;
        }
        TotalBars = bar;
        TotalBeats = bar * BeatsInBar;
        LengthSamples = (int)Math.Ceiling(TotalBeats * SamplesPerBeat);
    }

    /// <summary>Name of the audio clip; the score file's name without <see cref="FileSuffix"/>.</summary>
    public string ClipName { get; }

    /// <summary>Display name of the song.</summary>
    public string Name => Document.Name;

    /// <summary>Sample rate of the rendered clip (44,100).</summary>
    public int SampleRate => Rate;

    /// <summary>Tempo in beats per minute.</summary>
    public double Bpm { get; }

    /// <summary>Samples per beat at <see cref="SampleRate"/>; may have a fraction.</summary>
    public double SamplesPerBeat { get; }

    /// <summary>Beats in a bar (4).</summary>
    public int BeatsPerBar => BeatsInBar;

    /// <summary>Number of bars of the song.</summary>
    public int TotalBars { get; }

    /// <summary>Number of beats of the song.</summary>
    public int TotalBeats { get; }

    /// <summary>Exact number of sample frames that the renderer produces.</summary>
    public int LengthSamples { get; }

    /// <summary>Length of the clip in seconds.</summary>
    public double LengthSeconds => (double)LengthSamples / Rate;

    /// <summary>The song's sections in order.</summary>
    public IReadOnlyList<SongSection> Sections => _sections;

    /// <summary>The score file's text as loaded; part of the render cache key.</summary>
    public string SourceText { get; }

    /// <summary>The parsed score.</summary>
    public ScoreDocument Document { get; }

    /// <summary>Sample frame of a beat position (nearest sample).</summary>
    public int BeatToSample(double beat) => (int)Math.Round(beat * SamplesPerBeat, MidpointRounding.AwayFromZero);

    /// <summary>
    /// A shorter song made of <paramref name="count"/> sections starting at section <paramref name="first"/>, with the
    /// same sounds; used to check parts of a song without rendering all of it.
    /// </summary>
    public SongScore Excerpt(int first, int count)
    {
        if (first < 0 || count <= 0 || first + count > _sections.Count)
            throw new ArgumentOutOfRangeException(nameof(first), "The excerpt must lie inside the song.");
        var json = System.Text.Json.Nodes.JsonNode.Parse(SourceText, new System.Text.Json.Nodes.JsonNodeOptions { PropertyNameCaseInsensitive = true },
            new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!.AsObject();
        var sections = json["sections"]!.AsArray();
        var kept = new System.Text.Json.Nodes.JsonArray();
        for (int i = first; i < first + count; i++) kept.Add(sections[i]!.DeepClone());
        json["sections"] = kept;
        return Parse(json.ToJsonString(), $"{ClipName}-excerpt-{first}-{count}");
    }

    /// <summary>Loads a score file; the clip name is the file name without <see cref="FileSuffix"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid score.</exception>
    public static SongScore Load(string path)
    {
        string fileName = Path.GetFileName(path);
        string clipName = fileName.EndsWith(FileSuffix, StringComparison.OrdinalIgnoreCase)
            ? fileName[..^FileSuffix.Length]
            : Path.GetFileNameWithoutExtension(fileName);
        return Parse(File.ReadAllText(path), clipName);
    }

    /// <summary>Loads every score file of a folder, ordered by file name.</summary>
    public static IReadOnlyList<SongScore> LoadAll(string songsDir) =>
        Directory.GetFiles(songsDir, "*" + FileSuffix)
            .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal)
            .Select(Load)
            .ToList();

    /// <summary>Parses score text.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid score.</exception>
    public static SongScore Parse(string json, string clipName)
    {
        ScoreDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<ScoreDocument>(json, _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Score '{clipName}' is not valid JSON: {e.Message}", e);
        }
        if (document is null) throw new InvalidDataException($"Score '{clipName}' is empty.");
        Validate(document, clipName);
        var score = new SongScore(clipName, json, document);
        // Expanding once checks every pattern, chord and phrase reference up front.
        _ = Arrangement.Build(score);
        return score;
    }

    private static void Validate(ScoreDocument document, string clipName)
    {
        if (string.IsNullOrWhiteSpace(clipName)) throw new InvalidDataException("A score needs a clip name.");
        if (string.IsNullOrWhiteSpace(document.Name)) throw new InvalidDataException($"Score '{clipName}' has no name.");
        if (document.Bpm is < MinBpm or > MaxBpm)
            throw new InvalidDataException($"Score '{clipName}': tempo {document.Bpm} is outside {MinBpm}…{MaxBpm}.");
        if (document.Sections.Count == 0) throw new InvalidDataException($"Score '{clipName}' has no sections.");
        foreach (SectionDocument section in document.Sections)
        {
            if (section.Bars <= 0)
                throw new InvalidDataException($"Score '{clipName}': section '{section.Name}' has no bars.");
        }
    }
}

/// <summary>A section of a song placed on the bar grid.</summary>
/// <param name="Name">Section name.</param>
/// <param name="StartBar">First bar (0-based).</param>
/// <param name="Bars">Length in bars.</param>
/// <param name="Document">The section as written.</param>
public sealed record SongSection(string Name, int StartBar, int Bars, SectionDocument Document)
{
    /// <summary>First beat of the section.</summary>
    public int StartBeat => StartBar * SongScore.BeatsInBar;

    /// <summary>Beat just after the section.</summary>
    public int EndBeat => (StartBar + Bars) * SongScore.BeatsInBar;
}
