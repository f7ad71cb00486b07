using Chordway.Engine;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Vornik.Scripts.UI;

/// <summary>
/// Ready-made screen switcher for simple games, on the interface's root: shows the main menu, the HUD, the
/// level-complete or the level-failed screen as the game state changes, starts the game from a play button and
/// offers sound and vibration switches whose "off" icons follow the stored switches.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>Shown while vibration is off. Left empty in data, it is filled with the marked icons below the manager.</summary>
    public GameObject[] turnedOffVibrationIcons = [];

    /// <summary>Shown while sound is muted. Left empty in data, it is filled with the marked icons below the manager.</summary>
    public GameObject[] turnedOffSoundIcons = [];

    public GameObject? mainMenuScreen;
    public GameObject? hudScreen;
    public GameObject? levelCompleteScreen;
    public GameObject? levelFailedScreen;

    /// <summary>Starts the game.</summary>
    public void OnPlayButtonClick() => GameStateManager.CurrentState = GameState.Game;

    /// <summary>Switches the sound off when it is on and on when it is off.</summary>
    public void OnToggleSoundButtonClick()
    {
        if (AudioManager.IsMuted) AudioManager.UnMute();
        else AudioManager.Mute();
    }

    /// <summary>Switches vibration off when it is on and on when it is off.</summary>
    public void OnToggleVibrationButtonClick() => VibrationManager.CanVibrate = !VibrationManager.CanVibrate;

    protected override void Awake()
    {
        CollectMarkedIcons();
        AudioManager.OnAudioStateChange += HandleAudioStateChange;
        GameStateManager.OnGameStateChange += HandleGameStateChange;
        VibrationManager.OnVibrationStateChange += HandleVibrationStateChange;
        HandleAudioStateChange();
        HandleVibrationStateChange();
    }

    protected override void OnDestroy()
    {
        AudioManager.OnAudioStateChange -= HandleAudioStateChange;
        GameStateManager.OnGameStateChange -= HandleGameStateChange;
        VibrationManager.OnVibrationStateChange -= HandleVibrationStateChange;
    }

    private void HandleAudioStateChange()
    {
        var muted = AudioManager.IsMuted;
        foreach (var icon in turnedOffSoundIcons) SetActive(icon, muted);
    }

    private void HandleVibrationStateChange()
    {
        var off = !VibrationManager.CanVibrate;
        foreach (var icon in turnedOffVibrationIcons) SetActive(icon, off);
    }

    private void HandleGameStateChange(GameState gameState)
    {
        switch (gameState)
        {
            case GameState.Game: OnGameStart(); break;
            case GameState.LevelComplete: OnLevelComplete(); break;
            case GameState.LevelFailed: OnLevelFailed(); break;
        }
    }

    private void OnGameStart()
    {
        SetActive(mainMenuScreen, false);
        SetActive(hudScreen, true);
    }

    private void OnLevelComplete()
    {
        SetActive(hudScreen, false);
        SetActive(levelCompleteScreen, true);
    }

    private void OnLevelFailed()
    {
        SetActive(hudScreen, false);
        SetActive(levelFailedScreen, true);
    }

    // Data files cannot list objects of the template in an array, so icons there carry a marker instead.
    private void CollectMarkedIcons()
    {
        var markers = GameObject.GetComponentsInChildren<SwitchOffIcon>(includeInactive: true);
        if (turnedOffSoundIcons.Length == 0)
            turnedOffSoundIcons = markers.Where(m => m.kind == SwitchKind.Sound).Select(m => m.GameObject).ToArray();
        if (turnedOffVibrationIcons.Length == 0)
            turnedOffVibrationIcons = markers.Where(m => m.kind == SwitchKind.Vibration).Select(m => m.GameObject).ToArray();
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (!EngineObject.IsNullOrDestroyed(go)) go!.SetActive(active);
    }
}

/// <summary>Which stored switch an icon belongs to.</summary>
public enum SwitchKind
{
    Sound,
    Vibration,
}

/// <summary>Marks an icon shown while a switch is off, for a <see cref="UIManager"/> above it.</summary>
public sealed class SwitchOffIcon : Component
{
    public SwitchKind kind;
}

/// <summary>What a framework UI button does.</summary>
public enum UIManagerAction
{
    Play,
    ToggleSound,
    ToggleVibration,
}

/// <summary>Binds the button on its object to one of the <see cref="UIManager"/>'s click handlers (data files cannot hold click listeners).</summary>
public sealed class UIManagerButton : Behaviour
{
    public UIManager? uiManager;
    public UIManagerAction action;

    protected override void Awake()
    {
        var button = GetComponent<Chordway.Engine.UI.Button>();
        if (button is null || uiManager is null) return;
        button.OnClick.AddListener(action switch
        {
            UIManagerAction.Play => uiManager.OnPlayButtonClick,
            UIManagerAction.ToggleSound => uiManager.OnToggleSoundButtonClick,
            _ => uiManager.OnToggleVibrationButtonClick,
        });
    }
}
