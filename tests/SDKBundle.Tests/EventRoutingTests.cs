/*
 * Sends event texts to the bundle root's game object as the ad network would, and checks which
 * receiver method runs. Each test registers one RecordingReceiver for all three ad kinds, so a
 * misrouted event shows up as a wrong name in Calls. Delivery happens within SendNetworkEvent, so
 * no frames are run before the assertions.
 */
using SDKBundle;

namespace Chordway.Tests.Bundle;

/// <summary>Event texts of the ad network reaching the receivers through the root's message handler.</summary>
public sealed class EventRoutingTests : IDisposable
{
    private readonly BundleFixture _world = new();
    private readonly SDKBundleManager _root;

    /// <summary>
    /// Field initializers run before this body, so the fresh world is in place when the root is
    /// created in it.
    /// </summary>
    public EventRoutingTests() => _root = SDKBundleManager.CreateInScene(showBundleInfo: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two rows that swap HIDDENREWARDED and REWARDAPPROVED both expect the closed event, which
    /// shows that table order decides and not position in the text. Reordering the table can
    /// therefore change which operation runs.
    /// </summary>
    [Theory]
    [InlineData("LOADEDINTER", "InterstitialAdLoaded")]
    [InlineData("LOADINTERFAILED", "InterstitialAdFailedToLoad")]
    [InlineData("DISPLAYEDINTER", "InterstitialShown")]
    [InlineData("HIDDENINTER", "InterstitialClosed")]
    [InlineData("LOADEDREWARDED", "RewardedVideoLoaded")]
    [InlineData("LOADREWARDEDFAILED", "RewardedVideoFailedToLoad")]
    [InlineData("HIDDENREWARDED", "RewardedVideoClosed")]
    [InlineData("REWARDAPPROVED", "RewardedVideoRewardUser")]
    [InlineData("LOADEDBANNER", "BannerLoaded")]
    [InlineData("LOADBANNERFAILED", "BannerFailedToLoad")]
    [InlineData("DISPLAYEDBANNER", "BannerDisplayed")]
    [InlineData("HIDDENBANNER", "BannerAdClosed")]
    // The first key of the table contained anywhere in the text decides.
    [InlineData("REWARDAPPROVEDINFO|10|coins", "RewardedVideoRewardUser")]
    [InlineData("HIDDENREWARDED REWARDAPPROVED", "RewardedVideoClosed")]
    [InlineData("REWARDAPPROVED HIDDENREWARDED", "RewardedVideoClosed")]
    [InlineData("LOADEDBANNER LOADEDINTER", "InterstitialAdLoaded")]
    [InlineData("xxLOADBANNERFAILEDxx", "BannerFailedToLoad")]
    public void An_event_text_calls_the_operation_of_the_first_key_it_contains(string text, string expected)
    {
        var receiver = new RecordingReceiver().RegisterOn(_root.adsManager!);

        BundleFixture.SendNetworkEvent(text);

        Assert.Equal(new[] { expected }, receiver.Calls);
    }

    /// <summary>
    /// Matching is case-sensitive and needs the key unbroken, and DISPLAYEDREWARDED has no entry
    /// although its interstitial and banner counterparts do.
    /// </summary>
    [Theory]
    [InlineData("loadedrewarded")]
    [InlineData("DISPLAYEDREWARDED")]
    [InlineData("LOADED REWARDED")]
    [InlineData("")]
    public void A_text_without_a_key_is_dropped(string text)
    {
        var receiver = new RecordingReceiver().RegisterOn(_root.adsManager!);

        BundleFixture.SendNetworkEvent(text);

        Assert.Empty(receiver.Calls);
    }

    [Theory]
    [InlineData("LOADEDREWARDED")]
    [InlineData("HIDDENINTER")]
    [InlineData("DISPLAYEDBANNER")]
    public void An_event_for_an_empty_receiver_is_dropped_without_reaching_the_others(string text)
    {
        var receiver = new RecordingReceiver().RegisterOn(_root.adsManager!);
        // Only the slot the text belongs to is emptied: HIDDENINTER clears the interstitial one
        // and leaves the receiver in the other two, where a stray call would be recorded.
        _root.adsManager!.rewardedVideoCallbacks = text.Contains("REWARDED") ? null : receiver;
        _root.adsManager.interstitialCallbacks = text.Contains("INTER") ? null : receiver;
        _root.adsManager.bannerCallbacks = text.Contains("BANNER") ? null : receiver;

        BundleFixture.SendNetworkEvent(text);

        Assert.Empty(receiver.Calls);
    }
}
