using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.CreativeSystem;

/// <summary>Launch entry of this system; its services are added with the system itself.</summary>
public static partial class CreativeManager
{
    [InvokeOnAppLaunch(typeof(InputSystem.InputManager))]
    public static void Initialize()
    {
        InitializeSystem();
    }

    static partial void InitializeSystem();
}
