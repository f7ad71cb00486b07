using Chordway.Engine.Audio;

namespace Chordway.Engine.Music;

/// <summary>One timed event of a track: a span of samples and an optional text payload.</summary>
public sealed class TimingEvent
{
    public int startSample;
    public int endSample;
    public string? payload;

    public int StartSample => startSample;
    public int EndSample => endSample;

    /// <summary>True when the event carries a text payload.</summary>
    public bool HasTextPayload => !string.IsNullOrEmpty(payload);

    public string? GetTextValue() => payload;

    public override string ToString() => payload is null ? $"@{startSample}" : $"@{startSample} {payload}";
}

/// <summary>A named list of timing events, ordered by start sample.</summary>
public sealed class TimingTrack
{
    public string? eventId;
    public List<TimingEvent> events = new();

    public string? EventId => eventId;

    /// <summary>Every event of the track, in order.</summary>
    public List<TimingEvent> GetAllEvents() => events;
}

/// <summary>A stretch of constant tempo from its start sample on.</summary>
public sealed class TempoSection
{
    public int startSample;
    public double samplesPerBeat;
    public int beatsPerMeasure = 4;
}

/// <summary>
/// A song's timing: its audio clip (by name), sample rate, tempo sections and event tracks. Loaded from a data file;
/// <see cref="Validate"/> checks it against its clip.
/// </summary>
public sealed class MusicTiming
{
    public string clip = "";
    public int sampleRate = 44100;
    public int lengthSamples;
    public List<TempoSection> tempoSections = new();
    public List<TimingTrack> tracks = new();

    private AudioClip? _clip;

    /// <summary>Finds an audio clip by name; set by the game (rendered songs) or by tests.</summary>
    public static Func<string, AudioClip?> ClipResolver { get; set; } = name => Resources.Load<AudioClip>(name);

    /// <summary>The song's audio clip.</summary>
    public AudioClip SourceClip => _clip ??= ClipResolver(clip) ?? throw new InvalidOperationException($"Audio clip \"{clip}\" not found.");

    /// <summary>Samples per beat at a sample position, for a number of subdivisions of the beat.</summary>
    public double GetSamplesPerBeat(int sample, int subdivisions = 1)
    {
        var section = SectionAt(sample);
        return section.samplesPerBeat / Math.Max(1, subdivisions);
    }

    public int TrackCount => tracks.Count;

    public TimingTrack GetTrackAtIndex(int index) => tracks[index];

    /// <summary>The first track with this event ID, or null.</summary>
    public TimingTrack? GetTrackByID(string eventId) => tracks.FirstOrDefault(t => t.eventId == eventId);

    /// <summary>All events of the track with this event ID (empty when there is none).</summary>
    public List<TimingEvent> GetAllEventsForTrack(string eventId) => GetTrackByID(eventId)?.events ?? new List<TimingEvent>();

    private TempoSection SectionAt(int sample)
    {
        if (tempoSections.Count == 0) throw new InvalidOperationException("no tempo section");
        var found = tempoSections[0];
        foreach (var s in tempoSections)
            if (s.startSample <= sample) found = s;
        return found;
    }

    /// <summary>Checks the timing against its clip; the exception names the problem.</summary>
    /// <exception cref="InvalidDataException">Missing clip, bad tempo or events outside the clip.</exception>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(clip)) throw new InvalidDataException("names no audio clip");
        AudioClip audio;
        try
        {
            audio = SourceClip;
        }
        catch (Exception e) when (e is InvalidOperationException or AssetLoadException or IOException)
        {
            throw new InvalidDataException($"audio clip \"{clip}\" is missing ({e.Message})");
        }
        if (audio.Samples <= 0) throw new InvalidDataException($"audio clip \"{clip}\" is empty");
        if (tempoSections.Count == 0) throw new InvalidDataException("has no tempo section");
        foreach (var s in tempoSections)
            if (!(s.samplesPerBeat > 0) || double.IsInfinity(s.samplesPerBeat))
                throw new InvalidDataException($"tempo at sample {s.startSample} is {s.samplesPerBeat} samples per beat; it must be positive");
        foreach (var track in tracks)
            foreach (var e in track.events)
                if (e.startSample < 0 || e.startSample > audio.Samples || e.endSample < e.startSample || e.endSample > audio.Samples)
                    throw new InvalidDataException($"event {e.startSample}..{e.endSample} of track \"{track.eventId}\" lies outside the clip (0..{audio.Samples})");
    }
}
