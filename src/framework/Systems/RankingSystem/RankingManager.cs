using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.RankingSystem;

/// <summary>Launch entry of this system; its services are added with the system itself.</summary>
public static partial class RankingManager
{
    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        InitializeSystem();
    }

    static partial void InitializeSystem();
}
