using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI;

/// <summary>
/// The game scene's own small UI: the loading overlay that covers a level while it is built and the tap-to-play
/// hint. This version carries only the state changes of the overlay; the screens themselves come with the UI.
/// </summary>
public sealed class UIManager : Behaviour, IManager
{
    /// <summary>Shown while the level is built (none until the UI provides it).</summary>
    public GameObject? loadingOverlay;

    /// <summary>Shown while the level waits for the first touch (none until the UI provides it).</summary>
    public GameObject? tapToPlay;

    protected override void Awake() => ManagersGame.Add(this);

    /// <summary>
    /// Shows (true) or hides (false) the loading overlay. Showing means the level is being left or rebuilt: the state
    /// becomes <see cref="GameState.None"/>; hiding means the level is ready: the state becomes
    /// <see cref="GameState.PreGame"/>.
    /// </summary>
    public void ToggleLoadingOverlay(bool isActive)
    {
        loadingOverlay?.SetActive(isActive);
        GameStateManager.CurrentState = isActive ? GameState.None : GameState.PreGame;
    }

    /// <summary>Shows or hides the tap-to-play hint.</summary>
    public void ToggleTapToPlay(bool isActive) => tapToPlay?.SetActive(isActive);
}
