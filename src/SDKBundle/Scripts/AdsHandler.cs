namespace SDKBundle;

/// <summary>Where a banner stands on screen.</summary>
public enum BannerPosition
{
    TOP = 0,
    TOPLEFT = 1,
    TOPRIGHT = 2,
    CENTER = 3,
    BOTTOM = 4,
    BOTTOMLEFT = 5,
    BOTTOMRIGHT = 6,
}

/// <summary>
/// The system's view of an ad network: load, show and query ads, and the receivers that the bundle root calls
/// when the network reports an event. The handler does not own its receivers; each may be empty.
/// </summary>
public abstract class AdsHandler
{
    /// <summary>Receiver of rewarded-video events, or null.</summary>
    public IRewardedVideoModule? rewardedVideoCallbacks;

    /// <summary>Receiver of interstitial events, or null.</summary>
    public IInterstitialModule? interstitialCallbacks;

    /// <summary>Receiver of banner events, or null.</summary>
    public IBannerModule? bannerCallbacks;

    /// <summary>Starts the ad network.</summary>
    public abstract void InitializeAds();

    /// <summary>Shows a loaded interstitial.</summary>
    public abstract void ShowInterstitial();

    /// <summary>Starts loading an interstitial.</summary>
    public abstract void RequestInterstitial();

    /// <summary>Shows a loaded rewarded video.</summary>
    public abstract void ShowRewardedVideo();

    /// <summary>Starts loading a rewarded video.</summary>
    public abstract void RequestRewardedVideo();

    /// <summary>Shows the banner at a screen position.</summary>
    public abstract void ShowBanner(BannerPosition position);

    /// <summary>Whether an interstitial is loaded.</summary>
    public abstract bool InterAdUnitReady();

    /// <summary>Whether a rewarded video is ready to show.</summary>
    public abstract bool RVAdUnitReady();
}
