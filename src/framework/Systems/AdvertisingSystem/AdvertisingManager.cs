using Chordway.Engine;
using SDKBundle;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// The framework's front for rewarded videos. It starts the ad network through the integration bundle, keeps one
/// rewarded video requested, shows it with game time frozen, and tells the caller afterwards whether the user
/// earned the reward. Interstitials and banners are not driven from here.
/// </summary>
public static class AdvertisingManager
{
    /// <summary>Set when the network approves a reward; consumed and reset when the rewarded video closes.</summary>
    public static bool IsLastRewardedAdSuccessful;

    private static AdvertisingManagerBehaviour? advertisingManagerBehaviour;
    private static Action<bool>? onRewardedAdEndAction;

    // Until a show saves the real value, restoring means normal speed.
    private static float currentTimeScale = 1f;

    /// <summary>The settings asset, loaded at launch (null when it is missing).</summary>
    public static AdvertisingSettings? Settings { get; private set; }

    /// <summary>The companion behaviour, once launched.</summary>
    public static AdvertisingManagerBehaviour? ManagerBehaviour => advertisingManagerBehaviour;

    /// <summary>Whether the ad network has a rewarded video ready.</summary>
    public static bool IsRewardedAdAvailable => AdsHandler?.RVAdUnitReady() ?? false;

    /// <summary>True from a show's start to its close.</summary>
    public static bool IsShowingRewardedAd => onRewardedAdEndAction is not null;

    private static AdsHandler? AdsHandler => SDKBundleManager.Instance?.adsManager;

    /// <summary>Launch entry: creates the companion behaviour, which starts the network before its first frame.</summary>
    [InvokeOnAppLaunch()]
    public static void Initialize()
    {
        Settings = Resources.LoadOrReport<AdvertisingSettings>(VornikResourcesPaths.AdvertisingSettings, "using the built-in advertising settings") ?? new AdvertisingSettings();
        advertisingManagerBehaviour = VornikCore.InitializeManagerBehaviour<AdvertisingManagerBehaviour>();
        advertisingManagerBehaviour.Initialize(LoadRewardedAd);
    }

    /// <summary>
    /// Shows a rewarded video if one is ready, with game time frozen; <paramref name="onRewardedAdEnd"/> runs once it
    /// has closed, with true when the reward was approved. With no video ready nothing happens and the callback never
    /// runs: check <see cref="IsRewardedAdAvailable"/> first.
    /// </summary>
    public static void ShowRewardedAd(Action<bool> onRewardedAdEnd)
    {
        if (!IsRewardedAdAvailable) return;
        if (IsShowingRewardedAd)
        {
            // A second show would save the frozen time scale and drop the first caller's callback.
            Log.Warning("A rewarded ad is already showing");
            return;
        }
        StopTime();
        onRewardedAdEndAction = onRewardedAdEnd;
        AdsHandler!.ShowRewardedVideo();
    }

    /// <summary>Asks the ad network to load a rewarded video.</summary>
    public static void LoadRewardedAd() => AdsHandler?.RequestRewardedVideo();

    /// <summary>Ends a rewarded show: time runs again, the next video is requested, the caller learns the outcome.</summary>
    public static void HandleRewardedAdClosed()
    {
        ResetTime();
        LoadRewardedAd();
        if (onRewardedAdEndAction is { } callback)
        {
            // Cleared first, so a callback that starts the next show keeps its own callback.
            onRewardedAdEndAction = null;
            callback(IsLastRewardedAdSuccessful);
        }
        IsLastRewardedAdSuccessful = false;
    }

    /// <summary>Sets the game time scale back to the value saved when the show froze it.</summary>
    public static void ResetTime() => Time.TimeScale = currentTimeScale;

    private static void StopTime()
    {
        currentTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    internal static void ResetForTests()
    {
        IsLastRewardedAdSuccessful = false;
        advertisingManagerBehaviour = null;
        onRewardedAdEndAction = null;
        currentTimeScale = 1f;
        Settings = null;
    }
}
