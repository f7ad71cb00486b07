using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI;

/// <summary>
/// The game scene's own small UI: the loading overlay that covers a level while it is built and the tap-to-play
/// hint shown while the level waits for the first touch. When the scene gives it no screens of its own it builds
/// the game's standard ones.
/// </summary>
public sealed class UIManager : Behaviour, IManager
{
    /// <summary>Shown while the level is built.</summary>
    public GameObject? loadingOverlay;

    /// <summary>Shown while the level waits for the first touch.</summary>
    public GameObject? tapToPlay;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        if (loadingOverlay is null && tapToPlay is null) GameSceneScreens.Build(this);
    }

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange -= HandleGameState;
        GameStateManager.OnGameStateChange += HandleGameState;
    }

    // A freshly loaded level stays covered until level generation hides the overlay.
    protected override void Start() => SetActive(loadingOverlay, true);

    protected override void OnDestroy() => GameStateManager.OnGameStateChange -= HandleGameState;

    /// <summary>
    /// Shows (true: the level is left or rebuilt, state <see cref="GameState.None"/>) or hides (false: the level is
    /// ready, state <see cref="GameState.PreGame"/>) the loading overlay; either way the screen fades in from black.
    /// </summary>
    public void ToggleLoadingOverlay(bool isActive)
    {
        SetActive(loadingOverlay, isActive);
        FadeGameManager.StartGameFade(FadeType.FadeOut);
        GameStateManager.CurrentState = isActive ? GameState.None : GameState.PreGame;
    }

    /// <summary>Shows or hides the tap-to-play hint.</summary>
    public void ToggleTapToPlay(bool isActive) => SetActive(tapToPlay, isActive);

    private void HandleGameState(GameState gameState) => SetActive(tapToPlay, gameState == GameState.PreGame);

    private static void SetActive(GameObject? go, bool active)
    {
        if (!EngineObject.IsNullOrDestroyed(go)) go!.SetActive(active);
    }
}
