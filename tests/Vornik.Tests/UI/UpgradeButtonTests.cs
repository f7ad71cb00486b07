/*
 * Tests an UpgradeButton card against real currency, save and audio managers. The constructor
 * starts those services and a canvas, Upgrade() builds settings from JSON at a chosen stored
 * level, and CreateButton() instantiates the template. A test joins the two with Initialize, sets
 * the balance, lets a frame pass and then reads the labels or clicks through UITestDriver. Stored
 * levels count from zero while the card shows them from one, so stored level 1 reads "Level 2".
 */
using System.Text.Json;
using Chordway.Engine;
using Chordway.Engine.UI;
using Chordway.Tests.Framework.Systems.UpgradesSystem;
using Chordway.Tests.Framework.Utilities.Progressions;
using Vornik.Scripts.Systems;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Systems.UpgradesSystem;
using Vornik.Scripts.UI;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.UI;

/// <summary>The upgrade button built from the shipped "UI/Upgrade Button" template, clicked like a player would.</summary>
public sealed class UpgradeButtonTests : IDisposable
{
    private const string Key = "speed";

    private readonly ServicesFixture _fixture = new();
    private readonly UITestDriver _ui;
    private readonly Canvas _canvas;

    public UpgradeButtonTests()
    {
        // The driver works on the fixture's host, so the fixture has to exist first. The audio and
        // currency managers are started before any card is created, as the cards play a click
        // sound and follow the balance.
        _ui = new UITestDriver(_fixture.Host);
        VornikCore.CreateManagersBehavioursHolder();
        AudioManager.Initialize();
        GameCurrencyManager.Initialize();
        _canvas = UIBuilder.CreateCanvas("Shop");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds settings whose price and Speed are 10 + 5 × level and whose Reward is 1000 ×
    /// 1.5^level. With maxLevel left at 0 the upgrade can still be bought, so 0 does not act as a
    /// cap.
    /// </summary>
    private static UpgradeSettings Upgrade(int storedLevel, int maxLevel = 0)
    {
        // The level is saved before InitializeUpgrade runs, which is how the new settings come to
        // start at storedLevel. Every upgrade made here shares the one key, so a later call
        // overwrites the stored level.
        SaveManager.Save(VornikSaveKeys.UpgradePrefix + Key, storedLevel);
        var json = $$"""
            {
              "upgradeSaveKey": "{{Key}}", "upgradeName": "Engine", "maxLevel": {{maxLevel}},
              "priceSettings": { "pricePrefix": "$", "priceSuffix": "", "priceProgression": {{ProgressionTests.Arithmetic(10, 5)}} },
              "valueProgressions": [
                { "valueName": "Speed", "prefix": "+", "suffix": "%", "valueProgression": {{ProgressionTests.Arithmetic(10, 5)}} },
                { "valueName": "Reward", "prefix": "x", "suffix": "", "valueProgression": {{ProgressionTests.Geometric(1000, 1.5f)}} }
              ]
            }
            """;
        using var doc = JsonDocument.Parse(json);
        var upgrade = (UpgradeSettings)AssetSerializer.Deserialize(doc.RootElement, typeof(UpgradeSettings), "test upgrade")!;
        upgrade.InitializeUpgrade();
        return upgrade;
    }

    private UpgradeButton CreateButton()
    {
        var template = Resources.Load<GameObject>("UI/Upgrade Button")!;
        var card = EngineObject.Instantiate(template, _canvas.Transform);
        return card.GetComponent<UpgradeButton>()!;
    }

    /// <summary>
    /// Reads the three labels as one tuple, so a failed comparison shows the whole card.
    /// </summary>
    private static (string Name, string Level, string Price) Labels(UpgradeButton button) =>
        (button.UpgradeNameText!.text, button.LevelText!.text, button.PriceText!.text);

    /// <summary>
    /// Gives one string per value row: name, current value, then progress per level, as in "Speed
    /// +15% 5".
    /// </summary>
    private static string[] Values(UpgradeButton button) =>
        button.UpgradeValues.Select(v => $"{v.ValueNameText!.text} {v.ValueText!.text} {v.ValueProgressText!.text}").ToArray();

    /// <summary>
    /// Counts one-shot effects played by the audio behaviour, which stands for the clicks that made
    /// a sound.
    /// </summary>
    private int ClicksHeard => AudioManager.Behaviour.EffectsSource!.OneShotsPlayed;

    [Fact]
    public void TheTemplate_ComesWiredUp()
    {
        var button = CreateButton();

        Assert.NotNull(button.UpgradeNameText);
        Assert.NotNull(button.LevelText);
        Assert.NotNull(button.PriceText);
        Assert.NotNull(button.PurchaseButton);
        Assert.NotNull(button.PurchaseButton!.GetComponent<ButtonAudioController>());
        Assert.False(button.IsInitialized);
    }

    [Fact]
    public void AtBalanceFourteen_TheFifteenPriceCannotBeBought_AndAClickDoesNothing()
    {
        var upgrade = Upgrade(storedLevel: 1);
        var button = CreateButton();
        button.Initialize(upgrade);
        GameCurrencyManager.CurrencyAmount = 14f;
        _fixture.Frames(1);

        // Stored level 1 costs 10 + 5 × 1 = 15, one more than the balance of 14.
        Assert.Equal(("Engine", "Level 2", "$15"), Labels(button));
        Assert.False(button.PurchaseButton!.interactable);
        _ui.ClickOn(button.PurchaseButton.GameObject);

        Assert.Equal(14f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(1, upgrade.CurrentLevel);
        // A click on a button that is not interactable must stay silent as well as leave the
        // balance and level alone.
        Assert.Equal(0, ClicksHeard);
    }

    [Fact]
    public void AtBalanceFifteen_AClickBuysTheLevel_AndTheCardShowsTheNext()
    {
        var upgrade = Upgrade(storedLevel: 1);
        var button = CreateButton();
        button.Initialize(upgrade);
        GameCurrencyManager.CurrencyAmount = 15f;
        _fixture.Frames(1);
        Assert.True(button.PurchaseButton!.interactable);
        // At level 1, Speed is 10 + 5 = 15 and Reward is 1000 × 1.5 = 1500, which is shortened to
        // 1.5K.
        Assert.Equal(new[] { "Speed +15% 5", "Reward x1.5K 50%" }, Values(button));

        _ui.ClickOn(button.PurchaseButton.GameObject);

        Assert.Equal(0f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(2, upgrade.CurrentLevel);
        // The fallback of -1 cannot pass for a level, so reading 2 proves that the purchase was
        // saved.
        Assert.Equal(2, SaveManager.Load(VornikSaveKeys.UpgradePrefix + Key, -1));
        Assert.Equal(("Engine", "Level 3", "$20"), Labels(button));
        // At level 2, Speed is 10 + 10 = 20 and Reward is 1000 × 2.25 = 2250, shown rounded as
        // 2.3K.
        Assert.Equal(new[] { "Speed +20% 5", "Reward x2.3K 50%" }, Values(button));
        Assert.False(button.PurchaseButton.interactable);
        Assert.Equal(1, ClicksHeard);
    }

    [Fact]
    public void AMaxedUpgrade_IsNeverInteractable()
    {
        // Stored level 2 is shown as level 3, which equals maxLevel, so there is nothing left to
        // buy however large the balance is.
        var upgrade = Upgrade(storedLevel: 2, maxLevel: 3);
        var button = CreateButton();
        button.Initialize(upgrade);
        GameCurrencyManager.CurrencyAmount = 1_000_000f;
        _fixture.Frames(1);

        Assert.False(button.PurchaseButton!.interactable);
        Assert.Equal("Level 3", button.LevelText!.text);
    }

    [Fact]
    public void WithoutAnUpgrade_TheCardStaysInert_AndALaterInitializeIsTakenOnce()
    {
        var button = CreateButton();
        GameCurrencyManager.CurrencyAmount = 500f;
        _fixture.Frames(1);
        // Before Initialize the button is still interactable, so the unchanged balance below comes
        // from the click having no upgrade to buy, not from a disabled button.
        var interactableBefore = button.PurchaseButton!.interactable;
        _ui.ClickOn(button.PurchaseButton.GameObject);
        Assert.Equal(500f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal("Upgrade", button.UpgradeNameText!.text); // the template's own text
        Assert.True(interactableBefore);

        var first = Upgrade(storedLevel: 0);
        button.Initialize(first);
        // The second call must be ignored. If it were taken, the card would show "Level 5", and
        // adding its rows to the first set would give four values instead of two.
        button.Initialize(Upgrade(storedLevel: 4));

        Assert.Same(first, button.UpgradeSettings);
        Assert.Equal(2, button.UpgradeValues.Count);
        Assert.Equal("Level 1", button.LevelText!.text);
    }

    [Fact]
    public void AfterASceneUnload_TheTextsStopFollowing_ButTheButtonStillFollowsTheBalance()
    {
        // The extra scene has nothing to do with the card. It is there to be loaded additively and
        // unloaded while the card lives on.
        World.Current.Scenes.Register(new SceneDefinition(7, "Shop Extra", _ => new GameObject("Extra")));
        var upgrade = Upgrade(storedLevel: 1);
        var button = CreateButton();
        button.Initialize(upgrade);
        SceneManager.LoadScene(7, LoadSceneMode.Additive);
        _fixture.Frames(1);
        SceneManager.UnloadSceneAsync(7);
        _fixture.Frames(1);

        // The level rises from 1 to 2, so a label that still followed the upgrade would read
        // "Level 3".
        upgrade.IncrementUpgrade();
        Assert.Equal("Level 2", button.LevelText!.text);

        // The balance goes above and then below the price of 20 for level 2, so the button has to
        // react in both directions.
        GameCurrencyManager.CurrencyAmount = 100f;
        _fixture.Frames(1);
        Assert.True(button.PurchaseButton!.interactable);
        GameCurrencyManager.CurrencyAmount = 0f;
        _fixture.Frames(1);
        Assert.False(button.PurchaseButton.interactable);
    }
}
