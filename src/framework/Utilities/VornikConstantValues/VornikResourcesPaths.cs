namespace Vornik.Scripts.Utilities.VornikConstantValues;

/// <summary>Resource paths of the framework's settings assets.</summary>
public static class VornikResourcesPaths
{
    /// <summary>The pooling settings asset.</summary>
    public const string PoolingSettings = "Pooling System/Settings";
}
