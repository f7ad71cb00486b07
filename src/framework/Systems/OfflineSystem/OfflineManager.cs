using System.Globalization;
using Chordway.Engine;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.OfflineSystem;

/// <summary>Fired when the app goes to the background.</summary>
public delegate void GoToOfflineDelegate();

/// <summary>Fired when the app comes back, after the time away has been measured.</summary>
public delegate void ReturnToOnlineDelegate();

/// <summary>Fired on every return while the time away has once reached the configured minimum.</summary>
public delegate void OfflineThresholdPassedDelegate();

/// <summary>
/// Measures how long the player was away, between sessions and between trips to the background. The moment of
/// every departure is stored under "TMP_LTO"; every return (and the launch) measures from it.
/// </summary>
public static class OfflineManager
{
    /// <summary>Ticks of the platform clock per second (100-nanosecond units).</summary>
    private const double TicksPerSecond = 10_000_000d;

    private static OfflineSettings? _settings;
    private static OfflineManagerBehaviour? _behaviour;
    private static double _lastTimeOnline;

    /// <summary>The local clock. Tests replace it with a manual one.</summary>
    internal static Func<DateTime> Clock = () => DateTime.Now;

    /// <summary>Fired when the app goes to the background, after the moment has been stored.</summary>
    public static GoToOfflineDelegate OnGoToOffline = () => { };

    /// <summary>Fired on every return, after the time away has been measured.</summary>
    public static ReturnToOnlineDelegate OnReturnToOnline = () => { };

    /// <summary>Fired after <see cref="OnReturnToOnline"/> while <see cref="IsOfflineThresholdPassed"/> holds.</summary>
    public static OfflineThresholdPassedDelegate OnOfflineThresholdPassed = () => { };

    /// <summary>Seconds between the last stored departure and the last check.</summary>
    public static float OfflineTime { get; private set; }

    /// <summary><see cref="OfflineTime"/> clamped to [0, max] and divided by the maximum: 0 to 1.</summary>
    public static float OfflineTimeRate { get; private set; }

    /// <summary>Set once a check found the minimum time away; cleared only by <see cref="ResetLastTimeOnline"/>.</summary>
    public static bool IsOfflineThresholdPassed { get; private set; }

    /// <summary>Launch entry: loads the settings, creates the behaviour and measures the time since the last session.</summary>
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        _settings = Resources.LoadOrReport<OfflineSettings>(VornikResourcesPaths.OfflineSettings, "no minimum or maximum time away applies");
        _behaviour = VornikCore.InitializeManagerBehaviour<OfflineManagerBehaviour>();
        _behaviour.goToOfflineAction = ProcessGoToOfflineAction;
        _behaviour.returnToOnlineAction = CheckOfflineThreshold;
        CheckOfflineThreshold();
    }

    /// <summary>Clears the threshold flag and deletes the stored departure; the next check then measures no time away.</summary>
    public static void ResetLastTimeOnline()
    {
        IsOfflineThresholdPassed = false;
        SaveManager.Delete(VornikSaveKeys.LastTimeOnline);
    }

    /// <summary>The present local moment in seconds since the start of the year 1.</summary>
    internal static double NowSeconds => Clock().Ticks / TicksPerSecond;

    private static void ProcessGoToOfflineAction()
    {
        SaveManager.Save(VornikSaveKeys.LastTimeOnline, NowSeconds);
        OnGoToOffline();
    }

    private static void CheckOfflineThreshold()
    {
        var now = NowSeconds;
        _lastTimeOnline = SaveManager.Load(VornikSaveKeys.LastTimeOnline, now);
        OfflineTime = (float)(now - _lastTimeOnline);

        var minDelta = _settings?.MinDeltaSeconds ?? 0;
        var maxDelta = _settings?.MaxDeltaSeconds ?? 0;
        if (OfflineTime >= minDelta) IsOfflineThresholdPassed = true;
        // A maximum of 0 or less has no meaningful rate; it reads as no progress rather than a division by zero.
        OfflineTimeRate = maxDelta > 0 ? Math.Clamp(OfflineTime, 0f, maxDelta) / maxDelta : 0f;

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Offline time measured: {OfflineTime:0.###} s"));

        OnReturnToOnline();
        if (maxDelta >= 1 && IsOfflineThresholdPassed) OnOfflineThresholdPassed();
    }

    internal static OfflineManagerBehaviour? Behaviour => _behaviour;

    internal static void ResetForTests()
    {
        _settings = null;
        _behaviour = null;
        _lastTimeOnline = 0;
        Clock = () => DateTime.Now;
        OnGoToOffline = () => { };
        OnReturnToOnline = () => { };
        OnOfflineThresholdPassed = () => { };
        OfflineTime = 0;
        OfflineTimeRate = 0;
        IsOfflineThresholdPassed = false;
    }
}
