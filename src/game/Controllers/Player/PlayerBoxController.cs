using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.Splines;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Game.Settings;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers.Player;

/// <summary>
/// The player box, carried along the road by its spline follower so that the whole road takes the song's length.
/// It moves exactly while the state is <see cref="GameState.Game"/>; at the road's end it declares the level complete
/// and runs on along the finish stretch.
/// </summary>
public sealed class PlayerBoxController : Behaviour, IManager
{
    /// <summary>Speed on the finish stretch, world units per second.</summary>
    public const float FinishFollowSpeed = 30f;

    /// <summary>Gap, in seconds of song, between the box's frame step and the song clock that counts as a correction (half a frame).</summary>
    public const double MusicSyncTolerance = 1.0 / 120.0;

    /// <summary>Farthest the box is moved ahead to the song (a longer stall than this is not made up for).</summary>
    public const double MaxSyncAhead = 1.0;

    /// <summary>Farthest the box is moved back to the song (a device that starts late; a song clock that jumps back is ignored).</summary>
    public const double MaxSyncBack = 0.25;

    // The sync never puts the box at the very end: arriving there must stay the follower's own step.
    private const double LastSyncPercent = 1.0 - 1e-6;

    private SplineFollower? _follower;
    private SplineComputer? _finishSpline;
    private SplineComputer? _roadSpline;
    private bool _listeningForEnd;
    private MusicPlayer? _music;

    /// <summary>How many times the box was moved by more than <see cref="MusicSyncTolerance"/> to the song clock.</summary>
    public int MusicSyncCount { get; private set; }

    /// <summary>Largest such move (seconds).</summary>
    public double LargestMusicGap { get; private set; }

    /// <summary>The follower that carries the box.</summary>
    public SplineFollower? Follower => _follower;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _follower = GetComponent<SplineFollower>();
        if (_follower is not null) _follower.follow = false;
    }

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange += ToggleFollow;
        if (_follower is not null && !_listeningForEnd)
        {
            _follower.onEndReached += ReachedFinish;
            _listeningForEnd = true;
        }
    }

    protected override void Start()
    {
        if (_follower is null) return;
        _roadSpline = ManagersGame.Get<RoadGenerator>()?.RoadSpline;
        _follower.Spline = _roadSpline;
        _music = ManagersGame.Get<MusicPlayerController>()?.SongPlayer;
        _follower.followMode = FollowMode.Time;
        _follower.followDuration = ManagersGame.Get<LevelDataManager>()?.Duration ?? _follower.followDuration;
        ToggleApplyRotationX(false);
        _finishSpline = ManagersGame.Get<FinishSplineController>()?.GetComponent<SplineComputer>();
        ToggleFollow(GameStateManager.CurrentState);
    }

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= ToggleFollow;
        StopListeningForEnd();
    }

    /// <summary>
    /// While a song sounds through a device, the box stands where the song clock says: the follower's own step by
    /// frame time is replaced every frame, within <see cref="MaxSyncAhead"/> and <see cref="MaxSyncBack"/>.
    /// </summary>
    protected override void LateUpdate()
    {
        MusicGap = double.NaN;
        if (_follower is null || _music is not { IsPlaying: true, IsAudible: true } || GameStateManager.CurrentState != GameState.Game) return;
        if (!ReferenceEquals(_follower.Spline, _roadSpline) || _follower.followDuration <= 0f) return;
        var duration = (double)_follower.followDuration;
        var songTime = RoadSongTime(_music);
        var ahead = songTime - _follower.Percent * duration;
        if (ahead > MaxSyncAhead || ahead < -MaxSyncBack) return;
        if (Math.Abs(ahead) > MusicSyncTolerance)
        {
            LargestMusicGap = Math.Max(LargestMusicGap, Math.Abs(ahead));
            MusicSyncCount++;
        }
        _follower.SetPercent(Math.Clamp(songTime / duration, 0.0, LastSyncPercent));
        MusicGap = _follower.Percent * duration - (_music.StreamSeconds - GameSettings.AudioOffsetSeconds);
    }

    /// <summary>
    /// The song time the box's place on the road is taken from: the song clock held back by the player's audio
    /// offset, so the ball is where the music is when the player hears it.
    /// </summary>
    private static double RoadSongTime(MusicPlayer music) => music.PlaybackSeconds - GameSettings.AudioOffsetSeconds;

    /// <summary>
    /// Seconds the box stood ahead of the music heard (as the stream tells it, less the audio offset) in the last
    /// frame; NaN when the box did not follow a sounding song.
    /// </summary>
    public double MusicGap { get; private set; } = double.NaN;

    /// <summary>The box's position along its spline, 0…1.</summary>
    public float GetSplinePercent() => _follower is null ? 0f : (float)_follower.Percent;

    /// <summary>The box's place on the road, 0…1: its follower's percent while on the road, 1 once on the finish stretch.</summary>
    public double RoadProgress => _follower is null ? 0.0
        : _finishSpline is not null && ReferenceEquals(_follower.Spline, _finishSpline) ? 1.0
        : _follower.Percent;

    /// <summary>Whether the box follows the road's pitch (climbs and drops) or stays level.</summary>
    public void ToggleApplyRotationX(bool isActive)
    {
        if (_follower is not null) _follower.applyPitch = isActive;
    }

    private void ToggleFollow(GameState state)
    {
        if (_follower is not null) _follower.follow = state == GameState.Game;
    }

    private void ReachedFinish(double position)
    {
        StopListeningForEnd();
        GameStateManager.CurrentState = GameState.LevelComplete;
        if (_follower is null || _finishSpline is null) return;
        _follower.Spline = _finishSpline;
        _follower.followMode = FollowMode.Uniform;
        _follower.followSpeed = FinishFollowSpeed;
        _follower.follow = true;
        _follower.Restart(0.0);
    }

    private void StopListeningForEnd()
    {
        if (_follower is null || !_listeningForEnd) return;
        _follower.onEndReached -= ReachedFinish;
        _listeningForEnd = false;
    }
}
