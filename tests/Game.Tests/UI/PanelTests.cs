/*
 * Plays short runs by setting the game state by hand and checks how the end panels and the
 * vibration switches respond. Tests about a finished run begin with StartRun, move on to
 * LevelFailed or LevelComplete and press the panel's buttons through the fixture's Click. The game
 * state, the attempt count in LostUIPanel and the vibration setting are static, so they carry over
 * from one step of a test to the next. Scene loads and title growth take time, so those checks
 * first let some game seconds pass.
 */
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The end-of-run panels, their buttons, the vibration switch and the pop-in of their titles.</summary>
public sealed class PanelTests : MenuFixture
{
    /// <summary>
    /// Picks the song through its entry, then sets PreGame and Game itself, because the fixture's
    /// game scene only counts loads and moves no state.
    /// </summary>
    private UIController StartRun()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        Click(Entry("Cobalt Run")._playButton!.GameObject);
        Seconds(0.6);
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        return menu;
    }

    private static GameObject ContinueButton(UIController menu) => menu._lostUiPanel!.continueButton!;

    [Fact]
    public void Continue_is_offered_on_the_first_loss_only_until_a_restart_resets_the_attempt()
    {
        var menu = StartRun();

        SetState(GameState.LevelFailed);
        Assert.True(ContinueButton(menu).ActiveInHierarchy);

        Click(ContinueButton(menu));
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.False(menu._lostUiPanel!.GameObject.ActiveSelf);
        SetState(GameState.Game);
        SetState(GameState.LevelFailed);
        // The panel is up again here, so the inactive button below was switched off itself and not
        // merely hidden with its parent.
        Assert.True(menu._lostUiPanel.GameObject.ActiveInHierarchy);
        Assert.False(ContinueButton(menu).ActiveSelf);

        Click(Find(menu._lostUiPanel.GameObject, "Restart Button"));
        // The count drops to 0 on the click itself, before the reload has had time to run; that is
        // what lets the next loss offer Continue again.
        Assert.Equal(0, LostUIPanel.Count);
        Seconds(0.5);
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        SetState(GameState.LevelFailed);
        Assert.True(ContinueButton(menu).ActiveInHierarchy);
    }

    [Fact]
    public void Restart_reloads_the_game_scene_behind_the_loading_state()
    {
        var menu = StartRun();
        SetState(GameState.LevelFailed);
        // Picking the song may already have loaded the scene, so the restart is measured against
        // this count and not against zero.
        var loadsBefore = GameSceneLoads;
        var states = new List<GameState>();
        // Subscribed after the loss, so the first recorded state is the one the restart sets.
        GameStateManager.OnGameStateChange += states.Add;

        Click(Find(menu._lostUiPanel!.GameObject, "Restart Button"));
        Seconds(0.5);

        Assert.Equal(GameState.PreGame, states[0]);
        Assert.Equal(loadsBefore + 1, GameSceneLoads);
        // Restart keeps the menu root, whereas Home destroys it.
        Assert.False(menu.IsDestroyed);
    }

    [Fact]
    public void Home_from_the_won_panel_destroys_the_menu_root_and_loads_the_menu_scene()
    {
        var menuLoads = 0;
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => menuLoads++));
        var menu = StartRun();
        SetState(GameState.LevelComplete);

        Click(Find(menu._wonUiPanel!.GameObject, "Home Button"));
        Seconds(0.5);

        Assert.True(menu.IsDestroyed);
        Assert.Null(UIController.MenuUI);
        Assert.Equal(1, menuLoads);
        Assert.Equal(0, LostUIPanel.Count);
    }

    [Fact]
    public void The_vibration_switch_turns_vibration_off_and_on_and_shows_its_marker_while_off()
    {
        // Must be set before the menu is built, since without a device the switches stay hidden
        // and could not be clicked.
        Haptics.HasDevice = true;
        var menu = BuildMenu(Songs("Cobalt Run"));
        var button = menu._songCategories!.GetComponentInChildren<VibrationsButton>()!.GameObject;
        var marker = button.Transform.GetChild(0).GameObject;
        Assert.True(VibrationManager.CanVibrate);
        Assert.False(marker.ActiveSelf);

        Click(button);
        Assert.False(VibrationManager.CanVibrate);
        // The default passed is true, so reading false proves the click wrote to the store.
        Assert.False(SaveManager.Load("TMP_V", true));
        Assert.True(marker.ActiveSelf);

        Click(button);
        Assert.True(VibrationManager.CanVibrate);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void With_vibration_stored_off_the_marker_shows_from_the_start()
    {
        Haptics.HasDevice = true;
        // Order matters: the value is stored, Initialize then runs over it, and only after that is
        // the menu built.
        SaveManager.Save("TMP_V", false);
        VibrationManager.Initialize();
        var menu = BuildMenu(Songs("Cobalt Run"));

        var button = menu._songCategories!.GetComponentInChildren<VibrationsButton>()!;
        Assert.True(button.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_device_that_vibrates_no_vibration_switch_is_shown_on_any_screen()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        var switches = menu.GetComponentsInChildren<VibrationsButton>(includeInactive: true);
        Assert.Equal(3, switches.Count);
        // Neither state hides the other's panel, so both are up by the final check and a hidden
        // parent cannot explain an invisible switch there.
        SetState(GameState.LevelFailed);
        SetState(GameState.LevelComplete);
        Assert.All(switches, s => Assert.False(s.GameObject.ActiveInHierarchy, $"{s.GameObject.Name} shown"));
    }

    [Fact]
    public void A_panel_title_waits_on_its_first_showing_then_grows_and_later_showings_grow_at_once()
    {
        var menu = StartRun();
        var title = Find(menu._lostUiPanel!.GameObject, "Title").Transform;

        SetState(GameState.LevelFailed);
        // First showing: still at zero after 2.3 seconds, full size by about 3.7, then kept
        // between 1 and 1.1.
        Seconds(2.3);
        Assert.Equal(0f, title.LocalScale.X);
        Seconds(1.4);
        Assert.Equal(1f, title.LocalScale.X, 2);
        Seconds(3);
        Assert.InRange(title.LocalScale.X, 1f, 1.1001f);

        Click(ContinueButton(menu));
        Assert.Equal(0f, title.LocalScale.X);
        SetState(GameState.Game);
        SetState(GameState.LevelFailed);
        Seconds(0.5);
        // Half a second would still fall inside the first showing's wait, so a scale of 0.3 or
        // more shows that the wait was skipped.
        Assert.InRange(title.LocalScale.X, 0.3f, 1f);
    }

    [Fact]
    public void The_lost_panel_buttons_are_laid_out_inside_its_card_without_overlapping()
    {
        var menu = StartRun();
        SetState(GameState.LevelFailed);
        Frames(1);
        var card = Find(menu._lostUiPanel!.GameObject, "Card").GetRect().GetWindowRect();
        var rects = new[] { "Continue Button", "Restart Button", "Home Button" }
            .Select(n => Find(menu._lostUiPanel.GameObject, n).GetRect().GetWindowRect()).ToArray();

        // A button lies inside the card when cutting it to the card leaves it unchanged.
        foreach (var r in rects) Assert.True(card.Intersect(r) == r, $"{r} outside {card}");
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.True(rects[i].Intersect(rects[j]).IsEmpty, $"{rects[i]} overlaps {rects[j]}");
    }
}
