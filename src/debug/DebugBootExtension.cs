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
        // The developer keys of the level follow the console's rule.
        var developerMode = DebugConsoleAccess.IsAvailable(options.DebugConsole);
        Scripts.Game.Helpers.DeveloperKeys.Enabled = developerMode;
        if (developerMode) DebugConsoleOverlay.Install();
    }

    public void AfterFirstScene(GameOptions options)
    {
        DebugOptions.RegisterAfterFirstSceneLoad();
        DebugOptionCatalog.Register(AdsDebugOptions.Current);
    }
}
