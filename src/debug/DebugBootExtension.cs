using Scripts.Game.Boot;

namespace Scripts.DebugConsole;

/// <summary>
/// Puts the debug tools into a game run: the console (when reachable in this build) before the first scene, then the
/// debug options and the ads options as console pages.
/// </summary>
public sealed class DebugBootExtension : IBootExtension
{
    public void BeforeFirstScene(GameOptions options)
    {
        if (DebugConsoleAccess.IsAvailable(options.DebugConsole)) DebugConsoleOverlay.Install();
    }

    public void AfterFirstScene(GameOptions options)
    {
        DebugOptions.RegisterAfterFirstSceneLoad();
        DebugOptionCatalog.Register(AdsDebugOptions.Current);
    }
}
