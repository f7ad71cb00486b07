using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers;

/// <summary>
/// Owns the short finish section that the ball runs onto at the road's end, authored around the origin, and the
/// fireworks; both are moved to the road's end once the road is built.
/// </summary>
public sealed class FinishSplineController : Behaviour, IManager
{
    // The finish sits a hair below the road so the two surfaces do not flicker where they meet.
    private static readonly Vector3 FinishDrop = new(0f, -0.01f, 0f);
    // High over the finish stretch, so the bursts stand against the sky where the camera looks.
    private static readonly Vector3 FireworksAhead = new(0f, 9f, 24f);

    /// <summary>Fireworks shown at the finish.</summary>
    public GameObject? finishFireworks;

    /// <summary>
    /// The finish stretch's surface is drawn only while the ball is within this distance of the stretch's start
    /// (about where the fog ends, seen from the camera behind the ball): further off the fog would paint it wholly in its own colour, a dark bar against the
    /// glowing horizon of the backdrop.
    /// </summary>
    public float revealDistance = float.PositiveInfinity;

    private SplineComputer? _spline;
    private Renderer? _surface;
    private Transform? _ball;

    /// <summary>The finish section's spline, on the same object.</summary>
    public SplineComputer? FinishSpline => _spline;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _spline = GetComponent<SplineComputer>();
    }

    // After the frame's moves, so the surface goes with the ball's place of this frame.
    protected override void LateUpdate()
    {
        _surface ??= GetComponent<Renderer>();
        _ball ??= ManagersGame.Get<PlayerController>()?.Transform;
        if (_surface is null || _spline is null || _ball is null) return;
        _surface.visible = Vector3.Distance(_ball.Position, _spline.EvaluatePosition(0.0)) <= revealDistance;
    }

    /// <summary>Moves the finish section (each point with its handles) and the fireworks by <paramref name="offset"/>.</summary>
    public void SetPosition(Vector3 offset)
    {
        if (_spline is not null)
        {
            var points = _spline.GetPoints(SpaceMode.World);
            for (var i = 0; i < points.Length; i++) points[i].SetPosition(points[i].position + offset + FinishDrop);
            _spline.SetPoints(points, SpaceMode.World);
        }
        if (finishFireworks is not null) finishFireworks.Transform.Position = offset + FireworksAhead;
    }
}
