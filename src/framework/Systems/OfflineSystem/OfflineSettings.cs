using Chordway.Engine;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.OfflineSystem;

/// <summary>Settings asset of the offline time, at resource path "Offline System/Settings".</summary>
public sealed class OfflineSettings
{
    [DesignerRange(0, int.MaxValue)]
    [SerializeField] private int minDeltaSeconds;
    [DesignerRange(0, int.MaxValue)]
    [SerializeField] private int maxDeltaSeconds;

    /// <summary>The minimum time away, in seconds, that counts as a real absence.</summary>
    public int MinDeltaSeconds => minDeltaSeconds;

    /// <summary>The time away, in seconds, at which <see cref="OfflineManager.OfflineTimeRate"/> reaches 1.</summary>
    public int MaxDeltaSeconds => maxDeltaSeconds;
}
