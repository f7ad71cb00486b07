using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;
using Scripts.UI.Navigation;

namespace Scripts.UI.Settings;

/// <summary>
/// The song screen's settings button (a cog in the top corner opposite the vibration switch). Escape on the song
/// screen opens the settings too, so the keyboard reaches them without the mouse.
/// </summary>
public sealed class MenuSettingsButton : Behaviour
{
    public const string ButtonName = "Settings Button";

    public static Button Build(Transform safeArea, float size, Vector2 offset)
    {
        var button = NeonWidgets.RoundButton(safeArea, ButtonName, SettingsArt.GearIcon, size, onClick: OpenSettings);
        button.GetComponent<UIRect>()!.Place(Vector2.Zero, offset, new Vector2(size, size));
        button.GameObject.AddComponent<MenuSettingsButton>();
        return button;
    }

    private static void OpenSettings()
    {
        if (!SettingsScreen.IsOpen) SettingsScreen.Open();
    }

    protected override void Update()
    {
        if (KeyboardFocus.Top is null && Input.GetKeyDown(KeyCode.Escape) && KeyboardFocus.TryConsumeKeys()) OpenSettings();
    }
}
