/*
 * Bus messages without data; RewardedAdShownEvent is published when the reward is approved, not
 * when the video opens.
 */
namespace Vornik.Scripts.Systems.AdvertisingSystem.Events;

public struct BannerShownEvent;

public struct InterstitialShownEvent;

public struct RewardedAdShownEvent;
