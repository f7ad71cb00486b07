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

    // The drag delta is passed through the normalisation unchanged.
    private const float DeltaMin = 0f;
    private const float DeltaMax = 1f;

    private Transform? _targetTransform;
    private Vector3 _initialPos;

    /// <summary>Smallest local x of the target.</summary>
    public static float LeftEdge => -Width / 2f;

    /// <summary>Largest local x of the target.</summary>
    public static float RightEdge => Width / 2f;

    protected override void Awake() => ManagersGame.Add(this);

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
        if (!InputManager.IsTouching || GameStateManager.CurrentState != GameState.Game || PauseController.IsPaused) return;
        if (_targetTransform is null || _targetTransform.IsDestroyed) return;
        var position = _targetTransform.LocalPosition;
        var delta = InputManager.GetAxesDelta().X.NormalizedFloat(DeltaMin, DeltaMax);
        var x = Math.Clamp(position.X + delta * Speed, LeftEdge, RightEdge);
        _targetTransform.LocalPosition = position with { X = x };
    }
}
