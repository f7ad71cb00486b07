/*
 * Checks how service settings are read from the settings file in a data directory and from an
 * environment lookup, how bad input falls back, and that keys stay out of logs and record files.
 * Most tests write a settings file into the fixture's data directory, call ServiceSettings.Load,
 * then compare the returned object and the log lines the fixture captured. The last test starts
 * the services through the scene root and searches everything they logged and recorded. The
 * environment lookup is a static hook, so a test that replaces it must do so before calling Load.
 */
using Chordway.Engine;
using SDKBundle;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AnalyticsSystem;

namespace Chordway.Tests.Bundle;

/// <summary>Service keys come from the data directory's services.json or the environment, and never reach a log.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    private readonly BundleFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty or blank environment value counts as unset, so the file's key wins in those rows.
    /// With neither source the key is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("FILEKEY", null, "FILEKEY")]
    [InlineData("FILEKEY", "ENVKEY", "ENVKEY")]
    [InlineData("FILEKEY", "", "FILEKEY")]
    [InlineData("FILEKEY", "  ", "FILEKEY")]
    [InlineData(null, "ENVKEY", "ENVKEY")]
    [InlineData(null, null, "")]
    public void The_environment_overrides_the_file(string? fileKey, string? environmentKey, string expected)
    {
        // A null file key means no settings file is written. Both keys get the same value, so one
        // expected string serves for both.
        if (fileKey is not null)
            File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.Services(adsKey: fileKey, attributionKey: fileKey));
        // The lookup answers for the two key variables only; every other name yields null, as an
        // unset variable would.
        ServiceSettings.ReadEnvironment = name =>
            name is ServiceSettings.AdsSdkKeyVariable or ServiceSettings.AttributionKeyVariable ? environmentKey : null;

        var settings = ServiceSettings.Load(_world.DataDir);

        Assert.Equal(expected, settings.AdsSdkKey);
        Assert.Equal(expected, settings.AttributionKey);
    }

    [Fact]
    public void Stand_in_options_are_read_and_bad_values_fall_back_to_the_defaults()
    {
        // The defaults are reached by different routes: -2 is a number but out of range, "soon"
        // has the wrong type, and the analytics delay is absent. 0.25 has an exact binary form, so
        // the float comparison needs no tolerance.
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), """
            { "adLoadDelaySeconds": 0.25, "failAdLoads": true, "rewardedVideoSeconds": -2, "interstitialSeconds": "soon" }
            """);

        var settings = ServiceSettings.Load(_world.DataDir);

        Assert.Equal(0.25f, settings.AdLoadDelaySeconds);
        Assert.True(settings.FailAdLoads);
        Assert.Equal(ServiceSettings.DefaultRewardedVideoSeconds, settings.RewardedVideoSeconds);
        Assert.Equal(ServiceSettings.DefaultInterstitialSeconds, settings.InterstitialSeconds);
        Assert.Equal(ServiceSettings.DefaultAnalyticsInitDelaySeconds, settings.AnalyticsInitDelaySeconds);
    }

    [Fact]
    public void A_broken_file_is_reported_without_quoting_it()
    {
        // The JSON breaks off inside the key's string, so an error text that quoted the input
        // would show the key.
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), "{ \"adsSdkKey\": \"SECRETVALUE ");

        var settings = ServiceSettings.Load(_world.DataDir);

        Assert.Equal("", settings.AdsSdkKey);
        Assert.Contains(_world.Logs.Warnings, w => w.Contains(ServiceSettings.FileName));
        Assert.DoesNotContain(_world.Logs.Messages, m => m.Contains("SECRETVALUE"));
    }

    /// <summary>
    /// The last row adds one character to a well-formed key, so a check that only matched the
    /// beginning would fail here.
    /// </summary>
    [Theory]
    [InlineData(BundleFixture.TestAdsKey, true)]
    [InlineData("short_key", false)]
    [InlineData(BundleFixture.TestAdsKey + "x", false)]
    public void Ads_key_shape(string key, bool wellFormed) => Assert.Equal(wellFormed, ServiceSettings.IsWellFormedAdsSdkKey(key));

    [Theory]
    [InlineData(BundleFixture.TestAttributionKey, true)]
    [InlineData("testkey0123456789abcdefghijklmno", false)]
    [InlineData("TESTKEY", false)]
    public void Attribution_key_shape(string key, bool wellFormed) => Assert.Equal(wellFormed, ServiceSettings.IsWellFormedAttributionKey(key));

    [Fact]
    public void A_malformed_key_is_used_but_warned_about_without_being_shown()
    {
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.Services(adsKey: "odd-key-value", attributionKey: "odd-key-value"));

        var settings = ServiceSettings.Load(_world.DataDir);

        Assert.Equal("odd-key-value", settings.AdsSdkKey);
        // Two warnings, because both keys hold the same malformed value and each must be reported.
        Assert.Equal(2, _world.Logs.Warnings.Count(w => w.Contains("key does not look like one")));
        Assert.DoesNotContain(_world.Logs.Messages, m => m.Contains("odd-key-value"));
    }

    [Fact]
    public void No_key_appears_in_the_log_or_the_service_records_during_a_session()
    {
        File.WriteAllText(Path.Combine(_world.DataDir, ServiceSettings.FileName), BundleFixture.QuickServices);
        var root = SDKBundleManager.CreateInScene();
        PubSubInitialize();
        FacebookManager.Initialize();
        root.adsManager!.InitializeAds();
        root.adsManager.RequestRewardedVideo();
        root.tenjinManager!.SendEvent("opened", "menu");
        root.tenjinManager.GrantGDPR();
        // Frames are run before anything is read, so that output from work spread over several
        // frames is searched too.
        _world.Frames(60);
        Log.Info(ServiceSettings.Current.ToString());

        var logged = string.Join("\n", _world.Logs.Messages);
        // ReadAllText throws when a file is missing, so this also requires that both services
        // wrote their records.
        var records = File.ReadAllText(LocalAttributionService.RecordPath) + File.ReadAllText(LocalAnalyticsService.RecordPath);
        foreach (var key in new[] { BundleFixture.TestAdsKey, BundleFixture.TestAttributionKey })
        {
            Assert.DoesNotContain(key, logged);
            Assert.DoesNotContain(key, records);
        }
        // The absence checks would pass on an empty log; this shows that the log was captured and
        // mentions the key's presence without its value.
        Assert.Contains("ads key set", logged);
    }

    private static void PubSubInitialize() => Vornik.Scripts.Systems.PubSubSystem.PubSubManager.Initialize();
}
