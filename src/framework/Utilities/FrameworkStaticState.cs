/*
 * Hands the engine's StaticState one reset delegate per listed service, so state kept in statics
 * need not leak from one world into the next. The runtime triggers the registration when the
 * module is initialised; the resets themselves wait until StaticState invokes them. A further
 * service with static state has to be added to the list by hand.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Chordway.Engine;
using Vornik.Scripts.Systems.AdvertisingSystem;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.FadeGameSystem;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Systems.StoreReviewSystem;
using Vornik.Scripts.Systems.UpgradesSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Vornik.Scripts.Utilities;

/// <summary>Puts the framework's service statics back to first use whenever the engine's world is reset.</summary>
internal static class FrameworkStaticState
{
    /// <summary>
    /// Runs once, before any other method or static field of this module is used, so the delegates
    /// are registered ahead of the first service call.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only adds reset delegates to the engine's list; runs no service code at load.")]
    internal static void Register() => StaticState.Register(
        GameStateManager.ResetForTests,
        PubSubManager.ResetForTests,
        ScoreManager.ResetForTests,
        GameCurrencyManager.ResetForTests,
        RankingManager.ResetForTests,
        UpgradesManager.ResetForTests,
        OfflineManager.ResetForTests,
        StoreReviewManager.ResetForTests,
        AdvertisingManager.ResetForTests,
        AudioManager.ResetForTests,
        VibrationManager.ResetForTests,
        InputManager.ResetForTests,
        FadeGameManager.ResetForTests);
}
