/*
 * Covers upgrades from their JSON settings to levels, prices, lock state and saved values. Launch
 * supplies an enabled system plus the given upgrades, initializes UpgradesManager and returns the
 * upgrades it found. Levels and lock states are read from SaveManager during that step, so a test
 * that wants stored state saves it before calling Launch. Afterwards the tests act on the
 * UpgradeSettings objects directly and check their events, properties and stored values.
 */
using Chordway.Engine;
using Chordway.Tests.Framework.Utilities.Progressions;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.UpgradesSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.UpgradesSystem;

public sealed class UpgradesManagerTests : IDisposable
{
    private const string Enabled = """{ "$type": "Vornik.Scripts.Systems.UpgradesSystem.UpgradesSystemSettings", "isSystemEnabled": true }""";
    private const string Disabled = """{ "$type": "Vornik.Scripts.Systems.UpgradesSystem.UpgradesSystemSettings", "isSystemEnabled": false }""";

    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The price and the Speed value both follow 10 + 5 * level, giving 10, 15, 20. Reward follows
    /// 1000 * 1.5^level, giving 1000, 1500, 2250. Levels count from 0, and by default an upgrade
    /// has no cap and starts unlocked.
    /// </summary>
    private static string Upgrade(string key, int maxLevel = 0, bool lockedFromTheStart = false) => $$"""
        {
          "$type": "Vornik.Scripts.Systems.UpgradesSystem.UpgradeSettings",
          "upgradeSaveKey": "{{key}}",
          "upgradeName": "Upgrade {{key}}",
          "maxLevel": {{maxLevel}},
          "isLockedFromTheStart": {{(lockedFromTheStart ? "true" : "false")}},
          "priceSettings": { "pricePrefix": "$", "priceSuffix": " coins", "priceProgression": {{ProgressionTests.Arithmetic(10, 5)}} },
          "valueProgressions": [
            { "valueName": "Speed", "prefix": "+", "suffix": "%", "valueProgression": {{ProgressionTests.Arithmetic(10, 5)}} },
            { "valueName": "Reward", "prefix": "x", "suffix": "", "valueProgression": {{ProgressionTests.Geometric(1000, 1.5f)}} }
          ]
        }
        """;

    /// <summary>
    /// The enabled settings are added here, so callers pass only upgrades. A test of the disabled
    /// system cannot use this helper, because Upgrades is then null.
    /// </summary>
    private List<UpgradeSettings> Launch(params (string Path, string Json)[] upgrades)
    {
        _fixture.UseResources(upgrades.Prepend(("Upgrades System/Settings", Enabled)).ToArray());
        UpgradesManager.Initialize();
        return UpgradesManager.Upgrades!;
    }

    /// <summary>
    /// maxLevel counts levels, not increments: 3 allows indexes 0, 1 and 2. The third increment is
    /// ignored, so the event count and the stored level both stay at 2.
    /// </summary>
    [Fact]
    public void MaxLevelThree_StopsAtIndexTwo_WithoutFiringOrStoring()
    {
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed", maxLevel: 3))).Single();
        var fired = 0;
        upgrade.onUpgradeIncrement += () => fired++;

        upgrade.IncrementUpgrade();
        upgrade.IncrementUpgrade();
        Assert.True(upgrade.IsMaxed);
        upgrade.IncrementUpgrade();

        Assert.Equal(2, upgrade.CurrentLevel);
        Assert.Equal(2, fired);
        Assert.Equal(2, SaveManager.Load(VornikSaveKeys.UpgradePrefix + "speed", -1));
        // A balance far above any price shows that the cap alone blocks the purchase.
        Assert.False(upgrade.IsPurchasable(1_000_000f));
    }

    [Fact]
    public void MaxLevelZero_HasNoCap()
    {
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed", maxLevel: 0))).Single();

        for (var i = 0; i < 25; i++) upgrade.IncrementUpgrade();

        Assert.Equal(25, upgrade.CurrentLevel);
        Assert.False(upgrade.IsMaxed);
        // Price at level 25: 10 + 5 * 25 = 135.
        Assert.Equal(10 + 5 * 25, upgrade.UpgradePrice);
    }

    [Fact]
    public void LockedFromTheStart_StartsLocked_AndUnlockingIsStored()
    {
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed", lockedFromTheStart: true))).Single();
        Assert.True(upgrade.IsLocked);
        // The balance of 1000 covers the first price of 10, so only the lock stands in the way.
        Assert.False(upgrade.IsPurchasable(1000f));

        upgrade.IsLocked = false;

        Assert.True(upgrade.IsPurchasable(1000f));
        // The default is true, so reading false proves that unlocking wrote the key.
        Assert.False(SaveManager.Load(VornikSaveKeys.UpgradeLockedStatePrefix + "speed", true));
    }

    [Fact]
    public void StoredLevelAndLockState_AreRestoredAtLaunch()
    {
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 4);
        // These settings leave the upgrade unlocked from the start, so the lock can only come from
        // the store.
        SaveManager.Save(VornikSaveKeys.UpgradeLockedStatePrefix + "speed", true);

        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();

        Assert.Equal(4, upgrade.CurrentLevel);
        Assert.True(upgrade.IsLocked);
        // Each value progression must point back to its owning upgrade, on whose level its value
        // depends.
        Assert.All(upgrade.UpgradeValueProgressions, v => Assert.Same(upgrade, v.UpgradeSettings));
    }

    /// <summary>
    /// At index 1 the price is 10 + 5 * 1 = 15. A balance equal to the price is enough; 14 is not.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(15f, true)]
    [InlineData(15.9f, true)]
    public void AtLevelIndexOne_ThePriceIsFifteen(float balance, bool purchasable)
    {
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 1);
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();

        Assert.Equal(15f, upgrade.UpgradePrice);
        Assert.Equal(purchasable, upgrade.IsPurchasable(balance));
    }

    [Fact]
    public void BuyingAtBalanceFifteen_SpendsItAll_AndMovesToTheNextPrice()
    {
        GameCurrencyManager.Initialize();
        // A multiplier other than 1 would show in the final balance if spending were scaled by it.
        GameCurrencyManager.CurrencyMultiplier = 3f;
        GameCurrencyManager.SetInternalAmountForTests(15f);
        // Stored level 1 makes the first price 15, which matches the balance exactly.
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 1);
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();
        var refreshes = 0;
        upgrade.onUpgradeIncrement += () => refreshes++;

        // What the upgrade button does on a click: spend (a decrease, so no multiplier), then increment.
        GameCurrencyManager.CurrencyAmount = GameCurrencyManager.CurrencyAmount - upgrade.UpgradePrice;
        upgrade.IncrementUpgrade();

        Assert.Equal(0f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(2, upgrade.CurrentLevel);
        Assert.Equal(20f, upgrade.UpgradePrice);
        Assert.Equal(1, refreshes);
        Assert.False(upgrade.IsPurchasable(GameCurrencyManager.CurrencyAmount));
    }

    /// <summary>
    /// At level 1 Speed is 15, shown plain, while Reward is 1500, shortened to 1.5K by the currency
    /// display settings set first. The progress text depends on the kind of progression: the
    /// arithmetic one gives its step, 5, and the geometric one its growth, 50%.
    /// </summary>
    [Fact]
    public void ValueTexts_FollowTheLevel()
    {
        GameCurrencyManager.SetSettingsForTests(new GameCurrencySettings(new CurrencyDisplaySettings("K", 1000)));
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 1);
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();
        var speed = upgrade.UpgradeValueProgressions[0];
        var reward = upgrade.UpgradeValueProgressions[1];

        Assert.Equal(("Speed", 15f, "+15%", "5"), (speed.ValueName, speed.Value, speed.ValueString, speed.ProgressString));
        Assert.Equal(("Reward", 1500f, "x1.5K", "50%"), (reward.ValueName, reward.Value, reward.ValueString, reward.ProgressString));
        Assert.Equal(("$", " coins"), (upgrade.PricePrefix, upgrade.PriceSuffix));
    }

    /// <summary>
    /// Going back to level 0 raises onUpgradeIncrement once, so listeners must not assume that the
    /// event means a higher level.
    /// </summary>
    [Fact]
    public void ResetUpgrade_GoesBackToTheFirstLevel_StoredAndAnnounced()
    {
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 3);
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();
        var fired = 0;
        upgrade.onUpgradeIncrement += () => fired++;

        upgrade.ResetUpgrade();

        Assert.Equal((0, 1), (upgrade.CurrentLevel, fired));
        Assert.Equal(0, SaveManager.Load(VornikSaveKeys.UpgradePrefix + "speed", -1));
    }

    /// <summary>
    /// Upgrades sharing a key also share its stored state, so both "speed" entries read level 3 and
    /// locked. The duplicates are reported together in one error that names both repeated keys, and
    /// loading goes on.
    /// </summary>
    [Fact]
    public void DuplicateKeys_AreNamedOnceAtLoad_AndEveryUpgradeStaysReadable()
    {
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + "speed", 3);
        SaveManager.Save(VornikSaveKeys.UpgradeLockedStatePrefix + "speed", true);

        var upgrades = Launch(
            ("Upgrades/Speed A", Upgrade("speed")),
            ("Other Folder/Speed B", Upgrade("speed")),
            ("Upgrades/Magnet", Upgrade("magnet", lockedFromTheStart: true)),
            ("Upgrades/Armor", Upgrade("armor")),
            ("Upgrades/Armor 2", Upgrade("armor")));
        var values = upgrades.SelectMany(u => u.UpgradeValueProgressions).Select(v => v.Value).ToList();

        var error = Assert.Single(_fixture.Logs.Errors);
        Assert.Contains("\"speed\"", error);
        Assert.Contains("\"armor\"", error);
        Assert.DoesNotContain("magnet", error);
        // Five upgrades with two value progressions apiece give ten values.
        Assert.Equal(10, values.Count);
        var speeds = upgrades.Where(u => u.UpgradeSaveKey == "speed").ToList();
        Assert.All(speeds, u => Assert.Equal((3, true), (u.CurrentLevel, u.IsLocked)));
        // Magnet has nothing stored, so its lock comes from its own settings.
        Assert.True(upgrades.Single(u => u.UpgradeSaveKey == "magnet").IsLocked);
    }

    /// <summary>
    /// The order comes from the resource paths, not from the order supplied or the save keys:
    /// Armor, Upgrades/Speed, Zone/Deep/Magnet. Sorting by key would put magnet before speed.
    /// </summary>
    [Fact]
    public void UpgradesAnywhereUnderTheRoot_AreFound_InPathOrder()
    {
        var upgrades = Launch(
            ("Zone/Deep/Magnet", Upgrade("magnet")),
            ("Armor", Upgrade("armor")),
            ("Upgrades/Speed", Upgrade("speed")));

        Assert.Equal(new[] { "armor", "speed", "magnet" }, upgrades.Select(u => u.UpgradeSaveKey));
        Assert.Empty(_fixture.Logs.Errors);
    }

    /// <summary>
    /// The valid upgrade is supplied on purpose: the list is null, not empty, because the system is
    /// off and not because nothing was found.
    /// </summary>
    [Fact]
    public void ADisabledSystem_LeavesTheUpgradesAbsent()
    {
        _fixture.UseResources(("Upgrades System/Settings", Disabled), ("Upgrades/Speed", Upgrade("speed")));

        UpgradesManager.Initialize();

        Assert.Null(UpgradesManager.Upgrades);
    }

    /// <summary>
    /// No resources are replaced here, so the fixture's starting settings decide.
    /// </summary>
    [Fact]
    public void TheShippedSettings_KeepTheSystemOff()
    {
        UpgradesManager.Initialize();

        Assert.Null(UpgradesManager.Upgrades);
    }

    /// <summary>
    /// Unloading a scene clears the subscribers but keeps the upgrade: the last increment still
    /// raises the level to 2, while the counter stays at 1. Anything that must keep listening has
    /// to subscribe again after an unload.
    /// </summary>
    [Fact]
    public void ASceneUnload_DropsEveryUpgradeSubscriber()
    {
        const int SceneIndex = 7;
        World.Current.Scenes.Register(new SceneDefinition(SceneIndex, "Shop", _ => new GameObject("Shop Root")));
        var upgrade = Launch(("Upgrades/Speed", Upgrade("speed"))).Single();
        var refreshes = 0;
        upgrade.onUpgradeIncrement += () => refreshes++;
        upgrade.IncrementUpgrade();
        Assert.Equal(1, refreshes);

        SceneManager.LoadScene(SceneIndex, LoadSceneMode.Additive);
        // A frame runs after the load and another after the unload, so each request is processed
        // before the next step relies on it.
        _fixture.Frames(1);
        SceneManager.UnloadSceneAsync(SceneIndex);
        _fixture.Frames(1);
        upgrade.IncrementUpgrade();

        Assert.Equal(1, refreshes);
        Assert.Equal(2, upgrade.CurrentLevel);
    }
}
