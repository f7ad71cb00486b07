using Chordway.Engine;

namespace Vornik.Scripts.Systems.AdvertisingSystem;

// The designer fields are set from the data file, never in code.
#pragma warning disable CS0649

/// <summary>Designer settings of the advertising system ("Advertising System/Settings").</summary>
public sealed class AdvertisingSettings
{
    [SerializeField] private bool useAdvertisingSystem;
    [SerializeField] private string appId = "";
    [SerializeField] private AdUnitsSettings adUnitsSettings = new();
    [DesignerRange(0, 100000)]
    [SerializeField] private int firstInterstitialShowDelay;
    [DesignerRange(0, 100000)]
    [SerializeField] private int interstitialShowCooldown;
    [DesignerRange(0, 3600)]
    [SerializeField] private float adLoadDelay;

    /// <summary>Whether the game uses the advertising system.</summary>
    public bool UseAdvertisingSystem => useAdvertisingSystem;

    /// <summary>The application's identifier at the ad network.</summary>
    public string AppId => appId;

    /// <summary>The ad-unit identifiers.</summary>
    public AdUnitsSettings UnitsSettings => adUnitsSettings;

    /// <summary>Delay before the first interstitial after the first game start.</summary>
    public int FirstInterstitialShowDelay => firstInterstitialShowDelay;

    /// <summary>Minimum spacing between interstitials.</summary>
    public int InterstitialShowCooldown => interstitialShowCooldown;

    /// <summary>Delay before reloading an ad whose load failed.</summary>
    public float AdLoadDelay => adLoadDelay;
}

/// <summary>The ad-unit identifiers of banner, interstitial and rewarded video.</summary>
public sealed class AdUnitsSettings
{
    [SerializeField] private string bannerAdUnit = "";
    [SerializeField] private string interstitialAdUnit = "";
    [SerializeField] private string rewardedAdUnit = "";

    /// <summary>The banner's ad unit.</summary>
    public string BannerAdUnit => bannerAdUnit;

    /// <summary>The interstitial's ad unit.</summary>
    public string InterstitialAdUnit => interstitialAdUnit;

    /// <summary>The rewarded video's ad unit.</summary>
    public string RewardedAdUnit => rewardedAdUnit;
}
#pragma warning restore CS0649
