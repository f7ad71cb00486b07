/*
 * Tests how a UIManager reacts to button handlers, game state changes and the stored sound and
 * vibration switches. The constructor opens SaveManager on a temporary folder, and a test that
 * needs other stored values saves them before LaunchSwitches starts the audio and vibration
 * managers. A UIManager is then made by hand in Manager(), instantiated from the shipped template,
 * or built by the demo scene. Hand-built tests call its click methods directly, while the template
 * and demo tests click real buttons through UITestDriver. The managers are static, so the asserts
 * read them beside the screens' active flags.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.VibrationSystem;
using Vornik.Scripts.UI;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.UI;

/// <summary>The framework's ready-made screen switcher with its sound and vibration switches, and its shipped template.</summary>
public sealed class FrameworkUIManagerTests : EngineFixture
{
    /// <summary>
    /// A new folder per test instance keeps one test's saved switches from being loaded by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chordway-fwui-").FullName;

    public FrameworkUIManagerTests()
    {
        SaveManager.Open(_dir);
    }

    /// <summary>
    /// Must run after the save data a test wants is in place and before the manager under test is
    /// created, because the icons are expected to be right from creation on.
    /// </summary>
    private static void LaunchSwitches()
    {
        AudioManager.Initialize();
        VibrationManager.Initialize();
    }

    /// <summary>A manager with four screens and one off icon per switch, created (awake) at once.</summary>
    private static (UIManager Manager, GameObject SoundOff, GameObject VibrationOff) Manager()
    {
        var root = new GameObject("UI");
        // The root stays inactive while it is wired, so the component does not wake until the
        // screens and icon arrays are assigned. Adding it to an active root would wake it with
        // those fields still unset.
        root.SetActive(false);
        var manager = root.AddComponent<UIManager>();
        // Parents with worldPositionStays false and sets the child's own flag. That flag can be
        // true while the root is still inactive, which is why the hand-built tests read
        // ActiveSelf.
        GameObject Child(string name, bool active)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.SetActive(active);
            return go;
        }
        manager.mainMenuScreen = Child("Main Menu", true);
        manager.hudScreen = Child("HUD", false);
        manager.levelCompleteScreen = Child("Complete", false);
        manager.levelFailedScreen = Child("Failed", false);
        var soundOff = Child("Sound Off", false);
        var vibrationOff = Child("Vibration Off", false);
        manager.turnedOffSoundIcons = [soundOff];
        manager.turnedOffVibrationIcons = [vibrationOff];
        // Activation wakes the manager with its references complete, so callers receive one that
        // has already applied the stored switches.
        root.SetActive(true);
        return (manager, soundOff, vibrationOff);
    }

    [Fact]
    public void Stored_switches_show_their_off_icons_as_soon_as_the_manager_is_created()
    {
        // Both values are the opposite of what the other tests start from (sound on, vibration
        // on), so both off icons, created inactive, have to be switched on by the manager.
        SaveManager.Save(VornikSaveKeys.IsMuted, true);
        SaveManager.Save(VornikSaveKeys.IsVibrationOn, false);
        LaunchSwitches();

        var (_, soundOff, vibrationOff) = Manager();

        Assert.True(soundOff.ActiveSelf);
        Assert.True(vibrationOff.ActiveSelf);
    }

    [Fact]
    public void The_sound_switch_pressed_twice_comes_back_and_its_icon_follows_each_change()
    {
        LaunchSwitches();
        var (manager, soundOff, _) = Manager();
        var announced = 0;
        // Subscribed after the setup, so the count covers the two presses and nothing raised while
        // the managers started.
        AudioManager.OnAudioStateChange += () => announced++;

        manager.OnToggleSoundButtonClick();
        Assert.True(AudioManager.IsMuted);
        Assert.True(soundOff.ActiveSelf);
        manager.OnToggleSoundButtonClick();

        Assert.False(AudioManager.IsMuted);
        Assert.False(soundOff.ActiveSelf);
        Assert.Equal(2, announced);
    }

    [Fact]
    public void The_vibration_switch_flips_the_stored_switch_and_its_icon()
    {
        LaunchSwitches();
        var (manager, _, vibrationOff) = Manager();

        manager.OnToggleVibrationButtonClick();

        Assert.False(VibrationManager.CanVibrate);
        // The fallback passed here is true, so reading false proves that the press wrote the value
        // to the save data.
        Assert.False(SaveManager.Load(VornikSaveKeys.IsVibrationOn, true));
        Assert.True(vibrationOff.ActiveSelf);
    }

    [Fact]
    public void Play_shows_the_hud_and_an_end_state_swaps_it_for_its_screen_which_later_states_leave_alone()
    {
        LaunchSwitches();
        var (manager, _, _) = Manager();

        manager.OnPlayButtonClick();
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.False(manager.mainMenuScreen!.ActiveSelf);
        Assert.True(manager.hudScreen!.ActiveSelf);

        GameStateManager.CurrentState = GameState.LevelComplete;
        Assert.False(manager.hudScreen.ActiveSelf);
        Assert.True(manager.levelCompleteScreen!.ActiveSelf);
        Assert.False(manager.levelFailedScreen!.ActiveSelf);

        // Going back to Menu after the level has ended must neither hide the end screen nor bring
        // the main menu back.
        GameStateManager.CurrentState = GameState.Menu;
        Assert.True(manager.levelCompleteScreen.ActiveSelf);
        Assert.False(manager.mainMenuScreen.ActiveSelf);
    }

    [Fact]
    public void A_lost_game_shows_the_failed_screen()
    {
        LaunchSwitches();
        var (manager, _, _) = Manager();
        // Entering Game through the state instead of the Play button shows that the failed screen
        // depends on the state change alone.
        GameStateManager.CurrentState = GameState.Game;

        GameStateManager.CurrentState = GameState.LevelFailed;

        Assert.False(manager.hudScreen!.ActiveSelf);
        Assert.True(manager.levelFailedScreen!.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_touches_its_icons()
    {
        LaunchSwitches();
        var (manager, soundOff, _) = Manager();
        // Detached first, so the icon outlives the manager's object. If it stayed a child it would
        // be destroyed too, and the last assert would say nothing about a leftover subscription.
        soundOff.Transform.SetParent(null);
        EngineObject.Destroy(manager.GameObject);
        Frames(1);

        // Muting turns the icon on while a manager listens, so an icon that stays off shows that
        // the destroyed one has stopped reacting.
        AudioManager.Mute();

        Assert.False(soundOff.ActiveSelf);
    }

    [Fact]
    public void The_shipped_template_switches_screens_and_toggles_from_its_own_buttons()
    {
        LaunchSwitches();
        var template = Resources.Load<GameObject>(VornikResourcesPaths.UITemplate)!;
        var ui = EngineObject.Instantiate(template);
        Frames(1);
        var manager = ui.GetComponent<UIManager>()!;
        var driver = new UITestDriver(Host);
        // Exactly one icon per switch is expected in the template, which makes the index 0 used
        // below sufficient.
        Assert.Single(manager.turnedOffSoundIcons);
        Assert.Single(manager.turnedOffVibrationIcons);
        Assert.False(manager.turnedOffSoundIcons[0].ActiveSelf);

        driver.ClickOn(Find(ui, "Sound Button"));
        Assert.True(AudioManager.IsMuted);
        // ActiveInHierarchy also requires active parents, so this checks that the icon can really
        // appear and not just that its own flag is set.
        Assert.True(manager.turnedOffSoundIcons[0].ActiveInHierarchy);
        driver.ClickOn(Find(ui, "Vibration Button"));
        Assert.False(VibrationManager.CanVibrate);
        Assert.True(manager.turnedOffVibrationIcons[0].ActiveInHierarchy);

        driver.ClickOn(Find(ui, "Play Button"));
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(manager.hudScreen!.ActiveInHierarchy);
        Assert.False(manager.mainMenuScreen!.ActiveSelf);
    }

    [Fact]
    public void The_demo_scene_reaches_every_screen_from_its_buttons_and_starts_over()
    {
        LaunchSwitches();
        const int demoScene = 11;
        // The scene has to be registered under its number before LoadScene can find it by that
        // number.
        World.Current.Scenes.Register(new SceneDefinition(demoScene, "Framework UI Demo", FrameworkUIDemo.Build));
        SceneManager.LoadScene(demoScene);
        Frames(2);
        var driver = new UITestDriver(Host);
        // Looks the manager up afresh on each call, so the asserts after Again do not hold on to
        // an instance from before the restart. Single also fails if two managers are present at
        // once.
        UIManager Manager() => World.Current.Scenes.FindObjectsOfType<UIManager>().Single();
        GameObject Named(string name) => World.Current.Scenes.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name).GameObject;

        driver.ClickOn(Named("Play Button"));
        driver.ClickOn(Named("Lose"));
        Assert.True(Manager().levelFailedScreen!.ActiveInHierarchy);
        Assert.False(Manager().hudScreen!.ActiveSelf);

        driver.ClickOn(Named("Again"));
        Frames(1);
        Assert.True(Manager().mainMenuScreen!.ActiveInHierarchy);
        Assert.False(Manager().levelFailedScreen!.ActiveSelf);
        // Starting over is expected to reset the state to None, not to Menu, although the main
        // menu screen is showing.
        Assert.Equal(GameState.None, GameStateManager.CurrentState);

        driver.ClickOn(Named("Play Button"));
        driver.ClickOn(Named("Win"));
        Assert.True(Manager().levelCompleteScreen!.ActiveInHierarchy);
    }

    /// <summary>
    /// Searches inactive children too, since parts of the template may be hidden. The first match
    /// wins, and a missing name throws.
    /// </summary>
    private static GameObject Find(GameObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.GameObject).First(g => g.Name == name);

    public override void Dispose()
    {
        // Saving is closed before its folder is deleted at the end, so the store is not left open
        // on a directory that is gone.
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
