namespace SDKBundle.StandIn;

/// <summary>The event texts the ad network sends to its listener object.</summary>
public static class AdNetworkEventTexts
{
    /// <summary>An interstitial finished loading.</summary>
    public const string LoadedInterstitial = "LOADEDINTER";
    /// <summary>An interstitial could not be loaded.</summary>
    public const string LoadInterstitialFailed = "LOADINTERFAILED";
    /// <summary>An interstitial is on screen.</summary>
    public const string DisplayedInterstitial = "DISPLAYEDINTER";
    /// <summary>An interstitial was closed.</summary>
    public const string HiddenInterstitial = "HIDDENINTER";
    /// <summary>A rewarded video finished loading.</summary>
    public const string LoadedRewarded = "LOADEDREWARDED";
    /// <summary>A rewarded video could not be loaded.</summary>
    public const string LoadRewardedFailed = "LOADREWARDEDFAILED";
    /// <summary>A rewarded video is on screen.</summary>
    public const string DisplayedRewarded = "DISPLAYEDREWARDED";
    /// <summary>A rewarded video was closed.</summary>
    public const string HiddenRewarded = "HIDDENREWARDED";
    /// <summary>The reward of the rewarded video on screen was approved.</summary>
    public const string RewardApproved = "REWARDAPPROVED";
    /// <summary>A banner finished loading.</summary>
    public const string LoadedBanner = "LOADEDBANNER";
    /// <summary>A banner could not be loaded.</summary>
    public const string LoadBannerFailed = "LOADBANNERFAILED";
    /// <summary>A banner is on screen.</summary>
    public const string DisplayedBanner = "DISPLAYEDBANNER";
    /// <summary>A banner was taken off screen.</summary>
    public const string HiddenBanner = "HIDDENBANNER";
}
