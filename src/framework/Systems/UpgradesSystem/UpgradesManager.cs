using Chordway.Engine;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.UpgradesSystem;

/// <summary>
/// Purchasable upgrades defined entirely as data: every <see cref="UpgradeSettings"/> asset under the resource root
/// is one upgrade with a stored level and lock state. Off unless the system settings enable it.
/// </summary>
public static class UpgradesManager
{
    /// <summary>Upgrades may live in any resource folder: the whole root is searched.</summary>
    private const string UpgradesSearchRoot = "";

    /// <summary>Every upgrade, in loading order; null while the system is disabled.</summary>
    public static List<UpgradeSettings>? Upgrades { get; private set; }

    /// <summary>Launch entry: when enabled, loads every upgrade and restores its level and lock state.</summary>
    [InvokeOnAppLaunch()]
    public static void Initialize()
    {
        var settings = Resources.LoadOrReport<UpgradesSystemSettings>(VornikResourcesPaths.UpgradesSettings, "the upgrades system stays off");
        if (settings is not { IsSystemEnabled: true }) return;
        LoadResources();
        InitializeResources();
    }

    internal static void LoadResources() => Upgrades = Resources.LoadAll<UpgradeSettings>(UpgradesSearchRoot);

    /// <summary>
    /// Initialises every upgrade. Save keys shared by several upgrades are named once here: those upgrades share one
    /// stored level and lock state until the data is fixed, but each stays usable.
    /// </summary>
    internal static void InitializeResources()
    {
        if (Upgrades is null) return;
        var shared = Upgrades.GroupBy(u => u.UpgradeSaveKey).Where(g => g.Count() > 1)
            .Select(g => $"\"{g.Key}\" ({g.Count()} upgrades)").ToList();
        if (shared.Count > 0)
            Log.Error($"Upgrade save keys used more than once: {string.Join(", ", shared)}; those upgrades share one stored level and lock state");
        foreach (var upgrade in Upgrades) upgrade.InitializeUpgrade();
    }

    internal static void ResetForTests()
    {
        if (Upgrades is not null)
            foreach (var upgrade in Upgrades) upgrade.DetachFromScenes();
        Upgrades = null;
    }
}
