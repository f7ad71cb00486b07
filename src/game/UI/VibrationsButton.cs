using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Scripts.UI;

/// <summary>
/// The vibration switch: a click turns vibration off or on (stored). Every child object is a marker shown while
/// vibration is off.
/// </summary>
public sealed class VibrationsButton : Behaviour
{
    protected override void Start()
    {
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
