using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Chordway.Engine;
using Scripts.UI;

namespace Scripts.Game.Helpers;

/// <summary>Puts the game's statics (managers, current level, menu state) back to first use whenever the engine's world is reset.</summary>
internal static class GameStaticState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only adds reset delegates to the engine's list; runs no game code at load.")]
    internal static void Register() => StaticState.Register(
        ManagersGame.Clear,
        () => DeveloperKeys.Enabled = false,
        () => LevelDataLoader.CurrentLevelData = null,
        ScoreManager.ResetForTests,
        LostUIPanel.ResetForTests,
        UIController.ResetForTests,
        SongListsUIPanel.ResetForTests,
        DateCounter.ResetForTests,
        SongProgress.ResetForTests,
        () => Controllers.Visuals.ColourSymbolBadge.Shown = false,
        FavoriteSongs.ResetForTests,
        Settings.SettingsStatics.ResetForTests);
}
