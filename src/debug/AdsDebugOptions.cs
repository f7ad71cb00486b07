using Scripts.DebugConsole;
using Chordway.Engine;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// Developer options of the advertising system for the debug console: show a rewarded ad now, and make the next
/// ad load fail (to watch the retry). The console lists the actions under <see cref="Category"/> with their labels.
/// </summary>
public sealed class AdsDebugOptions
{
    /// <summary>Console category of both actions.</summary>
    public const string Category = "Ads";

    /// <summary>Console label of <see cref="ShowRewardedAd"/>.</summary>
    public const string ShowRewardedAdLabel = "Show Rewarded Ad";

    /// <summary>Console label of <see cref="FailNextLoad"/>.</summary>
    public const string FailNextLoadLabel = "Fail Next Ad Load";

    /// <summary>Console order of <see cref="ShowRewardedAd"/>.</summary>
    public const int ShowRewardedAdOrder = 0;

    /// <summary>Console order of <see cref="FailNextLoad"/>.</summary>
    public const int FailNextLoadOrder = 1;

    /// <summary>Outcome of the last rewarded ad shown from here: true rewarded, false not, null none closed yet.</summary>
    public bool? LastRewardResult { get; private set; }

    /// <summary>The one instance the console shows.</summary>
    public static AdsDebugOptions Current { get; } = new();

    /// <summary>Shows a rewarded ad when one is ready (game time freezes while it is up); otherwise says why not.</summary>
    [DebugOption(Category, ShowRewardedAdLabel, ShowRewardedAdOrder)]
    public void ShowRewardedAd()
    {
        if (!AdvertisingManager.IsRewardedAdAvailable)
        {
            Log.Warning("Debug: no rewarded ad is ready");
            return;
        }
        AdvertisingManager.ShowRewardedAd(rewarded =>
        {
            LastRewardResult = rewarded;
            Log.Info($"Debug: rewarded ad closed, rewarded {rewarded}");
        });
    }

    /// <summary>Makes the ad network's next load fail, so the retry after a failed load can be watched.</summary>
    [DebugOption(Category, FailNextLoadLabel, FailNextLoadOrder)]
    public void FailNextLoad()
    {
        LocalAdNetwork.FailNextLoad();
        Log.Info("Debug: the next ad load will fail");
    }
}
