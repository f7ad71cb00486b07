using Chordway.Engine;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.UpgradesSystem;

/// <summary>
/// One purchasable upgrade: a settings asset with a stored level (0 = the first, shown as "Level 1") and lock state,
/// a price that follows a progression over the levels, and any number of values with their own progressions.
/// </summary>
public sealed class UpgradeSettings
{
    private static readonly Action DoNothing = () => { };

    [SerializeField] private string upgradeSaveKey = "";
    [SerializeField] private string upgradeName = "";
    /// <summary>Number of levels; 0 means no cap.</summary>
    [DesignerRange(0, 100000)]
    [SerializeField] private int maxLevel;
    [SerializeField] private UpgradeValueSettings[] valueProgressions = Array.Empty<UpgradeValueSettings>();
    [SerializeField] private UpgradePriceSettings? priceSettings;
    [SerializeField] private bool isLockedFromTheStart;
    [SerializeField] private bool isLocked;

    private bool _listensToSceneUnloads;

    /// <summary>Fired after every level change. Every scene unload replaces it by a list holding only a no-op member.</summary>
    [NonSerialized] public Action onUpgradeIncrement = DoNothing;

    /// <summary>Key under which the level and lock state are stored; unique among all upgrades.</summary>
    public string UpgradeSaveKey => upgradeSaveKey;

    /// <summary>Display name.</summary>
    public string UpgradeName => upgradeName;

    /// <summary>The values this upgrade drives.</summary>
    public UpgradeValueSettings[] UpgradeValueProgressions => valueProgressions;

    /// <summary>Price presentation and progression.</summary>
    public UpgradePriceSettings PriceSettings =>
        priceSettings ?? throw new InvalidOperationException($"Upgrade \"{upgradeSaveKey}\" has no price settings.");

    /// <summary>Level index, 0 = the first level.</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>Number of levels; 0 means no cap.</summary>
    public int MaxLevel => maxLevel;

    /// <summary>Text shown before the price.</summary>
    public string PricePrefix => PriceSettings.PricePrefix;

    /// <summary>Text shown after the price.</summary>
    public string PriceSuffix => PriceSettings.PriceSuffix;

    /// <summary>Price of the step from the current level to the next.</summary>
    public float UpgradePrice => PriceSettings.PriceProgression.Evaluate(CurrentLevel);

    /// <summary>True at the highest level (index maxLevel − 1); never with no cap.</summary>
    public bool IsMaxed => maxLevel != 0 && CurrentLevel >= maxLevel - 1;

    /// <summary>Current lock state; setting it stores it at once.</summary>
    public bool IsLocked
    {
        get => isLocked;
        set
        {
            isLocked = value;
            SaveManager.Save(LockedKey, value);
        }
    }

    /// <summary>Whether a balance of <paramref name="currencyAmount"/> buys the next level.</summary>
    public bool IsPurchasable(float currencyAmount) => !IsMaxed && !isLocked && currencyAmount >= UpgradePrice;

    /// <summary>Raises the level by one unless maxed, stores it and fires <see cref="onUpgradeIncrement"/>.</summary>
    public void IncrementUpgrade()
    {
        if (IsMaxed) return;
        CurrentLevel += 1;
        SaveManager.Save(LevelKey, CurrentLevel);
        onUpgradeIncrement();
    }

    /// <summary>Back to the first level, stored, with <see cref="onUpgradeIncrement"/> fired.</summary>
    public void ResetUpgrade()
    {
        CurrentLevel = 0;
        SaveManager.Save(LevelKey, CurrentLevel);
        onUpgradeIncrement();
    }

    /// <summary>Restores the stored level and lock state, links the values to this upgrade and follows scene unloads.</summary>
    public void InitializeUpgrade()
    {
        CurrentLevel = SaveManager.Load(LevelKey, 0);
        isLocked = SaveManager.Load(LockedKey, isLockedFromTheStart);
        foreach (var value in valueProgressions) value.Initialize(this);
        if (_listensToSceneUnloads) SceneManager.SceneUnloaded -= OnSceneUnload;
        SceneManager.SceneUnloaded += OnSceneUnload;
        _listensToSceneUnloads = true;
    }

    /// <summary>
    /// Upgrades are assets that outlive scenes, so their subscribers would outlive their objects: every unload drops
    /// them all, also those of objects in scenes that stay loaded.
    /// </summary>
    private void OnSceneUnload(Scene scene) => onUpgradeIncrement = DoNothing;

    private string LevelKey => VornikSaveKeys.UpgradePrefix + upgradeSaveKey;

    private string LockedKey => VornikSaveKeys.UpgradeLockedStatePrefix + upgradeSaveKey;

    internal void DetachFromScenes()
    {
        if (_listensToSceneUnloads) SceneManager.SceneUnloaded -= OnSceneUnload;
        _listensToSceneUnloads = false;
        onUpgradeIncrement = DoNothing;
    }
}
