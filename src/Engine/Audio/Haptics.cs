namespace Chordway.Engine.Audio;

/// <summary>Kinds of haptic pulse.</summary>
public enum HapticTypes
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}

/// <summary>
/// The haptics facility. The desktop has no motor: each pulse is recorded with its kind and logged at debug level,
/// so tests and the debug overlay can see what a phone would have felt.
/// </summary>
public static class Haptics
{
    private const int Kept = 32;
    private static readonly List<(HapticTypes Kind, double Time)> _recent = new();

    /// <summary>
    /// Whether a device that can vibrate is present (a game controller with motors). The desktop backend has no
    /// rumble, so hosts leave it false; pulses are still recorded.
    /// </summary>
    public static bool HasDevice { get; set; }

    /// <summary>Every pulse so far in this run.</summary>
    public static int PulseCount { get; private set; }

    /// <summary>The latest pulses, oldest first (at most 32).</summary>
    public static IReadOnlyList<(HapticTypes Kind, double Time)> Recent => _recent;

    public static void Haptic(HapticTypes kind)
    {
        PulseCount++;
        _recent.Add((kind, Time.RealElapsed));
        if (_recent.Count > Kept) _recent.RemoveAt(0);
        Log.Debug($"Haptic pulse: {kind}");
    }

    /// <summary>A plain device vibration (no kind).</summary>
    public static void Vibrate() => Haptic(HapticTypes.None);

    internal static void Reset()
    {
        HasDevice = false;
        PulseCount = 0;
        _recent.Clear();
    }
}
