using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Scenes;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Managers;

/// <summary>The three ways out of a finished or lost run: continue, restart and home.</summary>
public static class LevelManager
{
    /// <summary>Seconds between showing the loading overlay and reloading or leaving the level.</summary>
    public const float SceneChangeDelay = 0.4f;

    // The one scene change waiting for its delay: a later restart or home replaces it, so two quick presses never
    // stack a reload on top of a return to the menu.
    private static DelayedCall? pendingSceneChange;

    private static void ScheduleSceneChange(Action change)
    {
        pendingSceneChange?.Kill();
        pendingSceneChange = DelayedCalls.After(SceneChangeDelay, () =>
        {
            pendingSceneChange = null;
            change();
        });
    }

    /// <summary>Another try at the stretch where the run was lost; the scene stays.</summary>
    public static void Continue()
    {
        GameStateManager.CurrentState = GameState.PreGame;
        ManagersGame.Get<PlayerController>()?.ContinueGame();
    }

    /// <summary>Builds the level anew: the game scene is unloaded and loaded again behind the loading overlay.</summary>
    public static void Restart()
    {
        GameStateManager.CurrentState = GameState.PreGame;
        ManagersGame.Get<UIManager>()?.ToggleLoadingOverlay(true);
        ScheduleSceneChange(() =>
        {
            // Queued in order: the old scene's unload (which clears the registry) completes before the new one loads.
            SceneManager.UnloadSceneAsync(GameScenes.Game);
            SceneManager.LoadSceneAsync(GameScenes.Game, LoadSceneMode.Additive);
        });
        LostUIPanel.Count = 0;
    }

    /// <summary>Leaves the level for a freshly built menu.</summary>
    public static void GoToHome()
    {
        GameStateManager.CurrentState = GameState.PreGame;
        ManagersGame.Get<UIManager>()?.ToggleLoadingOverlay(true);
        ScheduleSceneChange(() =>
        {
            if (UIController.MenuUI is { } menu) EngineObject.Destroy(menu);
            SceneManager.LoadScene(GameScenes.Menu);
        });
        LostUIPanel.Count = 0;
    }
}
