using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>
/// The main camera, riding under the player box: it drifts sideways after the ball, reframes the view around every
/// trampoline (closer and lower while one approaches, higher and steeper once it is passed, back to rest when none
/// is near), holds the box level near trampolines, and stays behind in the world when the level is complete.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Farthest sideways drift target, local units.</summary>
    public const float MaxDriftX = 1f;

    /// <summary>Trampolines nearer than this are framed.</summary>
    public const float TrampolineFrameDistance = 70f;

    /// <summary>A trampoline this far behind the camera is done with.</summary>
    public const float TrampolinePassedDistance = -20f;

    /// <summary>Local depth range while framing a trampoline (nearer while approaching, farther once passed).</summary>
    public const float NearZ = -10f, FarZ = -11f;

    /// <summary>Local height range while framing a trampoline.</summary>
    public const float LowY = 4f, HighY = 6f;

    /// <summary>Pitch range while framing a trampoline, degrees.</summary>
    public const float LowPitch = 2f, HighPitch = 20f;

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

        if (_trampolinesCount < 0) return;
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

    private void ReturnToRest(float dt)
    {
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, _initialPosition, MathUtil.Clamp01(dt));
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
