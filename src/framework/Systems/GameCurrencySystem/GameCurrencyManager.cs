using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.GameCurrencySystem;

/// <summary>Launch entry of this system; its services are added with the system itself.</summary>
public static partial class GameCurrencyManager
{
    [InvokeOnAppLaunch(typeof(PubSubManager), typeof(OfflineSystem.OfflineManager))]
    public static void Initialize()
    {
        InitializeSystem();
    }

    static partial void InitializeSystem();
}
