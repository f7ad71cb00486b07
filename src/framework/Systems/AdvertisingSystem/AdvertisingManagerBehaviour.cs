using System.Collections;
using Chordway.Engine;
using SDKBundle;
using Vornik.Scripts.Systems.AdvertisingSystem.Events;
using Vornik.Scripts.Systems.PubSubSystem;

namespace Vornik.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// Companion of <see cref="AdvertisingManager"/>: receives the ad network's rewarded-video events and runs the
/// delayed reload routine on game time.
/// </summary>
public sealed class AdvertisingManagerBehaviour : Behaviour, IRewardedVideoModule
{
    /// <summary>Seconds of game time before the first load and before the first retry of a failed load.</summary>
    public const float RewardedAdLoadDelay = 3.0f;

    /// <summary>Longest wait between retries: each failure in a row doubles the wait up to this.</summary>
    public const float LongestRetryDelay = 300f;

    private int failuresInARow;

    private static readonly Action DoNothing = () => { };

    /// <summary>Invoked by the delayed reload routine; the manager sets it to its load request.</summary>
    public Action rewardedAdLoad = DoNothing;

    /// <summary>Sets the action the delayed reload routine invokes.</summary>
    public void Initialize(Action rewardedAdLoadAction) => rewardedAdLoad = rewardedAdLoadAction;

    /// <summary>Starts a routine that invokes <see cref="rewardedAdLoad"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void LoadRewardedAdWithDelay(float delay) => StartCoroutine(LoadRewardedAdAfter(delay));

    protected override void Start()
    {
        var ads = SDKBundleManager.Instance?.adsManager;
        if (ads is null)
        {
            Log.Warning("SDKBundle not found: rewarded ads are off");
            return;
        }
        ads.rewardedVideoCallbacks = this;
        ads.InitializeAds();
        LoadRewardedAdWithDelay(RewardedAdLoadDelay);
    }

    // Waits on game time: a failure while a show has time frozen is retried only once time runs again.
    private IEnumerator LoadRewardedAdAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        rewardedAdLoad();
    }

    /// <summary>Logs the load; the next failure is retried after the shortest wait again.</summary>
    public void RewardedVideoLoaded()
    {
        failuresInARow = 0;
        Log.Info("RewardedVideoLoaded");
    }

    /// <summary>
    /// Schedules the next load: 3 s of game time after the first failure, twice as long after each further failure
    /// in a row (up to 5 minutes). Only the first failure of a run is logged, so a network that cannot load (no key
    /// configured) does not fill the log.
    /// </summary>
    public void RewardedVideoFailedToLoad()
    {
        var delay = MathF.Min(RewardedAdLoadDelay * MathF.Pow(2f, Math.Min(failuresInARow, 16)), LongestRetryDelay);
        failuresInARow++;
        LoadRewardedAdWithDelay(delay);
        if (failuresInARow == 1) Log.Info("RewardedVideoFailedToLoad");
        else Log.Debug($"Rewarded video failed to load again ({failuresInARow} in a row); next try in {delay:0} s");
    }

    /// <summary>Logs the show.</summary>
    public void RewardedVideoShown() => Log.Info("RewardedVideoShown");

    /// <summary>Ends the show without a reward.</summary>
    public void RewardedVideoFailedToShow()
    {
        Log.Info("RewardedVideoFailedToShow");
        AdvertisingManager.HandleRewardedAdClosed();
    }

    /// <summary>Marks the show as rewarded and announces it on the bus.</summary>
    public void RewardedVideoRewardUser()
    {
        Log.Info("RewardedVideoRewardUser");
        AdvertisingManager.IsLastRewardedAdSuccessful = true;
        var shown = new RewardedAdShownEvent();
        PubSubManager.Publish(ref shown);
    }

    /// <summary>Ends the show.</summary>
    public void RewardedVideoClosed()
    {
        Log.Info("RewardedVideoClosed");
        AdvertisingManager.HandleRewardedAdClosed();
    }

    /// <summary>Logs the click.</summary>
    public void RewardedVideoClicked() => Log.Info("RewardedVideoClicked");
}
