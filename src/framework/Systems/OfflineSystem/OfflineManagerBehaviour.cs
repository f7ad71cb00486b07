using Chordway.Engine;

namespace Vornik.Scripts.Systems.OfflineSystem;

/// <summary>
/// Receives the engine's focus and pause notifications for <see cref="OfflineManager"/>: losing focus or being paused
/// is a departure, gaining focus or being resumed is a return. Quitting counts as a departure too: on the desktop a
/// closed window is the last moment the player was there, and no pause precedes it.
/// </summary>
public sealed class OfflineManagerBehaviour : Behaviour
{
    private static readonly Action DoNothing = () => { };

    /// <summary>Run on every departure; set by <see cref="OfflineManager.Initialize"/>.</summary>
    [NonSerialized] public Action goToOfflineAction = DoNothing;

    /// <summary>Run on every return; set by <see cref="OfflineManager.Initialize"/>.</summary>
    [NonSerialized] public Action returnToOnlineAction = DoNothing;

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) returnToOnlineAction();
        else goToOfflineAction();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) goToOfflineAction();
        else returnToOnlineAction();
    }

    protected override void OnApplicationQuit() => goToOfflineAction();
}
