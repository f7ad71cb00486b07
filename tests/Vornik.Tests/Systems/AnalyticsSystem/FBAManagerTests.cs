/*
 * Checks how FBAManager holds events back until its service is ready and what it sends afterwards,
 * partly through the AnalyticsManager facade. The tests queue or send events, start the service
 * through CheckActivation or directly, run frames until it is ready, and compare the records it
 * wrote. Events without parameters and events with them sit in two separate queues.
 */
using Chordway.Engine;
using Chordway.Tests.Bundle;
using SDKBundle;
using SDKBundle.StandIn;

namespace Chordway.Tests.Framework.Systems.AnalyticsSystem;

/// <summary>The analytics adapter's queues, its initialisation through CheckActivation and purchases.</summary>
public sealed class FBAManagerTests : IDisposable
{
    private readonly BundleFixture _world = new(BundleFixture.QuickServices);
    private readonly FBAManager _fba = new();
    private readonly AnalyticsManager _analytics;

    /// <summary>
    /// The facade wraps the same adapter the tests hold, so events tracked through either one reach
    /// the same queues.
    /// </summary>
    public FBAManagerTests() => _analytics = new AnalyticsManager(_fba);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Queued_events_leave_without_parameters_first_then_with_parameters()
    {
        _analytics.TrackEvent("A");
        _analytics.TrackEvent("B", new Dictionary<string, object> { ["k"] = 1 });
        _analytics.TrackEvent("C");
        Assert.Empty(_world.LoggedEventNames());

        _analytics.RefreshActivation();
        WaitForService();

        // B was tracked second but leaves last. The plain queue (A, C) is emptied before the one
        // with parameters (B), so order holds within a queue and not across them.
        Assert.Equal(new[] { "A", "C", "B" }, _world.LoggedEventNames());
        var calls = _world.AnalyticsRecords().Select(r => r.GetProperty("call").GetString()).ToList();
        Assert.Equal(new[] { "initialize", "activate", "logEvent", "logEvent", "logEvent" }, calls);
        Assert.Equal(1, _world.AnalyticsRecords().Last().GetProperty("parameters").GetProperty("k").GetInt32());
        Assert.Empty(_fba.StoredEvents);
        Assert.Empty(_fba.StoredComplexEvents);
    }

    [Fact]
    public void Once_initialised_events_go_straight_out_and_activation_only_activates()
    {
        _fba.CheckActivation();
        WaitForService();

        _fba.TrackEvent("now", null);
        _fba.CheckActivation();

        Assert.Equal(new[] { "now" }, _world.LoggedEventNames());
        // One activation comes from the finished initialisation and one from the second
        // CheckActivation, which must not initialise again.
        Assert.Equal(2, _world.AnalyticsRecords().Count(r => r.GetProperty("call").GetString() == "activate"));
        Assert.Single(_world.AnalyticsRecords(), r => r.GetProperty("call").GetString() == "initialize");
    }

    [Fact]
    public void An_initialisation_started_elsewhere_leaves_the_queues_waiting()
    {
        _fba.TrackEvent("A", null);
        _fba.TrackEvent("B", new Dictionary<string, object> { ["k"] = "v" });

        // Starts the service without going through the adapter. Sending the queues belongs to the
        // adapter's own completion step, so a ready service alone does not empty them.
        LocalAnalyticsService.Init(LocalAnalyticsService.ActivateApp);
        WaitForService();

        Assert.Empty(_world.LoggedEventNames());
        Assert.Equal(new[] { "A" }, _fba.StoredEvents);
        Assert.Single(_fba.StoredComplexEvents);
    }

    [Fact]
    public void A_failed_initialisation_is_reported_and_keeps_the_queues()
    {
        LocalAnalyticsService.FailInitialization = true;
        _fba.TrackEvent("A", null);

        _fba.CheckActivation();
        // Waits just for the attempt to end, because WaitForService also demands an initialised
        // service, which this test prevents.
        _world.Until(() => !LocalAnalyticsService.IsInitializing, maxFrames: 120);

        Assert.Contains("SDKBundleLog : Failed to initialize the Facebook SDK", _world.Logs.Errors);
        Assert.Equal(new[] { "A" }, _fba.StoredEvents);
        Assert.Empty(_world.LoggedEventNames());
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void The_hide_game_callback_sets_the_time_scale(bool isGameShown, float expected)
    {
        _fba.CheckActivation();
        // Starting at 0.5 makes both outcomes visible: hiding sets 0, and showing sets 1 without
        // returning to the earlier value. CheckActivation comes first because the hide callback is
        // handed over when the service starts.
        Time.TimeScale = 0.5f;

        LocalAnalyticsService.SetGameShown(isGameShown);

        Assert.Equal(expected, Time.TimeScale);
    }

    [Fact]
    public void A_purchase_is_logged_with_the_package_name()
    {
        _fba.CheckActivation();
        WaitForService();

        _analytics.TrackIAP(1.99f, "EUR", "coins_small");

        var purchase = _world.AnalyticsRecords().Single(r => r.GetProperty("call").GetString() == "logPurchase");
        Assert.Equal(1.99f, purchase.GetProperty("amount").GetSingle());
        Assert.Equal("EUR", purchase.GetProperty("currency").GetString());
        Assert.Equal("coins_small", purchase.GetProperty("parameters").GetProperty("mygame_packagename").GetString());
    }

    [Fact]
    public void A_purchase_before_initialisation_is_not_queued()
    {
        // The purchase precedes the activation on purpose. Unlike an early event, it is not
        // stored, so no purchase record appears once the service is ready.
        _analytics.TrackIAP(1.99f, "EUR", "coins_small");
        _fba.CheckActivation();
        WaitForService();

        Assert.DoesNotContain(_world.AnalyticsRecords(), r => r.GetProperty("call").GetString() == "logPurchase");
    }

    [Fact]
    public void A_facade_without_an_adapter_does_nothing()
    {
        var empty = new AnalyticsManager(null);

        empty.TrackEvent("A");
        empty.TrackIAP(1f, "EUR", "p");
        empty.RefreshActivation();
        // Gives a service started by mistake a full 60 frames to leave a record.
        _world.Frames(60);

        Assert.Empty(_world.AnalyticsRecords());
    }

    /// <summary>
    /// Requires both flags, so the wait does not end while initialisation is still in progress.
    /// </summary>
    private void WaitForService() => _world.Until(() => LocalAnalyticsService.IsInitialized && !LocalAnalyticsService.IsInitializing, maxFrames: 120);
}
