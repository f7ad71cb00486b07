using Scripts.UI.Navigation;
using Scripts.UI.Pause;
using Scripts.UI.Settings;

namespace Scripts.Game.Settings;

/// <summary>The pause and settings screens' process-wide state, back to first use (between tests).</summary>
internal static class SettingsStatics
{
    internal static void ResetForTests()
    {
        GameSettings.ResetForTests();
        PauseController.ResetForTests();
        KeyboardFocus.ResetForTests();
        OverlayScreen.ResetForTests();
    }
}
