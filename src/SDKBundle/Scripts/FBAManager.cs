using Chordway.Engine;
using SDKBundle.StandIn;

namespace SDKBundle;

/// <summary>
/// Adapter of the social analytics service. Events tracked before the service is initialised are queued in memory
/// and sent once an initialisation started by <see cref="CheckActivation"/> completes: events without parameters
/// first, then events with parameters, each group in arrival order.
/// </summary>
public sealed class FBAManager
{
    /// <summary>Message reported when an initialisation completed without the service becoming ready.</summary>
    public const string InitFailedMessage = "Failed to initialize the Facebook SDK";

    /// <summary>Parameter key of the package name in purchase events.</summary>
    public const string PackageNameParameter = "mygame_packagename";

    private readonly List<string> storedEvent = new();
    private readonly List<KeyValuePair<string, Dictionary<string, object>>> storedComplexEvent = new();

    /// <summary>Queued events without parameters, in arrival order.</summary>
    public IReadOnlyList<string> StoredEvents => storedEvent;

    /// <summary>Queued events with parameters, in arrival order.</summary>
    public IReadOnlyList<KeyValuePair<string, Dictionary<string, object>>> StoredComplexEvents => storedComplexEvent;

    /// <summary>Activates the app when the service is ready; otherwise starts initialising it.</summary>
    public void CheckActivation()
    {
        if (LocalAnalyticsService.IsInitialized) LocalAnalyticsService.ActivateApp();
        else LocalAnalyticsService.Init(InitCallback, OnHideGame);
    }

    /// <summary>Sends an event (with parameters, or none) when the service is ready; queues it otherwise.</summary>
    public void TrackEvent(string eventName, Dictionary<string, object>? eventParam)
    {
        if (LocalAnalyticsService.IsInitialized)
        {
            LocalAnalyticsService.LogAppEvent(eventName, null, eventParam);
            return;
        }
        if (eventParam is null) storedEvent.Add(eventName);
        else storedComplexEvent.Add(new KeyValuePair<string, Dictionary<string, object>>(eventName, eventParam));
    }

    /// <summary>Sends a purchase (never queued).</summary>
    public void TrackIAP(float priceAmount, string priceCurrency, string packageName) =>
        LocalAnalyticsService.LogPurchase(priceAmount, priceCurrency, new Dictionary<string, object> { [PackageNameParameter] = packageName });

    private void InitCallback()
    {
        if (!LocalAnalyticsService.IsInitialized)
        {
            SDKBundleLogs.LogError(InitFailedMessage);
            return;
        }
        LocalAnalyticsService.ActivateApp();
        TrackStoredEvent();
    }

    private static void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private void TrackStoredEvent()
    {
        var simple = storedEvent.ToArray();
        storedEvent.Clear();
        foreach (var name in simple) TrackEvent(name, null);
        var complex = storedComplexEvent.ToArray();
        storedComplexEvent.Clear();
        foreach (var (name, parameters) in complex) TrackEvent(name, parameters);
    }
}
