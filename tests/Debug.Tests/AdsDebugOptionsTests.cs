/*
 * Runs the debug console's advertising actions against a local ad network, with BundleFixture
 * stepping the frames. The constructor creates the SDK bundle and then initializes messaging and
 * advertising; the tests call an action and step until its effect shows.
 */
using Chordway.Engine;
using Chordway.Tests.Bundle;
using SDKBundle;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AdvertisingSystem;
using Vornik.Scripts.Systems.PubSubSystem;

namespace Chordway.Tests.Framework.Advertising;

/// <summary>The debug console's advertising actions.</summary>
public sealed class AdsDebugOptionsTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, a load of 0.5 s takes about 5 frames and a video of 1 s about 10, well
    /// inside the frame limits the tests pass to Until.
    /// </summary>
    private readonly BundleFixture _world = new(BundleFixture.Services(BundleFixture.TestAdsKey, loadSeconds: 0.5f, videoSeconds: 1f), step: 0.1f);
    private readonly AdsDebugOptions _options = new();

    public AdsDebugOptionsTests()
    {
        SDKBundleManager.CreateInScene(showBundleInfo: false);
        PubSubManager.Initialize();
        AdvertisingManager.Initialize();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// No frame is stepped before the call, so no video can have finished loading. The unchanged
    /// time scale shows that the game was not paused.
    /// </summary>
    [Fact]
    public void Show_rewarded_ad_without_a_video_says_so_and_changes_nothing()
    {
        _options.ShowRewardedAd();

        Assert.Contains(_world.Logs.Warnings, w => w.Contains("no rewarded ad"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(_options.LastRewardResult);
    }

    [Fact]
    public void Show_rewarded_ad_shows_a_video_and_keeps_its_outcome()
    {
        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 60);

        _options.ShowRewardedAd();
        Assert.True(LocalAdNetwork.IsShowingAd);
        _world.Until(() => _options.LastRewardResult is not null, maxFrames: 30);

        // The result is null until the video ends, so the wait above ends on either outcome and
        // this line demands the rewarded one.
        Assert.True(_options.LastRewardResult);
    }

    [Fact]
    public void Fail_next_load_makes_the_first_load_fail_and_the_retry_succeed()
    {
        _options.FailNextLoad();

        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 120);

        Assert.Equal(1, _world.Logs.Messages.Count(m => m == "RewardedVideoFailedToLoad"));
        // One request is the load made to fail, the other the retry that succeeds.
        Assert.Equal(2, LocalAdNetwork.RewardedLoadRequests);
    }
}
