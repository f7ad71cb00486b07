using Chordway.Engine;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>Fireworks at the finish: the effect on this object plays when the level is complete.</summary>
public sealed class FireWorksController : Behaviour
{
    private ParticleSystem? _effect;

    protected override void Awake() => _effect = GetComponent<ParticleSystem>();

    protected override void OnEnable() => GameStateManager.OnGameStateChange += HandleState;

    protected override void OnDisable() => GameStateManager.OnGameStateChange -= HandleState;

    private void HandleState(GameState state)
    {
        if (state == GameState.LevelComplete) _effect?.Play();
    }
}
