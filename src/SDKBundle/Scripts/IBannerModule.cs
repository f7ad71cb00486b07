namespace SDKBundle;

/// <summary>Receives the ad network's banner events.</summary>
public interface IBannerModule
{
    /// <summary>A banner finished loading.</summary>
    void BannerLoaded();

    /// <summary>A banner could not be loaded.</summary>
    void BannerFailedToLoad();

    /// <summary>A banner is on screen.</summary>
    void BannerDisplayed();

    /// <summary>A banner could not be shown.</summary>
    void BannerFailedToDisplay();

    /// <summary>The user tapped a banner.</summary>
    void BannerClicked();

    /// <summary>A banner was taken off screen.</summary>
    void BannerAdClosed();
}
