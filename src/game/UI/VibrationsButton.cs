using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Scripts.UI;

/// <summary>
/// The vibration switch: a click turns vibration off or on (stored). Every child object is a marker shown while
/// vibration is off. Where nothing can vibrate (no game controller with motors) the switch is not shown at all.
/// </summary>
public sealed class VibrationsButton : Behaviour
{
    /// <summary>Whether the player has a device that vibrates.</summary>
    public static bool DeviceCanVibrate() => Haptics.HasDevice;

    protected override void Start()
    {
        if (!DeviceCanVibrate())
        {
            GameObject.SetActive(false);
            return;
        }
        ShowMarkers();
        GetComponent<Button>()?.OnClick.AddListener(Toggle);
    }

    private void Toggle()
    {
        VibrationManager.CanVibrate = !VibrationManager.CanVibrate;
        ShowMarkers();
    }

    private void ShowMarkers()
    {
        var off = !VibrationManager.CanVibrate;
        foreach (var child in Transform.Children) child.GameObject.SetActive(off);
    }
}
