using Chordway.Tests.Framework;
using Scripts.DebugConsole;

namespace Chordway.Tests.Debug;

/// <summary>The framework services fixture with the debug options and the console's option containers reset too.</summary>
public sealed class DebugFixture : ServicesFixture
{
    public DebugFixture() => ResetDebug();

    public override void Dispose()
    {
        ResetDebug();
        base.Dispose();
    }

    private static void ResetDebug()
    {
        DebugOptions.ResetForTests();
        DebugOptionCatalog.ResetForTests();
    }
}
