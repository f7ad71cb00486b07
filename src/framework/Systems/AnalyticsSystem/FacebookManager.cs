using Chordway.Engine;
using SDKBundle;
using Vornik.Scripts.Systems.AdvertisingSystem.Events;
using Vornik.Scripts.Systems.AnalyticsSystem.Events;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.AnalyticsSystem;

/// <summary>
/// The framework's analytics: turns bus events into analytics events sent through the integration bundle, and
/// (through its behaviour) keeps the analytics service activated whenever the app starts or comes back.
/// </summary>
public static class FacebookManager
{
    /// <summary>Event sent for an unlocked item.</summary>
    public const string AchievementUnlockedEvent = "fb_mobile_achievement_unlocked";
    /// <summary>Event sent for an upgraded item or a reached level.</summary>
    public const string LevelAchievedEvent = "fb_mobile_level_achieved";
    /// <summary>Event sent for a shown interstitial.</summary>
    public const string InterstitialShownEventName = "ad_shown_interstitial";
    /// <summary>Event sent for a watched rewarded video.</summary>
    public const string RewardedShownEventName = "rewarded_shown";
    /// <summary>Parameter: the item's name, or the level marker.</summary>
    public const string ContentIdParameter = "fb_content_id";
    /// <summary>Parameter: the item's kind.</summary>
    public const string ContentTypeParameter = "fb_content_type";
    /// <summary>Parameter: the level (text for items, an integer for levels).</summary>
    public const string LevelParameter = "fb_level";
    /// <summary>Content id of a reached level.</summary>
    public const string LevelAchievedContentId = "Level Achieved";

    /// <summary>Launch entry: creates the behaviour (which activates the service) and subscribes to the bus.</summary>
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        VornikCore.InitializeManagerBehaviour<FacebookManagerBehaviour>();
        PubSubManager.RegisterListener<ItemUpgradeEvent>(HandleItemUpgradeEvent);
        PubSubManager.RegisterListener<LevelUpEvent>(HandleLevelUpEvent);
        PubSubManager.RegisterListener<ItemUnlockEvent>(HandleItemUnlockEvent);
        PubSubManager.RegisterListener<InterstitialShownEvent>(HandleInterstitialAdShownEvent);
        PubSubManager.RegisterListener<RewardedAdShownEvent>(HandleRewardedAdShownEvent);
    }

    private static void HandleItemUnlockEvent(ItemUnlockEvent data) => Track(AchievementUnlockedEvent, new Dictionary<string, object>
    {
        [ContentIdParameter] = data.ItemName,
        [ContentTypeParameter] = data.ItemType,
    });

    private static void HandleItemUpgradeEvent(ItemUpgradeEvent data) => Track(LevelAchievedEvent, new Dictionary<string, object>
    {
        [ContentIdParameter] = data.ItemName,
        [ContentTypeParameter] = data.ItemType,
        [LevelParameter] = data.Level,
    });

    private static void HandleLevelUpEvent(LevelUpEvent data) => Track(LevelAchievedEvent, new Dictionary<string, object>
    {
        [ContentIdParameter] = LevelAchievedContentId,
        [LevelParameter] = data.Level,
    });

    private static void HandleInterstitialAdShownEvent() => Track(InterstitialShownEventName, null);

    private static void HandleRewardedAdShownEvent() => Track(RewardedShownEventName, null);

    private static void Track(string eventName, Dictionary<string, object>? parameters)
    {
        var analytics = SDKBundleManager.Instance?.analyticsManager;
        if (analytics is null)
        {
            Log.Warning($"SDKBundle not found: analytics event {eventName} dropped");
            return;
        }
        analytics.TrackEvent(eventName, parameters);
    }
}
