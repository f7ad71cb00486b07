using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>
/// Fireworks at the finish: the effect on this object goes up as the ball nears the road's end, <see cref="leadSeconds"/>
/// before it, so the player sees the bursts over the finish before the won panel dims the view (and at the latest
/// when the level is complete). A loss in those last moments puts them out, ready for a continued run.
/// </summary>
public sealed class FireWorksController : Behaviour
{
    /// <summary>Seconds of road still to run when the fireworks go up.</summary>
    public float leadSeconds = 1.5f;

    private ParticleSystem? _effect;
    private bool _launched;

    /// <summary>Whether the fireworks have gone up in this run.</summary>
    public bool Launched => _launched;

    protected override void Awake() => _effect = GetComponent<ParticleSystem>();

    protected override void OnEnable() => GameStateManager.OnGameStateChange += HandleState;

    protected override void OnDisable() => GameStateManager.OnGameStateChange -= HandleState;

    protected override void Update()
    {
        if (_launched || GameStateManager.CurrentState != GameState.Game) return;
        if (SecondsOfRoadLeft() <= leadSeconds) Launch();
    }

    private static double SecondsOfRoadLeft()
    {
        var box = ManagersGame.Get<PlayerBoxController>();
        var road = ManagersGame.Get<RoadGenerator>();
        if (box is null || road?.RoadSpline is not { Length: > 0f } spline || road.roadSpeed <= 0f) return double.PositiveInfinity;
        return (1.0 - box.RoadProgress) * spline.Length / road.roadSpeed;
    }

    private void Launch()
    {
        _launched = true;
        _effect?.Play();
    }

    private void HandleState(GameState state)
    {
        switch (state)
        {
            case GameState.LevelComplete:
                if (!_launched) Launch();
                break;
            case GameState.Game:
                break;
            default:
                if (_launched) _effect?.Stop(clear: true);
                _launched = false;
                break;
        }
    }
}
