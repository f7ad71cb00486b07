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
[WholeAsset]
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

    /// <summary>Fewest and most samples a second a timing asset may declare.</summary>
    public const int MinSampleRate = 8000, MaxSampleRate = 192_000;

    /// <summary>Shortest beat a song may have, in seconds (600 beats a minute).</summary>
    public const double MinBeatSeconds = 0.1;

    /// <summary>
    /// Checks the timing against its clip. Problems that leave nothing to play throw; single events that cannot be
    /// played (outside the clip, ending before they start, out of order or twice at one time) are dropped, with one
    /// warning per track naming <paramref name="source"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">Missing clip, bad sample rate or tempo; the message names the problem.</exception>
    public void Validate(string? source = null)
    {
        if (string.IsNullOrWhiteSpace(clip)) throw new InvalidDataException("names no audio clip");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new InvalidDataException($"sample rate {sampleRate} is outside {MinSampleRate} to {MaxSampleRate}");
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
        var minSamplesPerBeat = sampleRate * MinBeatSeconds;
        for (var i = 0; i < tempoSections.Count; i++)
        {
            var s = tempoSections[i];
            if (!(s.samplesPerBeat > 0) || double.IsInfinity(s.samplesPerBeat))
                throw new InvalidDataException($"tempo at sample {s.startSample} is {s.samplesPerBeat} samples per beat; it must be positive");
            if (s.samplesPerBeat < minSamplesPerBeat)
                throw new InvalidDataException($"tempo at sample {s.startSample} is {s.samplesPerBeat} samples per beat, below the least of {minSamplesPerBeat}");
            if (i > 0 && s.startSample <= tempoSections[i - 1].startSample)
                throw new InvalidDataException($"tempo section at sample {s.startSample} does not follow the one at {tempoSections[i - 1].startSample}");
        }
        foreach (var track in tracks) DropUnplayableEvents(track, audio.Samples, source);
    }

    private static void DropUnplayableEvents(TimingTrack track, int clipSamples, string? source)
    {
        var kept = new List<TimingEvent>(track.events.Count);
        var dropped = 0;
        TimingEvent? firstDropped = null;
        foreach (var e in track.events)
        {
            var inside = e.startSample >= 0 && e.endSample >= e.startSample && e.endSample <= clipSamples;
            var inOrder = kept.Count == 0 || e.startSample > kept[^1].startSample;
            if (inside && inOrder)
            {
                kept.Add(e);
                continue;
            }
            dropped++;
            firstDropped ??= e;
        }
        if (dropped == 0) return;
        track.events = kept;
        Log.Warning($"{source ?? "music timing"}: track \"{track.eventId}\": {dropped} event(s) dropped (first {firstDropped!.startSample}..{firstDropped.endSample}):"
            + $" events must lie inside the clip (0..{clipSamples}) and each start after the one before");
    }
}
