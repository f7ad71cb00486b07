using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>The ball's effects: sparks while it rolls, a burst for every collected ball and two bursts when the run is lost.</summary>
public sealed class ParticleController : Behaviour, IManager
{
    /// <summary>Real seconds between clearing and replaying the collect burst.</summary>
    public const float CollectReplayDelay = 0.01f;

    /// <summary>Real seconds between the death burst and the post-death burst.</summary>
    public const float PostDeathDelay = 0.1f;

    /// <summary>Continuous sparks around the ball.</summary>
    public ParticleSystem? sparks;

    /// <summary>Burst when a ball is collected.</summary>
    public ParticleSystem? collectParticleBox;

    /// <summary>Burst when the run is lost.</summary>
    public ParticleSystem? deathParticleBox;

    /// <summary>Second burst shortly after the run is lost.</summary>
    public ParticleSystem? postDeathParticleBox;

    /// <summary>Effects whose colour follows the ball's colour.</summary>
    public List<ParticleSystem> collectParticleSystems = new();

    private ColorsManager? _colorsManager;

    protected override void Awake() => ManagersGame.Add(this);

    protected override void OnEnable() => GameStateManager.OnGameStateChange += SetParticlesBehaviour;

    protected override void OnDestroy() => GameStateManager.OnGameStateChange -= SetParticlesBehaviour;

    protected override void Start() => _colorsManager = ManagersGame.Get<ColorsManager>();

    /// <summary>Replays the collect burst from its start.</summary>
    public void PlayCollectibleParticles()
    {
        if (collectParticleBox is not { } burst) return;
        if (burst.IsPlaying) burst.Clear();
        DelayedCalls.After(CollectReplayDelay, () =>
        {
            if (!burst.IsDestroyed) burst.Play();
        });
    }

    /// <summary>Gives every colour-following effect the start colour of a colour index.</summary>
    public void SetParticleColors(int colorIndex)
    {
        _colorsManager ??= ManagersGame.Get<ColorsManager>();
        if (_colorsManager is null) return;
        foreach (var effect in collectParticleSystems) _colorsManager.SetParticleSystemColor(effect, colorIndex);
    }

    /// <summary>The death burst now and the post-death burst a moment later.</summary>
    public void PlayDeathParticles()
    {
        deathParticleBox?.Play();
        if (postDeathParticleBox is not { } after) return;
        DelayedCalls.After(PostDeathDelay, () =>
        {
            if (!after.IsDestroyed) after.Play();
        });
    }

    private void SetParticlesBehaviour(GameState state)
    {
        switch (state)
        {
            case GameState.Menu: sparks?.Pause(); break;
            case GameState.Game: sparks?.Play(); break;
            case GameState.LevelComplete: sparks?.Stop(); break;
            case GameState.LevelFailed:
                PlayDeathParticles();
                sparks?.Stop();
                break;
        }
    }
}
