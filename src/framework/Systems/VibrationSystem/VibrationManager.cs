using Chordway.Engine.Audio;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.VibrationSystem;

public delegate void VibrationStateChangeDelegate();

/// <summary>The stored vibration switch and haptic pulses of named kinds.</summary>
public static class VibrationManager
{
    private static bool canVibrate = true;

    /// <summary>Announced after every assignment of <see cref="CanVibrate"/>.</summary>
    public static VibrationStateChangeDelegate? OnVibrationStateChange = () => { };

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        canVibrate = SaveManager.Load(VornikSaveKeys.IsVibrationOn, true);
    }

    public static bool CanVibrate
    {
        get => canVibrate;
        set
        {
            canVibrate = value;
            OnVibrationStateChange?.Invoke();
            SaveManager.Save(VornikSaveKeys.IsVibrationOn, canVibrate);
        }
    }

    /// <summary>One haptic pulse of the kind, when the switch is on (no plain-vibration fallback, no rumble).</summary>
    public static void Vibrate(HapticTypes hapticType)
    {
        if (canVibrate) Haptics.Haptic(hapticType);
    }

    /// <summary>One plain vibration; nothing calls it at run time.</summary>
    public static void AndroidManifestTrigger() => Haptics.Vibrate();

    internal static void ResetForTests()
    {
        canVibrate = true;
        OnVibrationStateChange = () => { };
    }
}
