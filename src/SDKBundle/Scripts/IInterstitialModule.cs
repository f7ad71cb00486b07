namespace SDKBundle;

/// <summary>Receives the ad network's interstitial events.</summary>
public interface IInterstitialModule
{
    /// <summary>An interstitial finished loading.</summary>
    void InterstitialAdLoaded();

    /// <summary>An interstitial could not be loaded.</summary>
    void InterstitialAdFailedToLoad();

    /// <summary>An interstitial is on screen.</summary>
    void InterstitialShown();

    /// <summary>An interstitial could not be shown.</summary>
    void InterstitialAdFailedToShow();

    /// <summary>An interstitial was closed.</summary>
    void InterstitialClosed();

    /// <summary>The user tapped an interstitial.</summary>
    void InterstitialClicked();
}
