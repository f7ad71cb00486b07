/*
 * Drives AdvertisingManager frame by frame against a local ad network and checks loading, showing,
 * rewarding and retrying. The constructor builds a world with the bundle root, the event bus and
 * the manager, and each test then advances frames or sends network events by hand. Results are
 * read from the network's static request counter, the time scale, the captured log and the
 * callback values. Exact frame counts check the waits, while Until gives other steps an upper
 * limit.
 */
using Chordway.Engine;
using Chordway.Tests.Bundle;
using SDKBundle;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AdvertisingSystem;
using Vornik.Scripts.Systems.AdvertisingSystem.Events;
using Vornik.Scripts.Systems.PubSubSystem;

namespace Chordway.Tests.Framework.Systems.AdvertisingSystem;

/// <summary>
/// The rewarded-video cycle of the advertising manager over the stand-in network: the first load 3 s after start,
/// the show with game time frozen, the reward reaching the caller, the reload after every close and failure.
/// Frames are 0.1 s; the network loads in 0.5 s and its video runs 1 s.
/// </summary>
public sealed class AdvertisingManagerTests : IDisposable
{
    /// <summary>
    /// Thirty frames make 3 s, which is why the tests look after 29 or 30 frames and again two
    /// frames later.
    /// </summary>
    private const float Step = 0.1f;

    private readonly BundleFixture _world = new(BundleFixture.Services(BundleFixture.TestAdsKey, loadSeconds: 0.5f, videoSeconds: 1f), Step);
    /// <summary>
    /// Collects bus events and callbacks in one list, so a test can check which of them came first.
    /// </summary>
    private readonly List<string> _order = new();

    /// <summary>
    /// The bus is initialised before the listener is registered on it. The bundle root exists
    /// before the manager, whose behaviour starts without ads when it finds none.
    /// </summary>
    public AdvertisingManagerTests()
    {
        SDKBundleManager.CreateInScene(showBundleInfo: false);
        PubSubManager.Initialize();
        PubSubManager.RegisterListener<RewardedAdShownEvent>(() => _order.Add("published"));
        AdvertisingManager.Initialize();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Start_registers_the_receiver_starts_the_network_and_loads_3_seconds_later()
    {
        _world.Frames(1);
        Assert.Same(AdvertisingManager.ManagerBehaviour, SDKBundleManager.Instance!.adsManager!.rewardedVideoCallbacks);
        Assert.True(LocalAdNetwork.IsInitialized);

        // With the first frame this makes 30 frames, or 3.0 s, and still no request. Two more
        // frames carry the clock past the delay without relying on exact float sums.
        _world.Frames(29);
        Assert.Equal(0, LocalAdNetwork.RewardedLoadRequests);
        _world.Frames(2);
        Assert.Equal(1, LocalAdNetwork.RewardedLoadRequests);

        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 10);
        Assert.Contains("RewardedVideoLoaded", _world.Logs.Messages);
    }

    [Fact]
    public void ShowRewardedAd_with_no_video_ready_neither_freezes_time_nor_calls_back()
    {
        var called = false;

        AdvertisingManager.ShowRewardedAd(_ => called = true);
        // Twenty frames are 2 s, less than the 3 s before the first load, so no video can become
        // ready during the check.
        _world.Frames(20);

        Assert.False(AdvertisingManager.IsRewardedAdAvailable);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(called);
        Assert.False(LocalAdNetwork.IsShowingAd);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Time_is_frozen_during_the_show_and_restored_after_and_the_reward_reaches_the_callback(float scale)
    {
        WaitForVideo();
        Time.TimeScale = scale;
        bool? rewarded = null;

        AdvertisingManager.ShowRewardedAd(r =>
        {
            rewarded = r;
            _order.Add("callback");
        });
        Assert.Equal(0f, Time.TimeScale);
        // Five frames cover half of the 1 s video, so the show is still running. It goes on to
        // finish although the time scale is 0, so its progress does not depend on scaled game
        // time.
        _world.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(LocalAdNetwork.IsShowingAd);
        Assert.Null(rewarded);

        _world.Until(() => rewarded is not null, maxFrames: 20);

        Assert.True(rewarded);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(new[] { "published", "callback" }, _order);
        // The success flag is cleared by the close, so one approval cannot reward the following
        // show as well.
        Assert.False(AdvertisingManager.IsLastRewardedAdSuccessful);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_callback_gets_true_exactly_when_the_approval_came_before_the_close(bool approved)
    {
        // With automatic closing off, the show stays open until the test sends the close event,
        // which gives it control over the order.
        LocalAdNetwork.AutoCloseWhenHeadless = false;
        WaitForVideo();
        var results = new List<bool>();
        AdvertisingManager.ShowRewardedAd(results.Add);

        if (approved) BundleFixture.SendNetworkEvent("REWARDAPPROVED");
        BundleFixture.SendNetworkEvent("HIDDENREWARDED");

        Assert.Equal(new[] { approved }, results);
        // The shown event is published only in the approved case, so it follows the approval and
        // not the start of the video.
        Assert.Equal(approved ? new[] { "published" } : Array.Empty<string>(), _order);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AdvertisingManager.IsLastRewardedAdSuccessful);
    }

    [Fact]
    public void An_approval_outside_a_show_is_kept_until_the_next_close()
    {
        WaitForVideo();
        // No show is open here, yet the approval sets the flag. The later show receives none of
        // its own, and its close still hands true to the callback.
        BundleFixture.SendNetworkEvent("REWARDAPPROVED");
        Assert.True(AdvertisingManager.IsLastRewardedAdSuccessful);

        LocalAdNetwork.AutoCloseWhenHeadless = false;
        var results = new List<bool>();
        AdvertisingManager.ShowRewardedAd(results.Add);
        BundleFixture.SendNetworkEvent("HIDDENREWARDED");

        Assert.Equal(new[] { true }, results);
        Assert.False(AdvertisingManager.IsLastRewardedAdSuccessful);
    }

    [Fact]
    public void Each_close_requests_the_next_video_at_once()
    {
        WaitForVideo();
        // The value -1 marks a callback that has not run, since the request counter cannot be
        // negative.
        var requestsAtCallback = -1;
        var before = LocalAdNetwork.RewardedLoadRequests;

        AdvertisingManager.ShowRewardedAd(_ => requestsAtCallback = LocalAdNetwork.RewardedLoadRequests);
        _world.Until(() => requestsAtCallback >= 0, maxFrames: 20);

        // The count is taken inside the callback, so one extra request proves that the reload is
        // asked for before the callback is invoked.
        Assert.Equal(before + 1, requestsAtCallback);
        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 6);
    }

    [Fact]
    public void A_failed_show_ends_the_show_without_a_reward()
    {
        LocalAdNetwork.AutoCloseWhenHeadless = false;
        WaitForVideo();
        var results = new List<bool>();
        AdvertisingManager.ShowRewardedAd(results.Add);

        // Calls the receiver directly in place of the network. A failed show must still restore
        // time and answer the caller, here with false.
        AdvertisingManager.ManagerBehaviour!.RewardedVideoFailedToShow();

        Assert.Equal(new[] { false }, results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("RewardedVideoFailedToShow", _world.Logs.Messages);
    }

    [Fact]
    public void A_failed_load_is_retried_3_seconds_later()
    {
        // Set before any frame has run, so it applies to the very first load request.
        LocalAdNetwork.FailNextLoad();
        WaitForFailure();

        _world.Frames(29);
        Assert.Equal(1, LocalAdNetwork.RewardedLoadRequests);
        _world.Frames(2);
        Assert.Equal(2, LocalAdNetwork.RewardedLoadRequests);
        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 10);
    }

    [Fact]
    public void A_failure_while_time_is_frozen_is_retried_only_once_time_runs_again()
    {
        LocalAdNetwork.FailNextLoad();
        WaitForFailure();
        Time.TimeScale = 0f;

        // These 100 frames amount to 10 s of frame time, far more than the 3 s delay, so the retry
        // wait must count scaled time.
        _world.Frames(100);
        Assert.Equal(1, LocalAdNetwork.RewardedLoadRequests);

        Time.TimeScale = 1f;
        // The full delay is still to be served after time resumes: nothing after 2.9 s, then the
        // request within the next two frames.
        _world.Frames(29);
        Assert.Equal(1, LocalAdNetwork.RewardedLoadRequests);
        _world.Frames(2);
        Assert.Equal(2, LocalAdNetwork.RewardedLoadRequests);
    }

    [Fact]
    public void Failures_in_a_row_back_off_and_are_logged_once_until_a_load_succeeds()
    {
        LocalAdNetwork.FailLoads = true;
        var requestTimes = new List<double>();
        // Five requests need about 50 s: 3 s at first, four loads of 0.5 s, and waits of 3, 6, 12
        // and 24 s. The limit of 900 frames, or 90 s, only stops a loop that would not end.
        for (var frame = 0; frame < 900 && requestTimes.Count < 5; frame++)
        {
            var before = LocalAdNetwork.RewardedLoadRequests;
            _world.Frames(1);
            if (LocalAdNetwork.RewardedLoadRequests > before) requestTimes.Add(Time.Elapsed);
        }

        // Each failure takes the network's 0.5 s; the wait before the next try doubles from 3 s.
        var waits = requestTimes.Zip(requestTimes.Skip(1), (a, b) => b - a - 0.5).ToArray();
        Assert.Equal(4, waits.Length);
        // Request times are read after whole 0.1 s frames, so a wait may appear up to about one
        // frame too long. The upper tolerance is therefore the wider one.
        Assert.All(waits.Zip(new[] { 3.0, 6.0, 12.0, 24.0 }), w => Assert.InRange(w.First, w.Second - 0.05, w.Second + 0.15));
        Assert.Equal(1, _world.Logs.Entries.Count(e => e.Level >= LogLevel.Info && e.Message == "RewardedVideoFailedToLoad"));

        LocalAdNetwork.FailLoads = false;
        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 600);
        AdvertisingManager.ShowRewardedAd(_ => { });
        // Failures are switched on after the show has begun, so they hit the reload that its close
        // requests.
        LocalAdNetwork.FailLoads = true;
        _world.Until(() => Failures() == 2, maxFrames: 100);
        var failedAt = LocalAdNetwork.RewardedLoadRequests;
        // No request after 28 frames and one within the next four puts the wait near 3 s. The
        // successful load has therefore reset the doubled delay.
        _world.Frames(28);
        Assert.Equal(failedAt, LocalAdNetwork.RewardedLoadRequests);
        _world.Until(() => LocalAdNetwork.RewardedLoadRequests == failedAt + 1, maxFrames: 4);
    }

    [Theory]
    [InlineData("RewardedVideoLoaded")]
    [InlineData("RewardedVideoShown")]
    [InlineData("RewardedVideoClicked")]
    [InlineData("RewardedVideoRewardUser")]
    public void Each_receiver_operation_logs_its_name(string operation)
    {
        var behaviour = AdvertisingManager.ManagerBehaviour!;

        // The operation is looked up by name among the public methods, so renaming one makes its
        // case fail here.
        typeof(AdvertisingManagerBehaviour).GetMethod(operation)!.Invoke(behaviour, null);

        Assert.Contains(_world.Logs.Entries, e => e.Level == LogLevel.Info && e.Message == operation);
    }

    [Fact]
    public void The_settings_asset_loads_with_its_ad_units()
    {
        var settings = AdvertisingManager.Settings;

        Assert.NotNull(settings);
        Assert.True(settings.UseAdvertisingSystem);
        Assert.False(string.IsNullOrEmpty(settings.UnitsSettings.RewardedAdUnit));
        Assert.True(settings.AdLoadDelay > 0f);
    }

    [Fact]
    public void Without_the_bundle_root_the_behaviour_starts_without_ads()
    {
        // Instance is still needed to reach the object, so the static reference is reset last. The
        // manager is then initialised again and finds no root.
        SDKBundleManager.Instance!.GameObject.SetActive(false);
        EngineObject.Destroy(SDKBundleManager.Instance.GameObject);
        SDKBundleManager.ResetForTests();
        AdvertisingManager.Initialize();

        // Forty frames are 4 s, beyond the 3 s at which a first load would otherwise be due.
        _world.Frames(40);

        Assert.Contains(_world.Logs.Warnings, w => w.Contains("SDKBundle not found"));
        Assert.False(AdvertisingManager.IsRewardedAdAvailable);
    }

    private int Failures() => _world.Logs.Messages.Count(m => m == "RewardedVideoFailedToLoad");

    /// <summary>
    /// Sixty frames leave room for the 3 s delay and the 0.5 s load.
    /// </summary>
    private void WaitForVideo() => _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 60);

    private void WaitForFailure() => _world.Until(() => _world.Logs.Messages.Contains("RewardedVideoFailedToLoad"), maxFrames: 60);
}
