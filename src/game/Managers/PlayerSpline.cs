using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Helpers;
using Scripts.Interfaces;

namespace Scripts.Game.Managers;

/// <summary>Exposes a further spline of the game scene, on its own object, as <see cref="PlayerSplineTrack"/>.</summary>
public sealed class PlayerSpline : Behaviour, IManager
{
    private SplineComputer? _spline;

    /// <summary>The spline on this object.</summary>
    public SplineComputer? PlayerSplineTrack => _spline;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _spline = GetComponent<SplineComputer>();
    }
}
