using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Scripts.UI.Pause;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;

namespace Scripts.Game.Managers;

/// <summary>
/// Steers one target (the player ball) across the road by the finger's horizontal drag since the last frame. Runs
/// after every frame update, so it sees the ball's height and depth after this frame's jumps and changes only x.
/// </summary>
public sealed class ControlManager : Behaviour, IManager
{
    /// <summary>Road units per unit of drag delta (a drag over 1 % of the screen width moves 0.15 units).</summary>
    public const float Speed = 0.0015f;

    /// <summary>Width of the road the target may use, in local units.</summary>
    public const float Width = 4.0f;

    /// <summary>
    /// Road units a second while a steering key is held (or the stick is pushed all the way): the whole road in half
    /// a second, about as quick as a brisk drag. Keys and stick stop at the same edges as a drag.
    /// </summary>
    public const float KeySpeed = 8f;

    private static readonly KeyCode[] LeftKeys = [KeyCode.A, KeyCode.LeftArrow];
    private static readonly KeyCode[] RightKeys = [KeyCode.D, KeyCode.RightArrow];

    // The drag delta is passed through the normalisation unchanged.
    private const float DeltaMin = 0f;
    private const float DeltaMax = 1f;

    private Transform? _targetTransform;
    private Vector3 _initialPos;
    private int _keysLeft;
    private int _keysRight;

    /// <summary>Smallest local x of the target.</summary>
    public static float LeftEdge => -Width / 2f;

    /// <summary>Largest local x of the target.</summary>
    public static float RightEdge => Width / 2f;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        foreach (var key in LeftKeys) InputManager.Subscribe(KeyEventType.KeyHold, key, HoldLeft, unregisterOnSceneUnload: true);
        foreach (var key in RightKeys) InputManager.Subscribe(KeyEventType.KeyHold, key, HoldRight, unregisterOnSceneUnload: true);
    }

    protected override void OnDestroy()
    {
        foreach (var key in LeftKeys) InputManager.Unsubscribe(KeyEventType.KeyHold, key, HoldLeft);
        foreach (var key in RightKeys) InputManager.Unsubscribe(KeyEventType.KeyHold, key, HoldRight);
    }

    private void HoldLeft() => _keysLeft++;

    private void HoldRight() => _keysRight++;

    /// <summary>Whether a steering key is held or the stick is pushed (keyboard and controller players start a level with it).</summary>
    public static bool IsSteeringHeld =>
        LeftKeys.Concat(RightKeys).Any(Input.GetKey) || InputManager.GetGamepadStick().X != 0f;

    /// <summary>Hands over the object to steer; its current local position is where <see cref="ResetControlData"/> puts it back.</summary>
    public void SetTargetControl(GameObject target)
    {
        _targetTransform = target.Transform;
        _initialPos = _targetTransform.LocalPosition;
    }

    /// <summary>Puts the target back to the local position it had when handed over.</summary>
    public void ResetControlData()
    {
        if (_targetTransform is null) throw new InvalidOperationException("No steering target was handed over.");
        _targetTransform.LocalPosition = _initialPos;
    }

    protected override void LateUpdate()
    {
        // Held keys are counted during the frame's updates; this frame's count is used once.
        var keys = Math.Sign(_keysRight) - Math.Sign(_keysLeft);
        _keysLeft = _keysRight = 0;
        if (GameStateManager.CurrentState != GameState.Game || PauseController.IsPaused) return;
        if (_targetTransform is null || _targetTransform.IsDestroyed) return;
        var position = _targetTransform.LocalPosition;
        var x = position.X;
        if (InputManager.IsTouching) x += InputManager.GetAxesDelta().X.NormalizedFloat(DeltaMin, DeltaMax) * Speed;
        var push = Math.Clamp(keys + InputManager.GetGamepadStick().X, -1f, 1f);
        if (!InputManager.IsTouching && push == 0f) return;
        x += push * KeySpeed * Time.DeltaTime;
        _targetTransform.LocalPosition = position with { X = Math.Clamp(x, LeftEdge, RightEdge) };
    }
}
