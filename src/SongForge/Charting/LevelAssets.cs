using System.Text.Encodings.Web;
using System.Text.Json;
using Chordway.SongForge.Scores;

namespace Chordway.SongForge.Charting;

/// <summary>Writes the game's data files of a song: its music timing (beat grid and event track) and its level data.</summary>
public static class LevelAssets
{
    /// <summary>Type tag of the music-timing file.</summary>
    public const string MusicTimingType = "Chordway.Engine.Music.MusicTiming";

    /// <summary>Type tag of the level-data file.</summary>
    public const string LevelDataType = "Scripts.LevelAssets.LevelData";

    /// <summary>Event ID of the single event track.</summary>
    public const string TrackId = "Beats";

    /// <summary>Resource folder of the music-timing files.</summary>
    public const string MusicTimingFolder = "MusicTiming";

    /// <summary>Resource folder of the level-data files.</summary>
    public const string MusicDataFolder = "MusicData";

    /// <summary>Resource folder of the song pictures.</summary>
    public const string SongImageFolder = "Textures/Songs";

    /// <summary>Resource folder of the background textures.</summary>
    public const string BackgroundFolder = "Textures/Backgrounds";

    /// <summary>Suffixes of the two background textures of a song.</summary>
    public static IReadOnlyList<string> BackgroundSuffixes { get; } = [" A", " B"];

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes "MusicTiming/&lt;songName&gt;.json" and "MusicData/&lt;songName&gt;.json" under <paramref name="resourcesDir"/>.</summary>
    public static void Write(SongScore score, IReadOnlyList<ChartEvent> events, string resourcesDir)
    {
        WriteFile(OutputFolder.FileIn(Path.Combine(resourcesDir, MusicTimingFolder), score.Name + ".json"), MusicTimingJson(score, events));
        WriteFile(OutputFolder.FileIn(Path.Combine(resourcesDir, MusicDataFolder), score.Name + ".json"), LevelDataJson(score));
    }

    /// <summary>The music-timing document of a song.</summary>
    public static byte[] MusicTimingJson(SongScore score, IReadOnlyList<ChartEvent> events) =>
        MusicTimingJson(score.ClipName, score.SampleRate, score.LengthSamples, [new TempoSpan(0, score.SamplesPerBeat, score.BeatsPerBar)], events);

    /// <summary>A stretch of steady tempo in a music-timing document.</summary>
    public readonly record struct TempoSpan(int StartSample, double SamplesPerBeat, int BeatsPerMeasure);

    /// <summary>The music-timing document of a clip with its tempo sections and event track.</summary>
    public static byte[] MusicTimingJson(string clip, int sampleRate, int lengthSamples, IReadOnlyList<TempoSpan> tempo, IReadOnlyList<ChartEvent> events)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("$type", MusicTimingType);
            w.WriteString("clip", clip);
            w.WriteNumber("sampleRate", sampleRate);
            w.WriteNumber("lengthSamples", lengthSamples);
            w.WriteStartArray("tempoSections");
            foreach (TempoSpan span in tempo)
            {
                w.WriteStartObject();
                w.WriteNumber("startSample", span.StartSample);
                w.WriteNumber("samplesPerBeat", span.SamplesPerBeat);
                w.WriteNumber("beatsPerMeasure", span.BeatsPerMeasure);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("tracks");
            w.WriteStartObject();
            w.WriteString("eventId", TrackId);
            w.WriteStartArray("events");
            foreach (ChartEvent e in events)
            {
                w.WriteStartObject();
                w.WriteNumber("startSample", e.StartSample);
                w.WriteNumber("endSample", e.EndSample);
                if (e.Payload is not null) w.WriteString("payload", e.Payload);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The level-data document of a song.</summary>
    public static byte[] LevelDataJson(SongScore score)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("$type", LevelDataType);
            w.WriteString("songName", score.Name);
            w.WriteString("songImage", $"{SongImageFolder}/{score.Name}");
            w.WriteStartArray("backgrounds");
            foreach (string suffix in BackgroundSuffixes) w.WriteStringValue($"{BackgroundFolder}/{score.Name}{suffix}");
            w.WriteEndArray();
            w.WriteString("musicTimingData", $"{MusicTimingFolder}/{score.Name}");
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteFile(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [.. content, (byte)'\n']);
    }
}
