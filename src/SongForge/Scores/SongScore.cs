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
    private const int MaxSectionBars = 256;
    private const double MaxMinutes = 15;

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
        RejectNonFiniteNumbers(json, clipName);
        Validate(document, clipName);
        var score = new SongScore(clipName, json, document);
        // Expanding once checks every pattern, chord and phrase reference up front.
        _ = Arrangement.Build(score);
        return score;
    }

    // The reader turns a number beyond the floating-point range into infinity; a score never means one.
    private static void RejectNonFiniteNumbers(string json, string clipName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var pending = new Stack<JsonElement>();
        pending.Push(doc.RootElement);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) pending.Push(p.Value); break;
                case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) pending.Push(item); break;
                case JsonValueKind.Number when !e.TryGetDouble(out var d) || !double.IsFinite(d):
                    throw new InvalidDataException($"Score '{clipName}': the number {e.GetRawText()} is out of range.");
            }
        }
    }

    private static void Validate(ScoreDocument document, string clipName)
    {
        if (string.IsNullOrWhiteSpace(clipName)) throw new InvalidDataException("A score needs a clip name.");
        if (string.IsNullOrWhiteSpace(document.Name)) throw new InvalidDataException($"Score '{clipName}' has no name.");
        // Both names become file names of the song's assets and its rendered clip.
        if (!OutputFolder.IsPlainName(clipName)) throw new InvalidDataException($"Score clip name '{clipName}' is not a plain file name.");
        if (!OutputFolder.IsPlainName(document.Name))
            throw new InvalidDataException($"Score '{clipName}': name '{document.Name}' is not a plain file name (no folders, no '..').");
        if (document.Bpm is < MinBpm or > MaxBpm)
            throw new InvalidDataException($"Score '{clipName}': tempo {document.Bpm} is outside {MinBpm}…{MaxBpm}.");
        if (document.Sections.Count == 0) throw new InvalidDataException($"Score '{clipName}' has no sections.");
        void InRange(string what, double value, double min, double max)
        {
            if (!(value >= min && value <= max))
                throw new InvalidDataException($"Score '{clipName}': {what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {min}…{max}.");
        }
        InRange("master gain (dB)", document.MasterGainDb, -60, 40);
        InRange("swing", document.Swing, 0, 1);
        InRange("fade-out (s)", document.FadeOutSeconds, 0, 30);
        long bars = 0;
        foreach (SectionDocument section in document.Sections)
        {
            if (section is null) throw new InvalidDataException($"Score '{clipName}' has an empty section entry.");
            if (section.Bars <= 0)
                throw new InvalidDataException($"Score '{clipName}': section '{section.Name}' has no bars.");
            InRange($"section '{section.Name}' bars", section.Bars, 1, MaxSectionBars);
            InRange($"section '{section.Name}' lead shift", section.LeadShift, -48, 48);
            InRange($"section '{section.Name}' riser", section.Riser, 0, section.Bars);
            if (section.Chart is { } chart)
            {
                InRange($"section '{section.Name}' chart gap", chart.MinGap, 0.05, 16);
                InRange($"section '{section.Name}' chart bars", Math.Max(chart.ReannounceBars, Math.Max(chart.SkipBars, chart.QuietEndBars)), 0, section.Bars);
                InRange($"section '{section.Name}' chart bars", Math.Min(chart.ReannounceBars, Math.Min(chart.SkipBars, chart.QuietEndBars)), 0, section.Bars);
            }
            bars += section.Bars;
        }
        // A song is a few minutes long: beyond this it would take very long to render and never end in play.
        InRange("length (minutes)", bars * 4 * 60 / document.Bpm / 60, 0, MaxMinutes);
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
