namespace SDKBundle;

/// <summary>The bundle's analytics facade: forwards events and purchases to the analytics adapters it was given.</summary>
public sealed class AnalyticsManager
{
    /// <summary>The analytics services behind the facade.</summary>
    public enum AnalyticsSDK
    {
        FACEBOOK = 0,
    }

    private readonly FBAManager? fbaManager;

    /// <summary>Creates the facade around an analytics adapter (none: every call does nothing).</summary>
    public AnalyticsManager(FBAManager? fbaManager) => this.fbaManager = fbaManager;

    /// <summary>Sends an event with parameters, or none.</summary>
    public void TrackEvent(string eventName, Dictionary<string, object>? eventParam = null) => fbaManager?.TrackEvent(eventName, eventParam);

    /// <summary>Sends a purchase.</summary>
    public void TrackIAP(float priceAmount, string priceCurrency, string packageName) => fbaManager?.TrackIAP(priceAmount, priceCurrency, packageName);

    /// <summary>Activates the analytics service, initialising it first when needed (which sends queued events).</summary>
    public void RefreshActivation() => fbaManager?.CheckActivation();
}
