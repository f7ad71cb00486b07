/*
 * Drives the pause button through one run: hidden while the state is PreGame, clickable in Game,
 * where the click reaches the PauseController created beforehand.
 */
using Chordway.Engine;
using Scripts.UI.Pause;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The HUD's pause button, clicked with the mouse during a run.</summary>
public sealed class HudPauseButtonTests : MenuFixture
{
    [Fact]
    public void The_hud_pause_button_pauses_the_run_and_is_out_of_reach_before_it()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        var pause = new GameObject("Pause").AddComponent<PauseController>();
        var button = Find(menu.GameObject, HudPauseButton.Name);
        SetState(GameState.PreGame);
        Assert.False(button.ActiveInHierarchy);

        SetState(GameState.Game);
        Click(button);

        Assert.Equal(PauseController.Phase.Paused, pause.State);
        Assert.True(pause.Screen!.IsMenuShown);
        // The pause lives in the time scale and the controller's phase; the game state stays Game
        // throughout.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }
}
