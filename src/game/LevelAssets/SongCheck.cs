using Chordway.Engine;
using Vornik.Scripts.Utilities.ConstantValues;

namespace Scripts.LevelAssets;

/// <summary>
/// Decides whether a song's level data can be played: its timing checks out against its clip, the road has enough
/// beats and there are events to place. Events the game cannot play (unknown payloads, bad times) are dropped with a
/// warning naming the file; anything that leaves no playable level throws. Every song offered goes through here,
/// whether shipped or added by the player.
/// </summary>
public static class SongCheck
{
    /// <summary>Fewest whole beats a road is made of (one road point a beat, a spline needs two pieces).</summary>
    public const int MinimumBeats = 2;

    /// <summary>The payloads the level generators know; an event with another one is dropped.</summary>
    public static readonly IReadOnlySet<string> KnownPayloads = new HashSet<string>(StringComparer.Ordinal)
    {
        SaveKeys.TrampolineEvent, SaveKeys.FenceEvent, SaveKeys.FenceRandomEvent, SaveKeys.GrowPositionXEvent,
        SaveKeys.OneFakeNotesEvent, SaveKeys.TwoFakeNotesEvent, SaveKeys.RandomAllRangeXEvent,
        SaveKeys.StrictlyForwardEvent, SaveKeys.MoveOnXAxisEvent, SaveKeys.ChessNotesEvent, SaveKeys.RotateController,
    };

    /// <summary>Checks <paramref name="level"/>, read from <paramref name="file"/>, and drops what cannot be played.</summary>
    /// <exception cref="InvalidDataException">The song cannot be played; the message says why.</exception>
    public static void Validate(LevelData level, string file)
    {
        var timing = level.musicTimingData ?? throw new InvalidDataException("has no music timing asset");
        var timingFile = Resources.FileOf(timing) ?? file;
        timing.Validate(timingFile);
        var clip = timing.SourceClip;
        var beats = clip.Samples / timing.GetSamplesPerBeat(0);
        if (beats < MinimumBeats)
            throw new InvalidDataException($"has {Math.Floor(beats)} beats; a road needs at least {MinimumBeats}");
        if (timing.TrackCount == 0) throw new InvalidDataException("has no event track");
        // The road and the collectibles are made from the first track.
        var track = timing.GetTrackAtIndex(0);
        if (string.IsNullOrEmpty(track.eventId)) throw new InvalidDataException("its first event track has no name");
        var unknown = track.events.Where(e => e.HasTextPayload && !KnownPayloads.Contains(e.payload!)).ToList();
        if (unknown.Count > 0)
        {
            track.events = track.events.Except(unknown).ToList();
            Log.Warning($"{timingFile}: track \"{track.eventId}\": {unknown.Count} event(s) with an unknown payload dropped"
                + $" (first \"{unknown[0].payload}\" at {unknown[0].startSample})");
        }
        if (track.events.Count == 0) throw new InvalidDataException($"track \"{track.eventId}\" has no events to place");
    }
}
