/*
 * Publishes game events on the bus and checks the analytics records that FacebookManager makes of
 * them, as well as when it activates the service. The constructor creates the bundle root, the bus
 * and the manager in that order, which already starts the service. Tests about event content wait
 * until it is ready, publish one event and read back the newest record of the expected name. The
 * activation tests compare the full list of recorded calls, so an extra call fails them too.
 */
using System.Text.Json;
using Chordway.Engine;
using Chordway.Tests.Bundle;
using SDKBundle;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AdvertisingSystem.Events;
using Vornik.Scripts.Systems.AnalyticsSystem;
using Vornik.Scripts.Systems.AnalyticsSystem.Events;
using Vornik.Scripts.Systems.PubSubSystem;

namespace Chordway.Tests.Framework.Systems.AnalyticsSystem;

/// <summary>Bus events becoming analytics events, and the service kept activated on start and resume.</summary>
public sealed class FacebookManagerTests : IDisposable
{
    private readonly BundleFixture _world = new(BundleFixture.QuickServices);

    /// <summary>
    /// The root comes first because events are sent through it: without it they are dropped with a
    /// warning.
    /// </summary>
    public FacebookManagerTests()
    {
        SDKBundleManager.CreateInScene(showBundleInfo: false);
        PubSubManager.Initialize();
        FacebookManager.Initialize();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_level_up_sends_the_level_as_an_integer()
    {
        WaitForService();
        var levelUp = new LevelUpEvent { Level = 7 };

        PubSubManager.Publish(ref levelUp);

        var parameters = LastEvent("fb_mobile_level_achieved").GetProperty("parameters");
        Assert.Equal("Level Achieved", parameters.GetProperty("fb_content_id").GetString());
        // The kind is checked as well as the value, since an item upgrade sends the same parameter
        // as text.
        Assert.Equal(JsonValueKind.Number, parameters.GetProperty("fb_level").ValueKind);
        Assert.Equal(7, parameters.GetProperty("fb_level").GetInt32());
        // The exact count makes any additional parameter fail the test.
        Assert.Equal(2, parameters.EnumerateObject().Count());
    }

    [Fact]
    public void An_item_upgrade_sends_the_level_as_text()
    {
        WaitForService();
        // Shares its event name with a level-up. The two differ in the content type sent here and
        // in the level, which arrives as a string and stays one.
        var upgrade = new ItemUpgradeEvent { ItemName = "Trail", ItemType = "Cosmetic", Level = "3" };

        PubSubManager.Publish(ref upgrade);

        var parameters = LastEvent("fb_mobile_level_achieved").GetProperty("parameters");
        Assert.Equal("Trail", parameters.GetProperty("fb_content_id").GetString());
        Assert.Equal("Cosmetic", parameters.GetProperty("fb_content_type").GetString());
        Assert.Equal(JsonValueKind.String, parameters.GetProperty("fb_level").ValueKind);
        Assert.Equal("3", parameters.GetProperty("fb_level").GetString());
    }

    [Fact]
    public void An_item_unlock_sends_an_achievement()
    {
        WaitForService();
        var unlock = new ItemUnlockEvent { ItemName = "Neon", ItemType = "Skin" };

        PubSubManager.Publish(ref unlock);

        var parameters = LastEvent("fb_mobile_achievement_unlocked").GetProperty("parameters");
        Assert.Equal("Neon", parameters.GetProperty("fb_content_id").GetString());
        Assert.Equal("Skin", parameters.GetProperty("fb_content_type").GetString());
        Assert.Equal(2, parameters.EnumerateObject().Count());
    }

    [Theory]
    [InlineData(true, "rewarded_shown")]
    [InlineData(false, "ad_shown_interstitial")]
    public void Shown_ads_send_events_without_parameters(bool rewarded, string name)
    {
        WaitForService();

        if (rewarded)
        {
            var shown = new RewardedAdShownEvent();
            PubSubManager.Publish(ref shown);
        }
        else
        {
            var shown = new InterstitialShownEvent();
            PubSubManager.Publish(ref shown);
        }

        // The record keeps the parameters property and holds JSON null in it, so its absence would
        // fail as well.
        Assert.Equal(JsonValueKind.Null, LastEvent(name).GetProperty("parameters").ValueKind);
    }

    [Fact]
    public void The_behaviour_initialises_the_service_once_and_activates_when_done()
    {
        // No frame has run yet, so initialisation was already begun by the calls in the
        // constructor.
        Assert.True(LocalAnalyticsService.IsInitializing);

        WaitForService();

        Assert.Equal(new[] { "initialize", "activate" }, Calls());
    }

    [Fact]
    public void Resuming_during_the_behaviours_initialisation_starts_no_second_one()
    {
        // The resume arrives while the first initialisation is still pending. It must add neither
        // a second initialize nor an extra activate.
        Application.SetPaused(true);
        Application.SetPaused(false);

        WaitForService();

        Assert.Equal(new[] { "initialize", "activate" }, Calls());
    }

    [Fact]
    public void Only_resuming_activates_the_app_again()
    {
        WaitForService();

        Application.SetPaused(true);
        // Compared between the two calls to show that pausing records nothing and that the added
        // activate comes from resuming.
        Assert.Equal(new[] { "initialize", "activate" }, Calls());
        Application.SetPaused(false);

        Assert.Equal(new[] { "initialize", "activate", "activate" }, Calls());
    }

    [Fact]
    public void Events_sent_before_the_root_exists_are_dropped_with_a_warning()
    {
        // Clears the root but still lets the service become ready, so the missing root is what
        // causes the drop and not an unfinished initialisation.
        SDKBundleManager.ResetForTests();
        WaitForService();
        var levelUp = new LevelUpEvent { Level = 2 };

        PubSubManager.Publish(ref levelUp);

        Assert.Empty(_world.LoggedEventNames());
        Assert.Contains(_world.Logs.Warnings, w => w.Contains("fb_mobile_level_achieved"));
    }

    private void WaitForService() => _world.Until(() => LocalAnalyticsService.IsInitialized && !LocalAnalyticsService.IsInitializing, maxFrames: 120);

    private List<string> Calls() => _world.AnalyticsRecords().Select(r => r.GetProperty("call").GetString()!).ToList();

    /// <summary>
    /// Takes the newest match and throws when there is none, so an event that was not sent fails
    /// here. The call is tested first, so the name is read only from logEvent records.
    /// </summary>
    private JsonElement LastEvent(string name) =>
        _world.AnalyticsRecords().Last(r => r.GetProperty("call").GetString() == "logEvent" && r.GetProperty("name").GetString() == name);
}
