using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Music;
using Scripts.Game.Controllers;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Interfaces;
using Scripts.UI.Navigation;
using Scripts.UI.Settings;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.UI;

namespace Scripts.UI.Pause;

/// <summary>
/// Pauses a running level: Escape, P (outside debug mode), the HUD's pause button or the window losing focus freeze
/// game time and the song at its sample and show the pause screen (Resume, Restart, Settings, Home). Resume counts
/// 3-2-1 on the song's beat before play and the song go on together. The level's state stays
/// <see cref="GameState.Game"/> throughout, so nothing else in the level sees a pause as a change of phase.
/// </summary>
public sealed class PauseController : Behaviour, IManager
{
    /// <summary>Where a pause stands.</summary>
    public enum Phase
    {
        /// <summary>Not paused.</summary>
        Running,
        /// <summary>The pause screen is up.</summary>
        Paused,
        /// <summary>The count-in after Resume.</summary>
        CountingDown,
    }

    private static PauseController? current;

    private PauseScreen? _screen;
    private MusicPlayer? _music;
    private float _timeScaleBefore = 1f;
    private PauseCountdown _countdown;
    private double _countdownElapsed;
    private int _ticksShown;
    private AudioClip? _tick;

    /// <summary>Whether debug mode owns P (the developer's state toggle) instead of the pause.</summary>
    public static Func<bool> IsDebugMode { get; set; } = () => DeveloperKeys.Enabled;

    /// <summary>True while the level is paused or counting in (game time is frozen).</summary>
    public static bool IsPaused => current is { IsDestroyed: false, State: not Phase.Running };

    /// <summary>The level's pause controller (null outside a level).</summary>
    public static PauseController? Current => current is { IsDestroyed: false } ? current : null;

    public Phase State { get; private set; }

    /// <summary>The count-in running now (meaningful while <see cref="Phase.CountingDown"/>).</summary>
    public PauseCountdown Countdown => _countdown;

    /// <summary>A pause is possible only while a run is under way: not before the first touch, not on the panels.</summary>
    public bool CanPause => State == Phase.Running && GameStateManager.CurrentState == GameState.Game;

    /// <summary>The pause screen.</summary>
    public PauseScreen? Screen => _screen;

    protected override void Awake()
    {
        current = this;
        ManagersGame.Add(this);
        _screen = PauseScreen.Build(this);
        _tick = ClickSound.CreateClip();
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.Escape, OnPauseKey, unregisterOnSceneUnload: true);
        InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.P, OnDebugFreeKey, unregisterOnSceneUnload: true);
    }

    protected override void OnEnable() => GameStateManager.OnGameStateChange += HandleGameState;

    protected override void Start() => _music = ManagersGame.Get<MusicPlayerController>()?.SongPlayer;

    protected override void OnDestroy()
    {
        // The list keeps its built-in no-op, so it never becomes empty.
        GameStateManager.OnGameStateChange = (GameStateManager.OnGameStateChange - HandleGameState)!;
        InputManager.Unsubscribe(KeyEventType.KeyDown, KeyCode.Escape, OnPauseKey);
        InputManager.Unsubscribe(KeyEventType.KeyDown, KeyCode.P, OnDebugFreeKey);
        if (State != Phase.Running) Time.TimeScale = _timeScaleBefore;
        if (current == this) current = null;
    }

    /// <summary>Freezes the run and shows the pause screen; does nothing when a pause is not possible.</summary>
    public void Pause()
    {
        if (State == Phase.CountingDown)
        {
            // Pausing again during the count-in goes back to the pause screen.
            State = Phase.Paused;
            _screen?.ShowMenu();
            return;
        }
        if (!CanPause) return;
        State = Phase.Paused;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        _music?.Pause();
        _screen?.ShowMenu();
    }

    /// <summary>Starts the count-in; play goes on when it ends.</summary>
    public void Resume()
    {
        if (State != Phase.Paused) return;
        State = Phase.CountingDown;
        _countdown = PauseCountdown.For(_music?.Timing, _music?.PlaybackSeconds ?? 0);
        _countdownElapsed = 0;
        _ticksShown = 0;
        _screen?.ShowCountdown(_countdown.NumberAt(0));
    }

    /// <summary>Leaves the pause and builds the level anew.</summary>
    public void Restart()
    {
        if (State == Phase.Running) return;
        EndPause(resumeMusic: false);
        LevelManager.Restart();
    }

    /// <summary>Leaves the pause and the level, back to the song list.</summary>
    public void Home()
    {
        if (State == Phase.Running) return;
        EndPause(resumeMusic: false);
        LevelManager.GoToHome();
    }

    /// <summary>Opens the settings over the pause screen; closing them comes back to it.</summary>
    public void OpenSettings()
    {
        if (State != Phase.Paused) return;
        _screen?.HideMenu();
        SettingsScreen.Open(() =>
        {
            if (State == Phase.Paused) _screen?.ShowMenu();
        });
    }

    protected override void Update()
    {
        if (State != Phase.CountingDown) return;
        _countdownElapsed += Time.UnscaledDeltaTime;
        var ticks = _countdown.TicksPassed(_countdownElapsed);
        if (ticks > _ticksShown)
        {
            _ticksShown = ticks;
            _screen?.Tick(_countdown.NumberAt(_countdownElapsed));
            if (AudioManager.IsInitialized) AudioManager.PlaySfx(_tick, 1f);
        }
        if (_countdownElapsed >= _countdown.Length) EndPause(resumeMusic: true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Pause();
    }

    // Escape pauses (and stops a count-in); on the pause screen its own Back handles it.
    private void OnPauseKey()
    {
        if (State == Phase.Paused || !CanPause && State == Phase.Running) return;
        if (KeyboardFocus.TryConsumeKeys()) Pause();
    }

    // P toggles: it pauses and, on the pause screen itself, resumes.
    private void OnDebugFreeKey()
    {
        if (IsDebugMode()) return;
        if (State == Phase.Paused)
        {
            if (KeyboardFocus.Top == _screen?.Focus && KeyboardFocus.TryConsumeKeys()) Resume();
            return;
        }
        OnPauseKey();
    }

    private void EndPause(bool resumeMusic)
    {
        if (State == Phase.Running) return;
        State = Phase.Running;
        Time.TimeScale = _timeScaleBefore;
        _screen?.Hide();
        OverlayScreen.CloseAll();
        if (resumeMusic && GameStateManager.CurrentState == GameState.Game) _music?.Play();
    }

    private void HandleGameState(GameState state)
    {
        // Anything that ends the run while paused (a developer key, leaving the level) ends the pause with it.
        if (state != GameState.Game) EndPause(resumeMusic: false);
    }

    internal static void ResetForTests()
    {
        current = null;
        IsDebugMode = () => DeveloperKeys.Enabled;
    }
}
