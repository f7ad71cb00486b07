/*
 * Checks which screens the menu root shows for each game state, and how the game scene's UIManager
 * covers a level while it loads. Most tests build the menu with the fixture, change the state
 * through SetState, which also runs a frame, and read the active flags of the screens. The
 * UIManager tests work the other way round: ToggleLoadingOverlay is called and the game state is
 * among the results. Where a check follows a call with no frame in between, the effect has to be
 * immediate.
 */
using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.UI;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The menu UI root switching its screens with the game state, and the game scene's own small UI.</summary>
public sealed class ScreenTests : MenuFixture
{
    // Expected visibility after the change: true shown, false hidden, null unchanged.
    public static TheoryData<GameState, bool?, bool?, bool?, bool?, bool?> Table => new()
    {
        // state                    lost   won    songs  hud    stars
        { GameState.None,          null,  null,  null,  null,  null },
        { GameState.Menu,          false, false, null,  null,  false },
        { GameState.PreGame,       false, false, false, false, false },
        { GameState.Game,          null,  null,  null,  true,  false },
        { GameState.LevelComplete, null,  true,  null,  false, true },
        { GameState.LevelFailed,   true,  null,  null,  false, true },
    };

    /// <summary>
    /// Each row runs twice, with all screens shown and then all hidden beforehand. A null entry
    /// expects the starting value back, so a screen that is forced either way fails one of the
    /// passes. For Game, the lost panel must stay shown in the first pass and hidden in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_state_shows_and_hides_the_screens_of_its_row(GameState state, bool? lost, bool? won, bool? songs, bool? hud, bool? stars)
    {
        foreach (var startShown in new[] { true, false })
        {
            var menu = BuildMenu(Songs("Cobalt Run"));
            // Leave the first state somewhere else so the change to the row's state is a real one.
            SetState(state == GameState.None ? GameState.Menu : GameState.None);
            // Same order as the expected array below, since the two are compared by index.
            GameObject[] screens = [menu._lostUiPanel!.GameObject, menu._wonUiPanel!.GameObject, menu._songCategories!, menu._playModeUI!, menu.achievedStars!];
            foreach (var screen in screens) screen.SetActive(startShown);

            SetState(state);

            bool?[] expected = [lost, won, songs, hud, stars];
            for (var i = 0; i < screens.Length; i++)
                Assert.True((expected[i] ?? startShown) == screens[i].ActiveSelf,
                    $"{screens[i].Name} after {state} (all {(startShown ? "shown" : "hidden")} before)");

            // The root would outlive the pass and the state is static, so both are cleared, with a
            // frame for the destruction, before the second pass builds a new menu.
            EngineObject.Destroy(menu.GameObject);
            Frames(1);
            GameStateManager.ResetForTests();
        }
    }

    [Fact]
    public void The_menu_root_survives_scene_loads_and_sets_the_state_to_none_when_created()
    {
        // Starts from a state other than None, so that finding None afterwards proves that
        // building the menu set it.
        GameStateManager.CurrentState = GameState.LevelFailed;
        var menu = BuildMenu(Songs("Cobalt Run"));

        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Same(menu.GameObject, UIController.MenuUI);
        Assert.Same(World.Current.Scenes.DontDestroyOnLoadScene, menu.GameObject.Scene);
    }

    [Fact]
    public void The_stars_row_sits_420_units_down_on_every_win_and_at_its_place_on_every_loss()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        var stars = menu.achievedStars!;
        var start = stars.Transform.LocalPosition;
        // Computed once from the untouched position. Two wins in a row must both give 420, not
        // 840, and a loss must return to the start, so the offset may not pile up.
        var won = start + new Vector3(0f, 420f, 0f);

        foreach (var (state, expected) in new[]
        {
            (GameState.LevelComplete, won), (GameState.LevelFailed, start), (GameState.LevelComplete, won),
            (GameState.LevelComplete, won), (GameState.LevelFailed, start),
        })
        {
            // Passing through PreGame makes the repeated LevelComplete a real change of state.
            SetState(GameState.PreGame);
            SetState(state);
            Assert.Equal(expected, stars.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Starting_play_shows_the_current_song_in_the_hud()
    {
        var menu = BuildMenu(Songs("Aurora Engine", "Static Bloom"));
        // The click makes this the current song; it is the second in the list, so a HUD that
        // simply took the first would fail.
        Click(Entry("Static Bloom")._playButton!.GameObject);

        SetState(GameState.PreGame);
        SetState(GameState.Game);

        Assert.Equal("Static Bloom", menu.currentSong!.songName!.text);
        // The test's songs set only a name, yet the HUD still has a texture to show.
        Assert.NotNull(menu.currentSong.songSprite!.texture);
    }

    [Fact]
    public void The_categories_overlay_hides_itself_a_moment_after_the_level_is_ready()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        var overlay = menu.GetComponentInChildren<CategoriesOverlay>()!.GameObject;

        SetState(GameState.PreGame);
        // The overlay is still up at about 0.25 seconds and gone by 0.35, so the delay falls
        // between the two.
        Seconds(0.25);
        Assert.True(overlay.ActiveSelf);
        Seconds(0.1);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void The_score_text_follows_the_level_score()
    {
        var menu = BuildMenu(Songs("Cobalt Run"));
        SetState(GameState.Game);
        var text = Find(menu._playModeUI!, "Score").GetComponent<Chordway.Engine.UI.Text>()!;
        Assert.Equal("0", text.text);

        var scores = new GameObject("Score").AddComponent<ScoreManager>();
        // The increment is not reset between the calls, and together they give 3. No frame runs
        // before the text is read, so it must be updated as the score changes.
        scores.AddScore(resetIncrement: false);
        scores.AddScore(resetIncrement: false);

        Assert.Equal("3", text.text);
    }

    [Fact]
    public void The_game_scene_ui_covers_a_new_level_until_it_is_ready_then_asks_for_the_first_touch()
    {
        BuildMenu(Songs("Cobalt Run"));
        // Set up before the overlay is toggled, because hiding the overlay also starts a fade on
        // this manager's image.
        FadeGameManager.Initialize();
        var ui = new GameObject("Game UI").AddComponent<UIManager>();
        Frames(1);
        Assert.True(ui.loadingOverlay!.ActiveInHierarchy);
        Assert.False(ui.tapToPlay!.ActiveInHierarchy);
        Assert.Same(ui, ManagersGame.Get<UIManager>());

        // Hiding the overlay is what moves the state to PreGame; the test never sets it itself,
        // and the touch prompt appears with it.
        ui.ToggleLoadingOverlay(false);
        Frames(1);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.False(ui.loadingOverlay.ActiveSelf);
        Assert.True(ui.tapToPlay.ActiveInHierarchy);

        SetState(GameState.Game);
        Assert.False(ui.tapToPlay.ActiveSelf);

        // Covering the level again resets the state to None and hides the prompt within the call,
        // with no frame needed.
        ui.ToggleLoadingOverlay(true);
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.True(ui.loadingOverlay.ActiveSelf);
        Assert.False(ui.tapToPlay.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_loading_overlay_starts_a_fade_from_black()
    {
        FadeGameManager.Initialize();
        var ui = new GameObject("Game UI").AddComponent<UIManager>();
        Frames(1);
        // Loaded additively, so the UIManager's object stays in place for the toggle below.
        SceneManager.LoadScene(GameSceneIndex, LoadSceneMode.Additive);
        Frames(1);
        var fade = FadeGameManager.FadeImage!;
        // Two seconds let any running fade finish, so the image is known to be inactive before the
        // toggle.
        Seconds(2);
        Assert.False(fade.GameObject.ActiveSelf);

        ui.ToggleLoadingOverlay(false);

        Assert.True(fade.GameObject.ActiveSelf);
        // Read without running a frame, so the fade is caught at its fully opaque start.
        Assert.Equal(1f, fade.Alpha);
    }
}
