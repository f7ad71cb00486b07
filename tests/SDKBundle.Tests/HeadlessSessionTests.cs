using Chordway.Engine;
using SDKBundle;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AdvertisingSystem;

namespace Chordway.Tests.Bundle;

/// <summary>
/// The whole chain on the headless host: a boot scene creates the bundle root, the framework launches, a rewarded
/// ad loads, is shown and watched to its end, and the watched ad reaches the analytics record.
/// </summary>
public sealed class HeadlessSessionTests : IDisposable
{
    private readonly BundleFixture _world = new(BundleFixture.QuickServices);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_watched_rewarded_ad_rewards_the_player_and_is_counted_in_analytics()
    {
        World.Current.Scenes.Register(new SceneDefinition(0, "Boot", _ => SDKBundleManager.CreateInScene()));
        SceneManager.LoadScene(0);
        _world.Frames(1);
        VornikCore.Initialize();

        _world.Until(() => AdvertisingManager.IsRewardedAdAvailable, maxFrames: 600);
        bool? rewarded = null;
        AdvertisingManager.ShowRewardedAd(r => rewarded = r);
        Assert.Equal(0f, Time.TimeScale);
        _world.Until(() => rewarded is not null, maxFrames: 600);

        Assert.True(rewarded);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("rewarded_shown", _world.LoggedEventNames());
        Assert.Contains("Bundle fully integrated : True (100%)", _world.Logs.Messages);
        Assert.Empty(_world.Logs.Errors);
    }
}
