using SDKBundle;
using SDKBundle.StandIn;

namespace Chordway.Tests.Bundle;

/// <summary>Banner placement codes and the banner's events through the stand-in network.</summary>
public sealed class BannerTests : IDisposable
{
    private const float Centre = -10000f, Left = -20000f, Right = -30000f, Top = -40000f, Bottom = -50000f;

    private readonly BundleFixture _world = new(BundleFixture.QuickServices);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The casts 7 and -1 lie outside the tested names and must fall back to the centre on both
    /// axes.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TOP, Centre, Top)]
    [InlineData(BannerPosition.TOPLEFT, Left, Top)]
    [InlineData(BannerPosition.TOPRIGHT, Right, Top)]
    [InlineData(BannerPosition.CENTER, Centre, Centre)]
    [InlineData(BannerPosition.BOTTOM, Centre, Bottom)]
    [InlineData(BannerPosition.BOTTOMLEFT, Left, Bottom)]
    [InlineData(BannerPosition.BOTTOMRIGHT, Right, Bottom)]
    [InlineData((BannerPosition)7, Centre, Centre)]
    [InlineData((BannerPosition)(-1), Centre, Centre)]
    public void ShowBanner_passes_the_position_codes(BannerPosition position, float horizontal, float vertical)
    {
        new AppLovinHandler().ShowBanner(position);

        Assert.Equal((horizontal, vertical), LocalAdNetwork.LastBannerPosition);
    }

    [Fact]
    public void A_banner_loads_shows_moves_and_hides_with_its_events()
    {
        var root = SDKBundleManager.CreateInScene(showBundleInfo: false);
        var receiver = new RecordingReceiver();
        root.adsManager!.bannerCallbacks = receiver;
        root.adsManager.InitializeAds();

        root.adsManager.ShowBanner(BannerPosition.TOPRIGHT);
        _world.Until(() => LocalAdNetwork.IsBannerVisible, maxFrames: 120);
        // Visibility ends the wait, and one more frame lets the events arrive before they are
        // compared.
        _world.Frames(1);
        Assert.Equal(new[] { "BannerLoaded", "BannerDisplayed" }, receiver.Calls);

        var banner = Chordway.Engine.ScreenOverlays.All.OfType<BannerOverlay>().Single();
        var (x, y, w, _) = banner.Placement(540, 960);
        // Coordinates start at the top left with y growing downwards: for a width of 320, the top
        // right placement is x = 220, y = 0.
        Assert.Equal((540 - w, 0f), (x, y));

        // Showing a visible banner again moves the same overlay, which adds a second
        // BannerDisplayed but no second BannerLoaded.
        root.adsManager.ShowBanner(BannerPosition.BOTTOMLEFT);
        var (x2, y2, _, h2) = banner.Placement(540, 960);
        Assert.Equal((0f, 960 - h2), (x2, y2));

        LocalAdNetwork.HideBanner();
        _world.Frames(1);
        Assert.Equal(new[] { "BannerLoaded", "BannerDisplayed", "BannerDisplayed", "BannerAdClosed" }, receiver.Calls);
        Assert.DoesNotContain(banner, Chordway.Engine.ScreenOverlays.All);
    }

    [Fact]
    public void A_failing_banner_load_reports_the_failure_and_shows_nothing()
    {
        var root = SDKBundleManager.CreateInScene(showBundleInfo: false);
        var receiver = new RecordingReceiver();
        root.adsManager!.bannerCallbacks = receiver;
        root.adsManager.InitializeAds();
        LocalAdNetwork.FailNextLoad();

        root.adsManager.ShowBanner(BannerPosition.BOTTOM);
        // Any first call ends the wait, so a wrong event fails the comparison below instead of
        // timing out.
        _world.Until(() => receiver.Calls.Count > 0, maxFrames: 120);

        Assert.Equal(new[] { "BannerFailedToLoad" }, receiver.Calls);
        Assert.False(LocalAdNetwork.IsBannerVisible);
    }
}
