using Chordway.Engine;
using SDKBundle;

namespace Vornik.Scripts.Systems.AnalyticsSystem;

/// <summary>
/// Keeps the analytics service activated: when created and each time the app is resumed it activates the app,
/// initialising the service first when needed (one initialisation at a time).
/// </summary>
public sealed class FacebookManagerBehaviour : Behaviour
{
    private bool isInitializing;

    /// <summary>True while an initialisation started here is under way.</summary>
    public bool IsInitializing => isInitializing;

    protected override void Awake() => ActivateFacebook();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateFacebook();
    }

    private void ActivateFacebook()
    {
        if (isInitializing) return;
        var service = IAnalyticsService.Current;
        if (service.IsInitialized)
        {
            service.ActivateApp();
            return;
        }
        isInitializing = true;
        service.Init(() =>
        {
            service.ActivateApp();
            isInitializing = false;
        });
    }
}
