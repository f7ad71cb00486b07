/*
 * Pauses a run by key, focus loss or direct call and checks that ball, song and game time stop
 * together and start again after a count-in. Playing brings up a run with the finger lifted, and
 * most tests then press Escape. PauseController moves from Running to Paused, to CountingDown and
 * back to Running, while its screen shows the menu or the count. Game time has scale zero during a
 * pause, so waits there go through RealSeconds. Two tests check the count-in arithmetic alone,
 * without a level.
 */
using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.UI;
using Scripts.Game.Scenes;
using Scripts.UI.Pause;
using Scripts.UI.Settings;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>Pausing a run, the pause screen's four ways on, the count-in, and what may not be paused.</summary>
public sealed class PauseTests : PlayFixture
{
    private readonly UITestDriver _driver;

    /// <summary>
    /// The debug check is static and one test replaces it. xUnit builds a new instance for each
    /// test, so setting it here gives each one P as the pause key again.
    /// </summary>
    public PauseTests()
    {
        _driver = new UITestDriver(Host);
        PauseController.IsDebugMode = () => false;
    }

    /// <summary>
    /// Looked up anew at each use, because the controller changes with the scene: a restart brings
    /// another and going home leaves none.
    /// </summary>
    private static PauseController Pause => PauseController.Current ?? throw new InvalidOperationException("no pause controller");
    private static PauseScreen Screen => Pause.Screen!;

    /// <summary>A run under way for a second, the finger lifted.</summary>
    private void Playing()
    {
        LoadLevel(Song(60));
        StartRun();
        Lift();
        Seconds(1.0);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (game time stands still while paused).</summary>
    private void RealSeconds(double seconds)
    {
        // The end is fixed in real time and the loop still steps frames; the 1e-9 keeps rounding
        // from costing an extra frame.
        var end = Time.RealElapsed + seconds;
        Until(() => Time.RealElapsed >= end - 1e-9, 10_000);
    }

    private void Click(Button? button) => _driver.ClickOn(button!.GameObject);

    [Fact]
    public void Escape_freezes_the_run_at_its_sample_and_resume_counts_in_before_ball_and_song_go_on_together()
    {
        Playing();
        PressKey(KeyCode.Escape);
        // Taken after the pause has begun, so these are the frozen values, which two real seconds
        // must not move.
        var sample = Music.PlaybackSample;
        var percent = Follower.Percent;

        Assert.Equal(PauseController.Phase.Paused, Pause.State);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Music.IsPlaying);
        Assert.True(Screen.IsMenuShown);
        RealSeconds(2.0);
        Assert.Equal(sample, Music.PlaybackSample);
        Assert.Equal(percent, Follower.Percent);

        Click(Screen.ResumeButton);
        var countdown = Pause.Countdown;
        var numbers = new List<int>();
        var resumedAfter = 0.0;
        var start = Time.RealElapsed;
        // Steps one frame at a time until the song sounds, giving up after five seconds so that a
        // resume that never comes fails instead of hanging.
        while (!Music.IsPlaying && Time.RealElapsed - start < 5)
        {
            // Adds a number only when it differs from the last one, so the many frames that show 3
            // leave a single entry.
            if (numbers.Count == 0 || numbers[^1] != Screen.ShownNumber) numbers.Add(Screen.ShownNumber);
            Frames(1);
            resumedAfter = Time.RealElapsed - start;
        }

        Assert.Equal(new[] { 3, 2, 1 }, numbers);
        // Play may begin no earlier than the full count-in and at most two frames, about 33 ms,
        // after it.
        Assert.InRange(resumedAfter, countdown.Length - 1e-6, countdown.Length + 2.0 / 60);
        Assert.Equal(PauseController.Phase.Running, Pause.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Screen.GameObject.ActiveSelf);
        Seconds(1.0);
        // Ball and song left the pause from the same place and keep time with each other.
        var gap = Music.PlaybackSeconds - Follower.Percent * Follower.followDuration;
        // Compared in song time a second after resuming; the limit of 1.5 frames is 25 ms.
        Assert.True(Math.Abs(gap) < 1.5 / 60, $"ball and song {gap * 1000:0.0} ms apart after the pause");
        Assert.True(Music.PlaybackSample > sample);
    }

    [Fact]
    public void Count_in_ticks_on_the_songs_beat_from_where_it_was_paused()
    {
        var timing = new MusicTiming { sampleRate = 1000, tempoSections = { new TempoSection { startSample = 0, samplesPerBeat = 500 } } };
        // Paused 0.2 s into a beat of 0.5 s: the next beat was 0.3 s away.
        var count = PauseCountdown.For(timing, 1.2);
        Assert.Equal(0.5, count.Step, 6);
        Assert.Equal(0.3, count.Lead, 6);
        // Three steps of 0.5 s. The ticks fall at 0.3, 0.8 and 1.3 s, and the remaining 0.2 s
        // leads back to the place of the pause.
        Assert.Equal(1.5, count.Length, 6);
        Assert.Equal(new[] { 0, 1, 2, 3, 3 }, new[] { 0.29, 0.3, 0.8, 1.3, 1.49 }.Select(count.TicksPassed));
        // The first tick does not lower the number: 3 stands before it and after it, the second
        // tick brings 2 and the third brings 1.
        Assert.Equal(new[] { 3, 3, 2, 1 }, new[] { 0.0, 0.3, 0.8, 1.3 }.Select(count.NumberAt));
    }

    /// <summary>
    /// At 1000 samples a second, 150 samples make a beat of 0.15 s, too quick to count, so four
    /// beats give 0.6 s. A beat of 1.5 s is halved to 0.75 s. Zero samples per beat gives no tempo
    /// and falls back to the default step.
    /// </summary>
    [Theory]
    [InlineData(500, 0.5)]   // 120 a minute: on the beat
    [InlineData(150, 0.6)]   // 400 a minute: every fourth beat
    [InlineData(1500, 0.75)] // 40 a minute: on the half beat
    [InlineData(0, PauseCountdown.DefaultStep)]
    public void Count_in_step_follows_the_tempo_within_a_comfortable_range(double samplesPerBeat, double step)
    {
        var timing = new MusicTiming { sampleRate = 1000, tempoSections = { new TempoSection { samplesPerBeat = samplesPerBeat } } };
        Assert.Equal(step, PauseCountdown.For(timing, 0).Step, 6);
        // A song without timing data gets the same default.
        Assert.Equal(PauseCountdown.DefaultStep, PauseCountdown.For(null, 3).Step, 6);
    }

    [Theory]
    [InlineData(GameState.PreGame)]
    [InlineData(GameState.LevelFailed)]
    [InlineData(GameState.LevelComplete)]
    [InlineData(GameState.Menu)]
    public void Nothing_pauses_outside_a_run_under_way(GameState state)
    {
        LoadLevel(Song(60));
        UntilReady();
        // PreGame is where a ready level already stands. The other states are set by hand on a
        // started run, which saves playing to a loss or a finish.
        if (state != GameState.PreGame)
        {
            StartRun();
            Lift();
            GameStateManager.CurrentState = state;
            Frames(1);
        }

        // Tries each way into a pause in turn: both keys, the loss of focus and a direct call.
        // None may change the phase, the time scale or the game state.
        PressKey(KeyCode.Escape);
        PressKey(KeyCode.P);
        Application.SetFocus(false);
        Frames(1);
        Application.SetFocus(true);
        Pause.Pause();
        Frames(1);

        Assert.Equal(PauseController.Phase.Running, Pause.State);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(state, GameStateManager.CurrentState);
    }

    [Fact]
    public void Focus_loss_and_P_pause_and_P_resumes_but_in_debug_mode_P_is_the_developers()
    {
        Playing();
        Application.SetFocus(false);
        Frames(1);
        Assert.Equal(PauseController.Phase.Paused, Pause.State);
        Application.SetFocus(true);
        // The window has its focus back, yet the game is still paused: P starts the count-in, and
        // regained focus alone does not.
        PressKey(KeyCode.P);
        Assert.Equal(PauseController.Phase.CountingDown, Pause.State);
        // During the count-in P goes back to the pause with its menu, and does not skip ahead to
        // play.
        PressKey(KeyCode.P);
        Assert.Equal(PauseController.Phase.Paused, Pause.State);
        Assert.True(Screen.IsMenuShown);

        Click(Screen.ResumeButton);
        RealSeconds(Pause.Countdown.Length + 0.1);
        Assert.Equal(PauseController.Phase.Running, Pause.State);
        // Swapped in the middle of the run, so the same key that paused before must now leave the
        // phase at Running.
        PauseController.IsDebugMode = () => true;
        PressKey(KeyCode.P);
        Assert.Equal(PauseController.Phase.Running, Pause.State);
    }

    [Fact]
    public void Keyboard_alone_moves_through_the_pause_screen_and_escape_on_it_resumes()
    {
        Playing();
        PressKey(KeyCode.Escape);
        // Focus has to start on Resume, or the two steps down would not land on Settings.
        Assert.Same(Screen.ResumeButton!.GameObject, Screen.Focus!.Focused!.Target);
        PressKey(KeyCode.DownArrow);
        PressKey(KeyCode.DownArrow);
        Assert.Same(Screen.SettingsButton!.GameObject, Screen.Focus.Focused!.Target);
        PressKey(KeyCode.Return);
        Assert.True(SettingsScreen.IsOpen);
        Assert.False(Screen.IsMenuShown);

        // Escape closes only the top layer: first the settings, then the pause menu, which starts
        // the count-in.
        PressKey(KeyCode.Escape);
        Assert.False(SettingsScreen.IsOpen);
        Assert.True(Screen.IsMenuShown);
        Assert.Equal(PauseController.Phase.Paused, Pause.State);

        PressKey(KeyCode.Escape);
        Assert.Equal(PauseController.Phase.CountingDown, Pause.State);
        PressKey(KeyCode.Escape);
        Assert.Equal(PauseController.Phase.Paused, Pause.State);
        // Time must stand still again after a cancelled count-in.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Restart_from_the_pause_unfreezes_time_and_runs_the_levels_reload_sequence()
    {
        Playing();
        PressKey(KeyCode.Escape);
        var before = Player;
        States.Clear();

        Click(Screen.RestartButton);
        // Checked straight after the click, before any frames are awaited: a time scale left at
        // zero would carry over into the reloaded level.
        Assert.Equal(1f, Time.TimeScale);
        Until(() => before.IsDestroyed, 300);
        UntilReady();

        // The first two states come from leaving the old level, the last from the new one becoming
        // ready.
        Assert.Equal(new[] { GameState.PreGame, GameState.None, GameState.PreGame }, States);
        Assert.True(before.IsDestroyed);
        Assert.Equal(PauseController.Phase.Running, Pause.State);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void Home_from_the_pause_leaves_the_level_with_time_running()
    {
        Playing();
        PressKey(KeyCode.Escape);
        Click(Screen.HomeButton);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        // Gives the delayed scene change time to happen; only then are the game scene and its
        // pause controller gone.
        RealSeconds(0.5);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameScenes.Game));
        Assert.Null(PauseController.Current);
        Assert.False(PauseController.IsPaused);
    }

    [Fact]
    public void A_developer_key_that_ends_the_run_while_paused_ends_the_pause_too()
    {
        Playing();
        PressKey(KeyCode.Escape);
        // Sets the state directly, as a key that ends the run would. The next frame must drop the
        // pause without a count-in and without starting the song.
        GameStateManager.CurrentState = GameState.Menu;
        Frames(1);
        Assert.Equal(PauseController.Phase.Running, Pause.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void Settings_opened_from_the_pause_recolour_the_level_at_once_and_back_returns_to_the_pause()
    {
        Playing();
        PressKey(KeyCode.Escape);
        Click(Screen.SettingsButton);
        var settings = SettingsScreen.Current!;
        // One step up moves the palette from the default 0 to 1.
        Click(settings.Rows["Colours"].Increase);
        Click(settings.Rows["Colour symbols"].Switch);

        // Read while the game is still paused, so the recolouring cannot depend on game time
        // moving on.
        Assert.Equal(1, Get<Scripts.Game.Managers.ColorsManager>().AppliedPalette);
        Assert.True(Get<Scripts.Game.Managers.ColorsManager>().SymbolsShown);
        Click(settings.BackButton);
        Assert.True(Screen.IsMenuShown);
        Assert.Equal(PauseController.Phase.Paused, Pause.State);
    }
}
