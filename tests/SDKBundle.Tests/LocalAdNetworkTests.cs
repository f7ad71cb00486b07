using System.Numerics;
using Chordway.Engine;
using SDKBundle;
using SDKBundle.StandIn;

namespace Chordway.Tests.Bundle;

/// <summary>The stand-in ad network: real-time loads, failures on demand, the full-screen ad and its events.</summary>
public sealed class LocalAdNetworkTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, the 0.5 s load takes about 5 frames and the 1 s video about 10. The tests
    /// stop a frame or more to either side of these limits, so rounding of the summed steps does
    /// not matter.
    /// </summary>
    private const float Step = 0.1f;

    private readonly BundleFixture _world = new(BundleFixture.Services(BundleFixture.TestAdsKey, loadSeconds: 0.5f, videoSeconds: 1f), Step);
    private readonly SDKBundleManager _root;
    private readonly RecordingReceiver _receiver;

    public LocalAdNetworkTests()
    {
        _root = SDKBundleManager.CreateInScene(showBundleInfo: false);
        _receiver = new RecordingReceiver().RegisterOn(_root.adsManager!);
        _root.adsManager!.InitializeAds();
    }

    public void Dispose() => _world.Dispose();

    private AdsHandler Ads => _root.adsManager!;

    [Fact]
    public void A_load_completes_after_its_delay_in_real_time_even_with_game_time_frozen()
    {
        // Freezing game time shows that the load delay runs on unscaled time; a delay on scaled
        // time would never end here.
        Time.TimeScale = 0f;

        Ads.RequestRewardedVideo();
        _world.Frames(4);
        Assert.False(Ads.RVAdUnitReady());
        Assert.Empty(_receiver.Calls);

        _world.Frames(2);
        Assert.True(Ads.RVAdUnitReady());
        Assert.Equal(new[] { "RewardedVideoLoaded" }, _receiver.Calls);
    }

    [Fact]
    public void The_event_of_a_load_is_delivered_at_the_end_of_the_frame_it_completes_in()
    {
        Ads.RequestRewardedVideo();
        // The wait stops at the first sign of completion, queued or delivered. If delivery slipped
        // to the next frame, the message would still be pending and the assertions would fail.
        _world.Until(() => LocalAdNetwork.PendingMessages.Count > 0 || _receiver.Calls.Count > 0, maxFrames: 20);

        Assert.Equal(new[] { "RewardedVideoLoaded" }, _receiver.Calls);
        Assert.Empty(LocalAdNetwork.PendingMessages);
    }

    [Fact]
    public void Without_an_SDK_key_every_load_fails()
    {
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.Services(loadSeconds: 0.5f));
        // The constructor has already initialized ads with a key, so the settings must be reset
        // and ads initialized again. The environment reader is replaced after the reset, which
        // keeps a key on the machine from being picked up.
        ServiceSettings.ResetForTests();
        ServiceSettings.ReadEnvironment = _ => null;
        Ads.InitializeAds();

        Ads.RequestRewardedVideo();
        Ads.RequestInterstitial();
        _world.Frames(6);

        Assert.False(LocalAdNetwork.IsInitialized);
        Assert.False(Ads.RVAdUnitReady());
        Assert.Equal(new[] { "RewardedVideoFailedToLoad", "InterstitialAdFailedToLoad" }, _receiver.Calls);
    }

    [Fact]
    public void The_failing_setting_fails_every_load()
    {
        LocalAdNetwork.FailLoads = true;

        for (var i = 0; i < 3; i++)
        {
            Ads.RequestRewardedVideo();
            // Six frames let each load finish before the next request, since a request made during
            // a load starts nothing.
            _world.Frames(6);
        }

        Assert.Equal(Enumerable.Repeat("RewardedVideoFailedToLoad", 3), _receiver.Calls);
    }

    [Fact]
    public void FailNextLoad_fails_only_the_next_load()
    {
        LocalAdNetwork.FailNextLoad();

        Ads.RequestRewardedVideo();
        _world.Frames(6);
        Ads.RequestRewardedVideo();
        _world.Frames(6);

        Assert.Equal(new[] { "RewardedVideoFailedToLoad", "RewardedVideoLoaded" }, _receiver.Calls);
        Assert.True(Ads.RVAdUnitReady());
    }

    [Fact]
    public void A_request_while_one_is_under_way_starts_no_second_load()
    {
        Ads.RequestRewardedVideo();
        _world.Frames(2);
        Ads.RequestRewardedVideo();
        // A second load started at 0.2 s would end near 0.7 s, well inside the 1.2 s run here, and
        // would add a second event.
        _world.Frames(10);

        Assert.Equal(new[] { "RewardedVideoLoaded" }, _receiver.Calls);
    }

    [Fact]
    public void A_rewarded_video_counts_down_then_approves_the_reward_before_it_hides()
    {
        LoadRewarded();

        Ads.ShowRewardedVideo();
        // Showing uses up the loaded video at once, so another needs a new request.
        Assert.False(Ads.RVAdUnitReady());
        var video = Assert.Single(ScreenOverlays.All.OfType<AdVideoOverlay>());
        Assert.True(video.Rewarded);
        _world.Frames(5);
        // Half a second is left after 5 frames, and the countdown rounds it up to 1.
        Assert.Equal(1, video.SecondsLeft);
        Assert.Contains(video, ScreenOverlays.All);

        _world.Frames(6);
        Assert.Empty(ScreenOverlays.All.OfType<AdVideoOverlay>());
        // The reward must come before the close event. No RewardedVideoShown is expected for a
        // rewarded video.
        Assert.Equal(new[] { "RewardedVideoLoaded", "RewardedVideoRewardUser", "RewardedVideoClosed" }, _receiver.Calls);
    }

    [Fact]
    public void Showing_without_a_loaded_video_does_nothing()
    {
        Ads.ShowRewardedVideo();
        _world.Frames(20);

        Assert.False(LocalAdNetwork.IsShowingAd);
        Assert.Empty(_receiver.Calls);
    }

    [Fact]
    public void With_auto_close_off_only_a_click_on_the_close_button_closes_the_video()
    {
        LocalAdNetwork.AutoCloseWhenHeadless = false;
        LoadRewarded();
        Ads.ShowRewardedVideo();
        // At 1.5 s the countdown is over, so only the switched-off auto-close keeps the video
        // open.
        _world.Frames(15);
        Assert.True(LocalAdNetwork.IsShowingAd);

        Click(new Vector2(Display.WindowWidth / 2f, Display.WindowHeight / 2f));
        Assert.True(LocalAdNetwork.IsShowingAd);

        var (x, y, size) = AdVideoOverlay.CloseButton(Display.WindowWidth, Display.WindowHeight);
        // CloseButton gives a corner and a size, so adding half the size aims at the middle of the
        // button.
        Click(new Vector2(x + size / 2, y + size / 2));
        Assert.False(LocalAdNetwork.IsShowingAd);
        Assert.Equal(new[] { "RewardedVideoLoaded", "RewardedVideoRewardUser", "RewardedVideoClosed" }, _receiver.Calls);
    }

    [Fact]
    public void The_close_button_does_nothing_before_the_countdown_ends()
    {
        LocalAdNetwork.AutoCloseWhenHeadless = false;
        LoadRewarded();
        Ads.ShowRewardedVideo();
        _world.Frames(2);

        var (x, y, size) = AdVideoOverlay.CloseButton(Display.WindowWidth, Display.WindowHeight);
        Click(new Vector2(x + size / 2, y + size / 2));

        Assert.True(LocalAdNetwork.IsShowingAd);
        // Only 0.2 s had passed when the click began, so neither the reward nor the close event
        // may appear.
        Assert.Equal(new[] { "RewardedVideoLoaded" }, _receiver.Calls);
    }

    [Fact]
    public void An_interstitial_loads_shows_and_closes_without_a_reward()
    {
        Ads.RequestInterstitial();
        _world.Frames(6);
        Assert.True(Ads.InterAdUnitReady());

        Ads.ShowInterstitial();
        Assert.False(Ads.InterAdUnitReady());
        Assert.False(Assert.Single(ScreenOverlays.All.OfType<AdVideoOverlay>()).Rewarded);
        // This frame, and the one after the wait, let the shown and closed events reach the
        // receiver.
        _world.Frames(1);
        _world.Until(() => !LocalAdNetwork.IsShowingAd, maxFrames: 30);
        _world.Frames(1);

        Assert.Equal(new[] { "InterstitialAdLoaded", "InterstitialShown", "InterstitialClosed" }, _receiver.Calls);
    }

    private void LoadRewarded()
    {
        Ads.RequestRewardedVideo();
        _world.Until(Ads.RVAdUnitReady, maxFrames: 20);
        // The extra frame gets the loaded event recorded before the caller shows the video.
        _world.Frames(1);
    }

    /// <summary>
    /// Press and release each get their own frame, so the engine sees two separate input states.
    /// </summary>
    private void Click(Vector2 point)
    {
        _world.Script.TouchDown(point);
        _world.Frames(1);
        _world.Script.TouchUp();
        _world.Frames(1);
    }
}
