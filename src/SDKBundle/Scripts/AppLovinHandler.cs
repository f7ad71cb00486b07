using SDKBundle.StandIn;

namespace SDKBundle;

/// <summary>
/// The ads handler of the ad network: each operation is one call of the network's SDK (here its local stand-in,
/// <see cref="LocalAdNetwork"/>).
/// </summary>
public sealed class AppLovinHandler : AdsHandler
{
    /// <summary>Scene object that receives the network's event messages: the bundle root's object.</summary>
    public const string ListenerObjectName = SDKBundleManager.GameObjectName;

    /// <summary>Sets the SDK key from <see cref="ServiceSettings"/>, starts the SDK and registers the listener object.</summary>
    public override void InitializeAds()
    {
        LocalAdNetwork.SetSdkKey(ServiceSettings.Current.AdsSdkKey);
        LocalAdNetwork.InitializeSdk();
        LocalAdNetwork.SetEventListener(ListenerObjectName);
    }

    /// <inheritdoc />
    public override void ShowInterstitial() => LocalAdNetwork.ShowInterstitial();

    /// <inheritdoc />
    public override void RequestInterstitial() => LocalAdNetwork.PreloadInterstitial();

    /// <inheritdoc />
    public override void ShowRewardedVideo() => LocalAdNetwork.ShowRewardedInterstitial();

    /// <inheritdoc />
    public override void RequestRewardedVideo() => LocalAdNetwork.LoadRewardedInterstitial();

    /// <inheritdoc />
    public override void ShowBanner(BannerPosition position) =>
        LocalAdNetwork.ShowBanner(HorizontalPos(position), VerticalPos(position));

    /// <inheritdoc />
    public override bool InterAdUnitReady() => LocalAdNetwork.HasPreloadedInterstitial();

    /// <inheritdoc />
    public override bool RVAdUnitReady() => LocalAdNetwork.IsRewardedInterstitialReady();

    private static float HorizontalPos(BannerPosition position) => position switch
    {
        BannerPosition.TOPLEFT or BannerPosition.BOTTOMLEFT => LocalAdNetwork.PositionLeft,
        BannerPosition.TOPRIGHT or BannerPosition.BOTTOMRIGHT => LocalAdNetwork.PositionRight,
        _ => LocalAdNetwork.PositionCenter,
    };

    private static float VerticalPos(BannerPosition position) => position switch
    {
        BannerPosition.TOP or BannerPosition.TOPLEFT or BannerPosition.TOPRIGHT => LocalAdNetwork.PositionTop,
        BannerPosition.BOTTOM or BannerPosition.BOTTOMLEFT or BannerPosition.BOTTOMRIGHT => LocalAdNetwork.PositionBottom,
        _ => LocalAdNetwork.PositionCenter,
    };
}
