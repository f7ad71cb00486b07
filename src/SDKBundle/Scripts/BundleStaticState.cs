using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Chordway.Engine;
using SDKBundle.StandIn;

namespace SDKBundle;

/// <summary>Puts the bundle's and its stand-in services' statics back to first use whenever the engine's world is reset.</summary>
internal static class BundleStaticState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only adds reset delegates to the engine's list; runs no service code at load.")]
    internal static void Register() => StaticState.Register(
        SDKBundleManager.ResetForTests,
        SDKBundleLogs.ResetForTests,
        ServiceSettings.ResetForTests,
        SDKBundleFileManager.ResetForTests,
        LocalAdNetwork.ResetForTests,
        LocalAnalyticsService.ResetForTests,
        LocalAttributionService.ResetForTests);
}
