/*
 * Drives a level from loading to the ways out of it, with simulated touches and key presses, and
 * checks the order and timing of the game states. LoadLevel begins the loading, UntilReady waits
 * for PreGame, and a touch or key after the short lock starts the run. States records the changes,
 * so tests clear it just before the action they examine. Restart and Home act after a delay, which
 * is why several tests run on for a while before looking at the scenes.
 */
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Game.Scenes;
using Scripts.UI;
using Scripts.UI.Pause;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The level's start-up timeline, the first touch, the debug keys and the ways out of a level.</summary>
public sealed class LevelFlowTests : PlayFixture
{
    // The developer keys below act only in developer mode; the first test checks a player's game.
    public LevelFlowTests() => DeveloperKeys.Enabled = true;

    private void Load() => LoadLevel(Song(40));

    [Fact]
    public void A_finger_held_from_the_start_starts_the_run_in_the_first_frame_after_the_lock()
    {
        // The finger goes down before the level exists and is never lifted, so the run must start
        // from a held touch and not from a new one.
        Touch(Centre);
        Load();
        double? ready = null, started = null;
        // Notes the real time of both changes, so the wait for readiness and the lock can be
        // measured separately.
        GameStateManager.OnGameStateChange += s =>
        {
            if (s == GameState.PreGame) ready = Time.RealElapsed;
            if (s == GameState.Game) started = Time.RealElapsed;
        };
        Until(() => started is not null, 300);

        // Nothing happened during the first second: the overlay hid at 1 s, then the lock held 0.3 s.
        Assert.Equal(new[] { GameState.PreGame, GameState.Game }, States);
        // The slack of 2.5 frames, about 42 ms, allows for changes that can only happen on a
        // frame.
        Assert.InRange(ready!.Value, LevelGenerator.ReadyDelay, LevelGenerator.ReadyDelay + 2.5 / 60);
        var locked = started!.Value - ready.Value;
        Assert.InRange(locked, GameScreenManager.FirstTouchLockSeconds, GameScreenManager.FirstTouchLockSeconds + 1.5 / 60);
    }

    [Fact]
    public void A_touch_during_loading_and_a_short_tap_during_the_lock_do_nothing()
    {
        Load();
        // This touch begins and ends while the level is still loading, half a second into the
        // one-second wait.
        Touch(Centre);
        Seconds(0.5);
        Lift();
        UntilReady();
        Seconds(0.1);
        // The tap lasts from 0.1 s to 0.2 s after readiness, inside the 0.3 s lock. The second
        // that follows shows it was not kept for later.
        Touch(Centre);
        Seconds(0.1);
        Lift();
        Seconds(1.0);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.False(Music.IsPlaying);

        Touch(Centre);
        Frames(2);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Without_developer_mode_the_keys_R_H_and_S_do_nothing_and_P_is_the_pause()
    {
        // Undoes what the constructor switched on, so the keys are tried as a player would have
        // them.
        DeveloperKeys.Enabled = false;
        Load();
        StartRun();
        var player = Player;
        var burst = Get<ParticleController>().collectParticleBox!;
        // Drops the changes made by loading and starting, so an empty list means that the keys
        // caused none.
        States.Clear();

        foreach (var key in new[] { KeyCode.R, KeyCode.H, KeyCode.S }) PressKey(key);
        Seconds(0.5);

        Assert.Empty(States);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.Same(player, Player);
        Assert.False(burst.IsPlaying);
        PressKey(KeyCode.P);
        Assert.True(PauseController.IsPaused);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.LeftArrow)]
    public void A_keyboard_player_starts_the_run_with_space_enter_or_a_steering_key_after_the_lock(KeyCode key)
    {
        Load();
        UntilReady();
        PressKey(key);
        // The first press falls inside the lock and must be ignored; the same key works once the
        // lock has passed.
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Seconds(GameScreenManager.FirstTouchLockSeconds);
        PressKey(key);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }

    [Fact]
    public void Key_P_switches_between_the_menu_state_and_waiting_for_the_first_touch()
    {
        Load();
        UntilReady();
        PressKey(KeyCode.P);
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        PressKey(KeyCode.P);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
    }

    [Fact]
    public void Key_R_reloads_the_level_behind_the_overlay_and_it_becomes_ready_again()
    {
        Load();
        StartRun();
        Lift();
        var before = Player;
        // Set to a value other than zero, so the check below can see that the restart resets it.
        LostUIPanel.Count = 1;
        States.Clear();
        PressKey(KeyCode.R);
        // Leaving passes through PreGame to None at once; the last PreGame comes only when the new
        // level is ready.
        Assert.Equal(new[] { GameState.PreGame, GameState.None }, States);
        Assert.Equal(0, LostUIPanel.Count);

        Until(() => GameStateManager.CurrentState == GameState.PreGame, 200);
        Assert.Equal(new[] { GameState.PreGame, GameState.None, GameState.PreGame }, States);
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, Player);
        // Exactly one player may remain, so the old scene must be gone and not merely joined by
        // the new one.
        Assert.Single(World.Current.Scenes.FindObjectsOfType<PlayerController>());
    }

    [Fact]
    public void Key_H_leaves_the_level_for_a_new_menu_and_drops_the_menu_root()
    {
        Load();
        var menuRoot = new GameObject("Menu UI Root");
        // Kept across scene loads, so a scene change alone would not remove it; leaving for the
        // menu has to destroy it.
        EngineObject.DontDestroyOnLoad(menuRoot);
        UIController.MenuUI = menuRoot;
        StartRun();
        States.Clear();
        PressKey(KeyCode.H);
        Assert.Equal(new[] { GameState.PreGame, GameState.None }, States);
        Seconds(0.5);
        Assert.True(menuRoot.IsDestroyed);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameScenes.Game));
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(GameScenes.Menu));
        Assert.Empty(World.Current.Scenes.FindObjectsOfType<PlayerController>());
    }

    [Fact]
    public void Leaving_during_loading_stops_the_old_level_from_finishing_its_build()
    {
        Load();
        // Leaves 0.05 s into the loading, while the old level's build is still waiting.
        Seconds(0.05);
        States.Clear();
        LevelManager.Restart();
        var reloaded = false;
        SceneManager.SceneLoaded += (_, _) => reloaded = true;
        Until(() => reloaded, 100);
        var reloadedAt = Time.RealElapsed;
        double? readyAt = null;
        // Stays null until the first PreGame and then keeps that time. It is subscribed after the
        // reload, so the PreGame sent on leaving is not mistaken for readiness.
        GameStateManager.OnGameStateChange += s => readyAt ??= s == GameState.PreGame ? Time.RealElapsed : null;
        // Long enough for an old build that was still running to announce itself as an extra
        // PreGame.
        Seconds(2.0);
        // Only the reloaded level announces that it is ready, a full second after it was loaded.
        Assert.Equal(new[] { GameState.PreGame, GameState.None, GameState.PreGame }, States);
        Assert.True(readyAt - reloadedAt >= LevelGenerator.ReadyDelay - 1e-6, $"ready {readyAt - reloadedAt:0.000} s after the reload");
    }

    [Fact]
    public void Home_then_restart_within_the_delay_carries_out_only_the_restart()
    {
        Load();
        var menuRoot = new GameObject("Menu UI Root");
        EngineObject.DontDestroyOnLoad(menuRoot);
        UIController.MenuUI = menuRoot;
        StartRun();
        var loads = new List<int>();
        // Records each scene load, so a menu loaded and then replaced would still show up.
        SceneManager.SceneLoaded += (scene, _) => loads.Add(scene.BuildIndex);

        PressKey(KeyCode.H);
        PressKey(KeyCode.R);
        Seconds(1.0);

        Assert.Equal(new[] { GameScenes.Game }, loads);
        // The menu root is dropped only when Home is carried out, so its survival shows that the
        // restart cancelled it.
        Assert.False(menuRoot.IsDestroyed);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(GameScenes.Game));
    }
}
