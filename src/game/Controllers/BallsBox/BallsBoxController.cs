using System.Collections;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Scripts.Game.Controllers.BallsBox;

/// <summary>
/// A pooled box of three balls, one per lane. Its content pops up in the lanes that hold a ball; swinging balls
/// move sideways back and forth while the game runs, and the balls can shake when the ball crashes into one.
/// </summary>
public sealed class BallsBoxController : CollectibleBoxController, IPoolable
{
    /// <summary>Sideways swing of a moving ball, from its lane.</summary>
    public static readonly Vector3 SwingOffset = new(-4f, 0f, 0f);

    /// <summary>Seconds of one swing from the lane to the far side.</summary>
    public const float SwingSeconds = 2f;

    /// <summary>Seconds between the shakes of two neighbouring balls.</summary>
    public const float ShakeStagger = 0.1f;

    /// <summary>The balls, index = lane 0, 1, 2; their positions across the road are set in the template.</summary>
    public List<BallController> balls = new();

    private Tween? _moveHor;

    /// <inheritdoc />
    public Component? OriginalTemplate { get; set; }

    /// <summary>The balls by lane (the template's ball children in order when the list was left empty).</summary>
    public IReadOnlyList<BallController> Balls
    {
        get
        {
            if (balls.Count == 0)
                foreach (var child in Transform.Children)
                    if (child.GameObject.GetComponent<BallController>() is { } ball) balls.Add(ball);
            return balls;
        }
    }

    /// <summary>The sideways swing, while one runs.</summary>
    public Tween? SwingTween => _moveHor;

    protected override void OnEnable() => GameStateManager.OnGameStateChange += ApplyGameState;

    protected override void OnDisable()
    {
        // The list keeps its do-nothing member, so taking this one out never leaves it empty.
        GameStateManager.OnGameStateChange = (GameStateManager.OnGameStateChange - ApplyGameState)!;
        _moveHor?.Kill();
        _moveHor = null;
    }

    protected override void InitBehaviour()
    {
        foreach (var ball in Balls) ball.Hide();
    }

    protected override void SpawnChildren()
    {
        if (CollectibleData is not BallsBoxData data) return;
        var lanes = Balls;
        for (var lane = 0; lane < data.MaterialIndexSequence.Length && lane < lanes.Count; lane++)
        {
            var colour = data.MaterialIndexSequence[lane];
            if (colour == BallsBoxData.NoBall) continue;
            var ball = lanes[lane];
            ball.Init(colour);
            if (!data.MoveOnXAxis) continue;
            _moveHor?.Kill();
            _moveHor = ball.Transform.LocalMoveBy(SwingOffset, SwingSeconds)
                .SetEase(Ease.InSine)
                .SetLoops(-1, LoopType.Yoyo)
                .Pause();
            ApplyGameState(GameStateManager.CurrentState);
        }
    }

    /// <summary>Shakes every ball in lane order, one after the other (a frame routine).</summary>
    public IEnumerator ShakeBalls()
    {
        foreach (var ball in Balls)
        {
            ball.Shake();
            yield return new WaitForSeconds(ShakeStagger);
        }
    }

    // The swing runs only while the game runs.
    private void ApplyGameState(GameState state)
    {
        if (_moveHor is null) return;
        if (state == GameState.Game) _moveHor.Play();
        else _moveHor.Pause();
    }
}
