using Chordway.Engine;
using Chordway.Engine.UI;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.UpgradesSystem;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.UI;

/// <summary>
/// A ready-made shop entry for one upgrade: shows its name, level, price and one row per value, is interactable
/// exactly when the current balance buys the next level, and buys it on click. It is initialised once in its
/// lifetime, from the designer-set upgrade when it is created or later through <see cref="Initialize"/>; without an
/// upgrade it stays inert.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    private const string LevelPrefix = "Level ";

    private static readonly Action DoNothing = () => { };

    [SerializeField] private UpgradeSettings? upgradeSettings;
    [SerializeField] private Text? upgradeNameText;
    [SerializeField] private Text? levelText;
    [SerializeField] private Text? priceText;
    [SerializeField] private InterfaceUpgradeValue? upgradeValueTemplate;
    [SerializeField] private Transform? upgradeValuesParent;
    [SerializeField] private Button? upgradeButton;

    private InterfaceUpgradeValue[] upgradeValues = Array.Empty<InterfaceUpgradeValue>();
    private bool isInitialized;

    /// <summary>The upgrade shown, once set.</summary>
    public UpgradeSettings? UpgradeSettings => upgradeSettings;

    /// <summary>True once an upgrade has been taken; later <see cref="Initialize"/> calls are ignored.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>The button that buys the next level.</summary>
    public Button? PurchaseButton => upgradeButton;

    /// <summary>The value rows, one per value of the upgrade, in its order.</summary>
    public IReadOnlyList<InterfaceUpgradeValue> UpgradeValues => upgradeValues;

    /// <summary>Label with the upgrade's name.</summary>
    public Text? UpgradeNameText => upgradeNameText;

    /// <summary>Label with "Level n" (the level index + 1).</summary>
    public Text? LevelText => levelText;

    /// <summary>Label with the price of the next level.</summary>
    public Text? PriceText => priceText;

    /// <summary>
    /// Shows <paramref name="settings"/> and starts buying it on clicks: follows its level changes, creates the value
    /// rows and fills every label. Does nothing once initialised or when no upgrade is given.
    /// </summary>
    public void Initialize(UpgradeSettings? settings)
    {
        if (isInitialized || settings is null) return;
        upgradeSettings = settings;
        settings.onUpgradeIncrement += UpdateInterface;
        upgradeButton?.OnClick.AddListener(OnUpgradeClick);
        CreateUpgradeValues();
        UpdateInterface();
        isInitialized = true;
    }

    protected override void Awake()
    {
        if (upgradeSettings is not null) Initialize(upgradeSettings);
    }

    protected override void Update() => UpdateButtonState();

    protected override void OnDestroy()
    {
        // The upgrade is an asset that outlives this object; a scene unload clears its subscribers too.
        if (upgradeSettings is not null && isInitialized)
            upgradeSettings.onUpgradeIncrement = (upgradeSettings.onUpgradeIncrement - UpdateInterface) ?? DoNothing;
        upgradeButton?.OnClick.RemoveListener(OnUpgradeClick);
    }

    /// <summary>Spends the price (a decrease, so the currency multiplier does not apply) and raises the level.</summary>
    internal void OnUpgradeClick()
    {
        if (upgradeSettings is null) return;
        GameCurrencyManager.CurrencyAmount = GameCurrencyManager.CurrencyAmount - upgradeSettings.UpgradePrice;
        upgradeSettings.IncrementUpgrade();
    }

    /// <summary>Once initialised, the button is interactable exactly when the balance buys the next level.</summary>
    internal void UpdateButtonState()
    {
        if (!isInitialized || upgradeSettings is null || upgradeButton is null) return;
        upgradeButton.interactable = upgradeSettings.IsPurchasable(GameCurrencyManager.CurrencyAmount);
    }

    /// <summary>One row per value of the upgrade, copied from the row template under the rows' parent.</summary>
    internal void CreateUpgradeValues()
    {
        var values = upgradeSettings!.UpgradeValueProgressions;
        if (upgradeValueTemplate is null)
        {
            if (values.Length > 0) Log.Warning($"Upgrade button \"{GameObject.Name}\" has no value row template; its values are not shown.");
            upgradeValues = Array.Empty<InterfaceUpgradeValue>();
            return;
        }
        upgradeValues = new InterfaceUpgradeValue[values.Length];
        for (var i = 0; i < values.Length; i++)
            upgradeValues[i] = EngineObject.Instantiate(upgradeValueTemplate, upgradeValuesParent ?? Transform);
    }

    /// <summary>Fills the name, level and price labels, then the button state and the value rows.</summary>
    internal void UpdateInterface()
    {
        var s = upgradeSettings!;
        upgradeNameText?.SetText(s.UpgradeName);
        levelText?.SetText(LevelPrefix + (s.CurrentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        priceText?.SetText(s.PricePrefix + GameCurrencyManager.GetDisplayString(s.UpgradePrice) + s.PriceSuffix);
        UpdateButtonState();
        UpdateUpgradeValues();
    }

    /// <summary>Shows every value row with its value at the current level.</summary>
    internal void UpdateUpgradeValues()
    {
        var values = upgradeSettings!.UpgradeValueProgressions;
        for (var i = 0; i < upgradeValues.Length; i++)
            upgradeValues[i].Setup(values[i]);
    }
}
