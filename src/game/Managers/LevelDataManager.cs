using Chordway.Engine;
using Chordway.Engine.Music;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Scripts.LevelAssets;

namespace Scripts.Game.Managers;

/// <summary>
/// The level in play and its beat grid: when the game scene is created it takes the song picked in the song list
/// (or the first song of the library when none was picked), reads the song's clip and timing and fixes the numbers
/// that the road and the collectibles are generated from. Nothing changes while the level runs.
/// </summary>
public sealed class LevelDataManager : Behaviour, IManager
{
    /// <summary>Logged when the first event track has no event ID; <see cref="Events"/> stays absent.</summary>
    public const string TrackIdMissingMessage = "TrackID is null";

    // Samples per beat are asked for at the start of the song, for whole beats.
    private const int TempoProbeSample = 0;
    private const int WholeBeat = 1;

    private LevelData? _levelData;

    /// <summary>The level in play; null when there was none to choose.</summary>
    public LevelData? LevelData => _levelData;

    /// <summary>The song's music-timing asset.</summary>
    public MusicTiming? MusicTiming { get; private set; }

    /// <summary>Length of the song's clip in sample frames.</summary>
    public int SamplesDuration { get; private set; }

    /// <summary>Samples per beat at the start of the song, as the timing asset reports it.</summary>
    public double SamplesPerBeatDouble { get; private set; }

    /// <summary><see cref="SamplesPerBeatDouble"/> truncated toward zero.</summary>
    public int SamplesPerBeat { get; private set; }

    /// <summary>Whole beats in the song: the number of road segments.</summary>
    public int SampleSegments { get; private set; }

    /// <summary>Length of the song's clip in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Duration of one beat in seconds.</summary>
    public float SegmentDuration { get; private set; }

    /// <summary>The events of the song's first event track, in order; null when the track has no event ID.</summary>
    public List<TimingEvent>? Events { get; private set; }

    /// <summary>Pictures shown behind the road.</summary>
    public List<Texture> Backgrounds { get; private set; } = new();

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _levelData = ChooseLevel();
        if (_levelData is null) return;
        Read(_levelData);
    }

    private static LevelData? ChooseLevel()
    {
        if (LevelDataLoader.CurrentLevelData is { } picked) return picked;
        // Started without the song list (a direct launch of the game scene): play the library's first song.
        var first = SongLibrary.Songs.Count > 0 ? SongLibrary.Songs[0] : null;
        if (first is null)
            Log.Error($"No level to play: no song was picked and the folder \"{SongLibrary.Folder}\" holds no playable song.");
        return first;
    }

    private void Read(LevelData level)
    {
        MusicTiming = level.musicTimingData;
        Backgrounds = level.backgrounds;
        if (MusicTiming is null)
        {
            Log.Error($"Level \"{level.songName}\" has no music timing; the level is empty.");
            return;
        }

        try
        {
            var clip = MusicTiming.SourceClip;
            SamplesDuration = clip.Samples;
            Duration = clip.Length;
            SamplesPerBeatDouble = MusicTiming.GetSamplesPerBeat(TempoProbeSample, WholeBeat);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Level \"{level.songName}\" cannot be read: {e.Message}");
            return;
        }

        SamplesPerBeat = (int)SamplesPerBeatDouble;
        if (SamplesPerBeat <= 0)
        {
            // A beat shorter than one sample has no grid to lay a road on.
            Log.Error($"Level \"{level.songName}\" has {SamplesPerBeatDouble} samples per beat; the road needs at least one.");
        }
        else
        {
            SampleSegments = SamplesDuration / SamplesPerBeat;
            SegmentDuration = SamplesDuration > 0 ? Duration * (float)SamplesPerBeat / (float)SamplesDuration : 0f;
        }

        ReadEvents(MusicTiming, level.songName);
    }

    private void ReadEvents(MusicTiming timing, string songName)
    {
        if (timing.TrackCount == 0)
        {
            Log.Error($"Level \"{songName}\" has no event track; the level has no events.");
            return;
        }
        var trackId = timing.GetTrackAtIndex(0).EventId;
        if (string.IsNullOrEmpty(trackId))
        {
            Log.Error(TrackIdMissingMessage);
            return;
        }
        Events = timing.GetAllEventsForTrack(trackId);
    }
}
