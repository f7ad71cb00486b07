/*
 * Checks which store links StoreReviewManager hands to its URL opener and what it logs for the
 * rest. The constructor replaces the opener with one that records the address, so no browser
 * starts during a run. Most tests inject settings holding one link and request a review; the last
 * uses Initialize and the settings from the resources.
 */
using Vornik.Scripts.Systems.StoreReviewSystem;

namespace Chordway.Tests.Framework.Systems.StoreReviewSystem;

public sealed class StoreReviewManagerTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly List<string> _opened = new();

    public StoreReviewManagerTests()
    {
        // Returning true reports the address as opened, so the manager has no failure to deal
        // with.
        StoreReviewManager.UrlOpener = url =>
        {
            _opened.Add(url);
            return true;
        };
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The link must arrive unchanged: upper-case letters, the port, the query, the %20 escape and
    /// the fragment are not normalized on the way.
    /// </summary>
    [Theory]
    [InlineData("https://vornik.example/store/chordway")]
    [InlineData("http://vornik.example/store?id=chordway&ref=review")]
    [InlineData("HTTPS://VORNIK.EXAMPLE/Store")]
    [InlineData("https://vornik.example:8443/a%20b#reviews")]
    public void WebLinks_AreOpenedExactlyAsStored(string link)
    {
        StoreReviewManager.SetSettingsForTests(new StoreReviewSettings(link));

        StoreReviewManager.RequestStoreReviewFromLink();

        Assert.Equal(new[] { link }, _opened);
        Assert.Empty(_fixture.Logs.Errors);
    }

    /// <summary>
    /// Being http or https is not enough. A missing host, a leading space, an inner space or a line
    /// break also refuses the link, and the opener is not called.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://vornik.example/store")]
    [InlineData("market://details?id=chordway")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("vornik.example/store")]
    [InlineData("https:///no-host")]
    [InlineData(" https://vornik.example/store")]
    [InlineData("https://vornik.example/store\n--new-window")]
    [InlineData("https://vornik.example/a b")]
    public void AnythingElse_IsRefusedWithOneLogLine(string link)
    {
        StoreReviewManager.SetSettingsForTests(new StoreReviewSettings(link));

        StoreReviewManager.RequestStoreReviewFromLink();

        Assert.Empty(_opened);
        var error = Assert.Single(_fixture.Logs.Errors);
        Assert.StartsWith("Store review link refused, only http and https addresses are opened", error);
    }

    /// <summary>
    /// An empty link counts as nothing configured, so it gives a warning where a refused link gives
    /// an error.
    /// </summary>
    [Fact]
    public void AnEmptyLink_HasNothingToOpen()
    {
        StoreReviewManager.SetSettingsForTests(new StoreReviewSettings(""));

        StoreReviewManager.RequestStoreReviewFromLink();

        Assert.Empty(_opened);
        Assert.Equal(new[] { "Store review link is empty, nothing to open" }, _fixture.Logs.Warnings);
    }

    [Fact]
    public void TheShippedSettings_HoldAWebLink_OpenedWithoutLookingAtTheInterval()
    {
        StoreReviewManager.Initialize();

        StoreReviewManager.RequestStoreReviewFromLink();
        // The second request follows at once, well inside the interval of more than zero hours
        // asserted below, and still opens the link.
        StoreReviewManager.RequestStoreReviewFromLink();

        var settings = StoreReviewManager.Settings!;
        Assert.True(settings.MinIntervalInHoursBetweenRequests > 0);
        Assert.Equal(new[] { settings.AppStoreLink, settings.AppStoreLink }, _opened);
    }
}
