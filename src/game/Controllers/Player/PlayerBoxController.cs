using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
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

    private SplineFollower? _follower;
    private SplineComputer? _finishSpline;
    private bool _listeningForEnd;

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
        _follower.Spline = ManagersGame.Get<RoadGenerator>()?.RoadSpline;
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

    /// <summary>The box's position along its spline, 0…1.</summary>
    public float GetSplinePercent() => _follower is null ? 0f : (float)_follower.Percent;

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
