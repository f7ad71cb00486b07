/*
 * Checks when the first-run hints appear: while a level waits for its first touch, until it starts
 * or Enter is pressed, and not again once that is stored. ReadyLevel creates a UIManager and turns
 * its loading overlay off, which leaves the level waiting. LeaveLevel tears that down so that a
 * second level can be made in the same test, and the stored flag then decides whether the hints
 * return.
 */
using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.UI;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The first-run hints: over the first level while it waits for the first touch, once, stored, skippable.</summary>
public sealed class FirstRunHintsTests : MenuFixture
{
    /// <summary>A game scene's UI made ready for the first touch, as level generation leaves it.</summary>
    private (UIManager Ui, FirstRunHints Hints) ReadyLevel()
    {
        var ui = new GameObject("Game UI").AddComponent<UIManager>();
        Frames(1);
        // The frame before this lets the new UIManager start up, and the one after lets the hints
        // react to the overlay going away.
        ui.ToggleLoadingOverlay(false);
        Frames(1);
        return (ui, ui.GetComponent<FirstRunHints>()!);
    }

    private void LeaveLevel(UIManager ui)
    {
        ui.ToggleLoadingOverlay(true);
        EngineObject.Destroy(ui.GameObject);
        // The game scene's unload empties the managers' registry.
        ManagersGame.Clear();
        Frames(1);
    }

    [Fact]
    public void The_first_level_shows_the_hints_until_it_starts_and_no_later_level_shows_them()
    {
        BuildMenu(Songs("Cobalt Run"));
        FadeGameManager.Initialize();
        var (ui, hints) = ReadyLevel();
        Assert.True(hints.Showing);
        Assert.True(ui.tapToPlay!.ActiveInHierarchy);
        Assert.Equal(4, hints.layer!.GetComponentsInChildren<Chordway.Engine.UI.Text>().Count(t => t.GameObject.Name.StartsWith("Hint ")));

        SetState(GameState.Game);
        Assert.False(hints.Showing);
        Assert.True(SaveManager.Load(GameSaveKeys.FirstRunHintsShown, false));

        LeaveLevel(ui);
        // Reopening the store makes the flag come from what was saved, not from values still in
        // memory.
        ReopenStore();
        var (_, later) = ReadyLevel();
        Assert.False(later.Showing);
    }

    [Fact]
    public void A_level_left_before_it_started_shows_the_hints_again_and_enter_skips_them_without_starting()
    {
        BuildMenu(Songs("Cobalt Run"));
        FadeGameManager.Initialize();
        var (ui, hints) = ReadyLevel();
        LeaveLevel(ui);
        // Leaving without reaching GameState.Game must not use up the hints, so the flag is still
        // unset.
        Assert.False(SaveManager.Load(GameSaveKeys.FirstRunHintsShown, false));

        var (_, again) = ReadyLevel();
        Assert.True(again.Showing);
        PressKey(KeyCode.Return);
        Assert.False(again.Showing);
        // Enter only dismisses the hints; the level goes on waiting for its first touch.
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.True(SaveManager.Load(GameSaveKeys.FirstRunHintsShown, false));
    }
}
