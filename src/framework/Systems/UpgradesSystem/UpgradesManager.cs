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

    private const string DuplicateKeysError = "There are duplicate upgrade keys, Upgrades System not initialized";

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

    /// <summary>Initialises every upgrade, unless two share a save key: then none is, since their stored values would mix.</summary>
    internal static void InitializeResources()
    {
        if (Upgrades is null) return;
        if (Upgrades.GroupBy(u => u.UpgradeSaveKey).Any(g => g.Count() > 1))
        {
            Log.Error(DuplicateKeysError);
            return;
        }
        foreach (var upgrade in Upgrades) upgrade.InitializeUpgrade();
    }

    internal static void ResetForTests()
    {
        if (Upgrades is not null)
            foreach (var upgrade in Upgrades) upgrade.DetachFromScenes();
        Upgrades = null;
    }
}
