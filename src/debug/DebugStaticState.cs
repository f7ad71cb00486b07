using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Chordway.Engine;

namespace Scripts.DebugConsole;

/// <summary>Puts the debug options and their catalogue back to first use whenever the engine's world is reset.</summary>
internal static class DebugStaticState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only adds reset delegates to the engine's list; runs no debug code at load.")]
    internal static void Register() => StaticState.Register(DebugOptions.ResetForTests, DebugOptionCatalog.ResetForTests);
}
