using SDKBundle.StandIn;

namespace SDKBundle;

/// <summary>
/// The analytics service as the layers above the bundle see it: whether it is ready, initialising it, and
/// activating the app. <see cref="Current"/> is the service this build talks to.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The service of this build (the local stand-in).</summary>
    static IAnalyticsService Current { get; } = new LocalAnalyticsBinding();

    /// <summary>True once an initialisation completed successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs when it completes, successful or not.</summary>
    void Init(Action onInitComplete);

    /// <summary>Records an app activation (the app was started or came back to the foreground).</summary>
    void ActivateApp();

    private sealed class LocalAnalyticsBinding : IAnalyticsService
    {
        public bool IsInitialized => LocalAnalyticsService.IsInitialized;

        public void Init(Action onInitComplete) => LocalAnalyticsService.Init(onInitComplete);

        public void ActivateApp() => LocalAnalyticsService.ActivateApp();
    }
}
