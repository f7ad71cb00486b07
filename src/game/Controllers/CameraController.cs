using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>
/// The main camera, riding under the player box: it drifts sideways after the ball, reframes the view around every
/// trampoline (closer and lower while one approaches, higher and steeper once it is passed, back to rest when none
/// is near or the last one is done with), holds the box level near trampolines, and stays behind in the world when
/// the level is complete. The framing ranges are measured from the resting pose the scene gives the camera, so
/// every move of the framing is a gradual one whatever that pose is.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Farthest sideways drift target, local units.</summary>
    public const float MaxDriftX = 1f;

    /// <summary>Trampolines nearer than this are framed.</summary>
    public const float TrampolineFrameDistance = 70f;

    /// <summary>A trampoline this far behind the camera is done with.</summary>
    public const float TrampolinePassedDistance = -20f;

    /// <summary>Depth range while framing a trampoline, from the resting depth (nearer while approaching, farther once passed).</summary>
    public const float NearZOffset = 0.5f, FarZOffset = -0.5f;

    /// <summary>Height range while framing a trampoline, from the resting height.</summary>
    public const float LowYOffset = -1f, HighYOffset = 1f;

    /// <summary>Pitch range while framing a trampoline, degrees from the resting pitch.</summary>
    public const float LowPitchOffset = -10f, HighPitchOffset = 8f;

    /// <summary>Rates while framing a trampoline: depth, rise after passing, sink while approaching, pitch (per second).</summary>
    public const float DepthRate = 5f, RiseRate = 10f, SinkRate = 3f, PitchRate = 10f;

    /// <summary>Smoothing time of the sideways drift, seconds.</summary>
    [SerializeField] private float _smoothTime = 3f;

    /// <summary>Smoothing time of the sideways drift, seconds.</summary>
    public float SmoothTime { get => _smoothTime; set => _smoothTime = value; }

    private Transform? _playerTransform;
    private PlayerBoxController? _playerBoxController;
    private Vector3 _velocity;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private readonly Queue<GameObject> _trampolines = new();
    private int _trampolinesCount;
    private Transform? _nextTrampoline;

    /// <summary>Trampolines queued and not yet targeted; −1 once none is left to target.</summary>
    public int TrampolinesCount => _trampolinesCount;

    /// <summary>The trampoline currently framed.</summary>
    public Transform? NextTrampoline => _nextTrampoline;

    private float _restPitch;

    /// <summary>Local depth nearest to the box while framing (approaching a trampoline).</summary>
    public float NearZ => _initialPosition.Z + NearZOffset;

    /// <summary>Local depth farthest from the box while framing (a trampoline passed).</summary>
    public float FarZ => _initialPosition.Z + FarZOffset;

    /// <summary>Lowest local height while framing.</summary>
    public float LowY => _initialPosition.Y + LowYOffset;

    /// <summary>Highest local height while framing.</summary>
    public float HighY => _initialPosition.Y + HighYOffset;

    /// <summary>Lowest pitch while framing, degrees.</summary>
    public float LowPitch => _restPitch + LowPitchOffset;

    /// <summary>Highest pitch while framing, degrees.</summary>
    public float HighPitch => _restPitch + HighPitchOffset;

    /// <summary>Queues a trampoline (called in road order while the road is generated).</summary>
    public void AddTrampoline(GameObject trampoline)
    {
        _trampolines.Enqueue(trampoline);
        _trampolinesCount++;
    }

    protected override void OnEnable() => GameStateManager.OnGameStateChange += ToggleMove;

    protected override void OnDisable() => GameStateManager.OnGameStateChange -= ToggleMove;

    protected override void Start()
    {
        _playerTransform = ManagersGame.Get<PlayerController>()?.Transform;
        _playerBoxController = ManagersGame.Get<PlayerBoxController>();
        _initialPosition = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
        _restPitch = NormalizeDegrees(Transform.LocalEulerAngles.X);
    }

    private void ToggleMove(GameState state)
    {
        if (state == GameState.LevelComplete) Transform.SetParent(null, worldPositionStays: true);
    }

    protected override void Update()
    {
        _playerBoxController?.ToggleApplyRotationX(true);
        if (GameStateManager.CurrentState != GameState.Game) return;
        var dt = Time.DeltaTime;

        if (_playerTransform is not null)
        {
            var local = Transform.LocalPosition;
            var target = new Vector3(Math.Clamp(_playerTransform.LocalPosition.X, -MaxDriftX, MaxDriftX), local.Y, local.Z);
            var damped = MathUtil.SmoothDamp(local, target, ref _velocity, _smoothTime, dt);
            Transform.LocalPosition = local with { X = damped.X };
        }

        if (_trampolinesCount < 0)
        {
            ReturnToRest(dt, keepDrift: true);
            return;
        }
        if (_nextTrampoline is null)
        {
            _trampolinesCount--;
            if (_trampolines.Count == 0) return;
            _nextTrampoline = _trampolines.Dequeue().Transform;
        }

        var dist = Vector3.Distance(Transform.Position, _nextTrampoline.Position);
        var dz = _nextTrampoline.Position.Z - Transform.Position.Z;
        if (dz < TrampolinePassedDistance)
        {
            if (_trampolines.Count > 0)
            {
                _nextTrampoline = _trampolines.Dequeue().Transform;
                _trampolinesCount--;
            }
            // The last trampoline done with: back to the resting pose, the sideways drift going on.
            else ReturnToRest(dt, keepDrift: true);
            return;
        }

        if (dist < TrampolineFrameDistance) FrameTrampoline(dz < 0f, dt);
        else ReturnToRest(dt);
    }

    private void FrameTrampoline(bool passed, float dt)
    {
        _playerBoxController?.ToggleApplyRotationX(false);
        var s = passed ? 1f : -1f;
        var p = Transform.LocalPosition;
        var z = Math.Clamp(p.Z - DepthRate * s * dt, FarZ, NearZ);
        var y = Math.Clamp(p.Y + (passed ? RiseRate : -SinkRate) * dt, LowY, HighY);
        Transform.LocalPosition = new Vector3(p.X, y, z);
        var euler = Transform.LocalEulerAngles;
        var pitch = Math.Clamp(NormalizeDegrees(euler.X) + PitchRate * s * dt, LowPitch, HighPitch);
        Transform.LocalEulerAngles = euler with { X = pitch };
    }

    private void ReturnToRest(float dt, bool keepDrift = false)
    {
        var local = Transform.LocalPosition;
        var rest = keepDrift ? _initialPosition with { X = local.X } : _initialPosition;
        Transform.LocalPosition = Vector3.Lerp(local, rest, MathUtil.Clamp01(dt));
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, _initialRotation, MathUtil.Clamp01(dt));
    }

    // Euler angles come back in 0…360; the pitch clamp works on −180…180.
    private static float NormalizeDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
