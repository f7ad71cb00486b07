using Chordway.Engine;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI;

/// <summary>
/// The song screen's backdrop: it keeps the screen covered between picking a song and the level being ready, and
/// hides itself 0.3 s after the state becomes <see cref="GameState.PreGame"/>.
/// </summary>
public sealed class CategoriesOverlay : Behaviour
{
    /// <summary>Seconds (real time) between the level becoming ready and the overlay hiding.</summary>
    public const float HideDelay = 0.3f;

    private DelayedCall? _hide;

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange -= HandleState;
        GameStateManager.OnGameStateChange += HandleState;
    }

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= HandleState;
        _hide?.Kill();
    }

    private void HandleState(GameState gameState)
    {
        if (gameState != GameState.PreGame) return;
        _hide?.Kill();
        _hide = DelayedCalls.After(HideDelay, () =>
        {
            if (!IsDestroyed) GameObject.SetActive(false);
        });
    }
}
