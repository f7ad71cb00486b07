using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.Testing;
using SDKBundle;
using SDKBundle.StandIn;
using Vornik.Scripts.Systems.AdvertisingSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Bundle;

/// <summary>
/// A fresh headless world with a fresh data directory (optionally holding a "services.json"), the store open in
/// it, the log captured, and every static of the bundle, its stand-ins and the ads and analytics managers reset.
/// The machine's environment variables are not consulted for keys.
/// </summary>
internal sealed class BundleFixture : EngineFixture
{
    /// <summary>An SDK key of the issued shape (86 letters, digits, underscores); it means nothing anywhere.</summary>
    public const string TestAdsKey = "TestKey_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789abcde";

    /// <summary>An attribution key of the issued shape (32 capitals and digits); it means nothing anywhere.</summary>
    public const string TestAttributionKey = "TESTKEY0123456789ABCDEFGHIJKLMNO";

    /// <summary>Services with both keys, quick loads and short videos.</summary>
    public static readonly string QuickServices = Services(TestAdsKey, TestAttributionKey);

    private readonly string _previousDataPath;
    private readonly string _previousAssetsPath;

    public BundleFixture(string? servicesJson = null, float step = HeadlessHost.DefaultStep) : base(step)
    {
        DropBundleInfo();
        _previousDataPath = Application.PersistentDataPath;
        _previousAssetsPath = Application.AssetsPath;
        DataDir = Directory.CreateTempSubdirectory("chordway-bundle-").FullName;
        Application.PersistentDataPath = DataDir;
        ServiceSettings.ReadEnvironment = _ => null;
        if (servicesJson is not null) File.WriteAllText(Path.Combine(DataDir, ServiceSettings.FileName), servicesJson);
        SaveManager.Open(DataDir);
        Logs = new LogCapture();
    }

    public string DataDir { get; }

    public LogCapture Logs { get; }

    /// <summary>A services.json text.</summary>
    public static string Services(string adsKey = "", string attributionKey = "", float loadSeconds = 0.5f, float videoSeconds = 1f,
        float analyticsSeconds = 0.25f, bool failLoads = false) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["adsSdkKey"] = adsKey,
            ["attributionKey"] = attributionKey,
            ["adLoadDelaySeconds"] = loadSeconds,
            ["rewardedVideoSeconds"] = videoSeconds,
            ["interstitialSeconds"] = videoSeconds,
            ["analyticsInitDelaySeconds"] = analyticsSeconds,
            ["failAdLoads"] = failLoads,
        });

    /// <summary>The JSON lines of a stand-in service's record in the data directory (none when absent).</summary>
    public List<JsonElement> Records(string fileName)
    {
        var path = Path.Combine(DataDir, fileName);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public List<JsonElement> AnalyticsRecords() => Records(LocalAnalyticsService.RecordFileName);

    public List<JsonElement> AttributionRecords() => Records(LocalAttributionService.RecordFileName);

    /// <summary>Names of the analytics events logged so far, in order.</summary>
    public List<string> LoggedEventNames() => AnalyticsRecords()
        .Where(r => r.GetProperty("call").GetString() == "logEvent")
        .Select(r => r.GetProperty("name").GetString()!).ToList();

    /// <summary>Delivers an event text to the root's object the way the ad network does.</summary>
    public static void SendNetworkEvent(string text)
    {
        var root = GameObject.Find(SDKBundleManager.GameObjectName) ?? throw new InvalidOperationException("no SDKBundle object");
        root.SendMessage(LocalAdNetwork.EventHandlerName, text);
    }

    // Reads of the bundle's info asset must see this test's data directory.
    private static void DropBundleInfo() => Resources.Unload(SDKBundleInfoHolder.ResourcePath);

    public override void Dispose()
    {
        Logs.Dispose();
        SaveManager.Close();
        DropBundleInfo();
        Application.PersistentDataPath = _previousDataPath;
        Application.AssetsPath = _previousAssetsPath;
        base.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }
}

/// <summary>A receiver of every ad event kind that writes down each call by name.</summary>
internal sealed class RecordingReceiver : IRewardedVideoModule, IInterstitialModule, IBannerModule
{
    public List<string> Calls { get; } = new();

    public void RewardedVideoLoaded() => Calls.Add(nameof(RewardedVideoLoaded));
    public void RewardedVideoFailedToLoad() => Calls.Add(nameof(RewardedVideoFailedToLoad));
    public void RewardedVideoShown() => Calls.Add(nameof(RewardedVideoShown));
    public void RewardedVideoFailedToShow() => Calls.Add(nameof(RewardedVideoFailedToShow));
    public void RewardedVideoRewardUser() => Calls.Add(nameof(RewardedVideoRewardUser));
    public void RewardedVideoClosed() => Calls.Add(nameof(RewardedVideoClosed));
    public void RewardedVideoClicked() => Calls.Add(nameof(RewardedVideoClicked));
    public void InterstitialAdLoaded() => Calls.Add(nameof(InterstitialAdLoaded));
    public void InterstitialAdFailedToLoad() => Calls.Add(nameof(InterstitialAdFailedToLoad));
    public void InterstitialShown() => Calls.Add(nameof(InterstitialShown));
    public void InterstitialAdFailedToShow() => Calls.Add(nameof(InterstitialAdFailedToShow));
    public void InterstitialClosed() => Calls.Add(nameof(InterstitialClosed));
    public void InterstitialClicked() => Calls.Add(nameof(InterstitialClicked));
    public void BannerLoaded() => Calls.Add(nameof(BannerLoaded));
    public void BannerFailedToLoad() => Calls.Add(nameof(BannerFailedToLoad));
    public void BannerDisplayed() => Calls.Add(nameof(BannerDisplayed));
    public void BannerFailedToDisplay() => Calls.Add(nameof(BannerFailedToDisplay));
    public void BannerClicked() => Calls.Add(nameof(BannerClicked));
    public void BannerAdClosed() => Calls.Add(nameof(BannerAdClosed));

    /// <summary>Registers this receiver for every kind on the handler.</summary>
    public RecordingReceiver RegisterOn(AdsHandler handler)
    {
        handler.rewardedVideoCallbacks = this;
        handler.interstitialCallbacks = this;
        handler.bannerCallbacks = this;
        return this;
    }
}
