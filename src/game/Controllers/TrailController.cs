using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Chordway.Engine.Tweening;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>
/// The ball's trail: a line along a short curve from the ball through a tangent handle to a second anchor that is
/// smoothly pulled two units behind the ball. It is drawn while the run goes on, hidden at once on a loss and
/// switched off a second after the finish.
/// </summary>
public sealed class TrailController : Behaviour, IManager
{
    /// <summary>How far behind the ball the second anchor aims, world units.</summary>
    public const float TrailLength = 2f;

    /// <summary>Smoothing time of the second anchor, seconds.</summary>
    public const float SmoothTime = 0.1f;

    /// <summary>Scale of the trail object while it is shown.</summary>
    public const float ShownScale = 2.5f;

    /// <summary>Seconds to draw the trail from nothing to its full length.</summary>
    public const float RevealDuration = 1f;

    /// <summary>Seconds after the finish until the trail is switched off.</summary>
    public const float FinishHideDelay = 1f;

    /// <summary>First anchor: follows the ball.</summary>
    public Transform? anchorOne;

    /// <summary>Second anchor: the trail's tail.</summary>
    public Transform? anchorTwo;

    /// <summary>Tangent handle between the anchors.</summary>
    public Transform? tangentCurve;

    private Vector3 _velocity;
    private bool _canMove;
    private CurveLine? _line;
    private Transform? _playerTransform;
    private Tween? _reveal;

    /// <summary>The trail's line, whose colours follow the ball's colour.</summary>
    public CurveLine? TrailLine => _line;

    /// <summary>Whether the trail follows the ball.</summary>
    public bool CanMove => _canMove;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _line = GetComponent<CurveLine>();
    }

    protected override void OnEnable() => GameStateManager.OnGameStateChange += ToggleActive;

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= ToggleActive;
        _reveal?.Kill();
    }

    protected override void Start()
    {
        _playerTransform = ManagersGame.Get<PlayerController>()?.Transform;
        if (_line is not null) _line.clipTo = 0.0;
    }

    protected override void Update()
    {
        if (!_canMove || _playerTransform is null || anchorOne is null || anchorTwo is null) return;
        anchorOne.SetPositionAndRotation(_playerTransform.Position, _playerTransform.Rotation);
        var target = anchorOne.Position - TrailLength * anchorOne.Forward;
        anchorTwo.Position = MathUtil.SmoothDamp(anchorTwo.Position, target, ref _velocity, SmoothTime, Time.DeltaTime);
        if (tangentCurve is not null)
        {
            var towardsHead = anchorOne.Position - anchorTwo.Position;
            var direction = towardsHead.LengthSquared() > 1e-12f ? Vector3.Normalize(towardsHead) : anchorOne.Forward;
            tangentCurve.Position = anchorTwo.Position + direction;
        }
    }

    private void ToggleActive(GameState state)
    {
        _canMove = state is GameState.Game or GameState.LevelComplete;
        switch (state)
        {
            case GameState.LevelFailed:
                _reveal?.Kill();
                Transform.LocalScale = Vector3.Zero;
                if (_line is not null) _line.clipTo = 0.0;
                break;
            case GameState.LevelComplete:
                DelayedCalls.After(FinishHideDelay, () =>
                {
                    if (!IsDestroyed) GameObject.SetActive(false);
                });
                break;
            case GameState.Game:
                Transform.LocalScale = new Vector3(ShownScale);
                _reveal?.Kill();
                if (_line is { } line)
                    _reveal = Tweens.To(() => (float)line.clipTo, v => line.clipTo = v, 1f, RevealDuration).SetTarget(this);
                break;
        }
    }
}
