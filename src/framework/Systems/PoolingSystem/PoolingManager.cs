using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.PoolingSystem;

public static class PoolingManager
{
    [InvokeOnAppLaunch]
    public static void Initialize() { }
}
