using Chordway.Engine;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.UpgradesSystem;

/// <summary>Settings asset of the upgrades system, at resource path "Upgrades System/Settings".</summary>
public sealed class UpgradesSystemSettings
{
    [SerializeField] private bool isSystemEnabled;

    /// <summary>When false the system stays off and <see cref="UpgradesManager.Upgrades"/> stays absent.</summary>
    public bool IsSystemEnabled => isSystemEnabled;
}
