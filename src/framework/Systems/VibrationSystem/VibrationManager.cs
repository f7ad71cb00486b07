using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.VibrationSystem;

/// <summary>Launch entry of this system; its services are added with the system itself.</summary>
public static partial class VibrationManager
{
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        InitializeSystem();
    }

    static partial void InitializeSystem();
}
