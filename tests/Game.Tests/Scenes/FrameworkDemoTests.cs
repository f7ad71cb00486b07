/*
 * Starts the framework demo scene through GameBootstrap and checks that it takes the place of the
 * boot scene and that its buttons reach the score, currency, ranking and upgrade services. The
 * constructor prepares the options, launches from the host's Started event and runs two frames, so
 * each test begins with the scene up. Tests click objects by name through UITestDriver and compare
 * the services' values with the demo's own labels and event log.
 */
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Boot;
using Scripts.Game.Scenes;
using Vornik.Scripts.Systems.AudioSystem;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.RankingSystem;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.UI.Demo;

namespace Chordway.Tests.Framework.UI;

/// <summary>The framework demo started as <c>--demo framework</c> does, on the headless host.</summary>
public sealed class FrameworkDemoTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();
    private readonly UITestDriver _ui;

    public FrameworkDemoTests()
    {
        _ui = new UITestDriver(_fixture.Host);
        GameBootstrap.Prepare(new GameOptions { Headless = true, DataDir = _fixture.DataDir, Seed = 3, Demo = GameScenes.FrameworkDemoName });
        // The handler has to be attached before the frames below run, because Started is what
        // launches the demo.
        _fixture.Host.Started += () => GameBootstrap.Launch(_fixture.Host);
        _fixture.Frames(2);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Looked up again on each read, so it needs the demo scene to be loaded.
    /// </summary>
    private static FrameworkDemo Demo => GameObject.Find("Framework Demo")!.GetComponent<FrameworkDemo>()!;

    private void Click(string buttonName) => _ui.ClickOn(GameObject.Find(buttonName)!);

    [Fact]
    public void TheDemoScene_StartsInsteadOfTheBootScene()
    {
        Assert.Equal(GameScenes.FrameworkDemo, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(SceneManager.GetSceneByBuildIndex(GameScenes.Boot));
        Assert.Equal(("0", "0", "Rookie"), Demo.Shown);
        Assert.Empty(_fixture.Logs.Errors);
    }

    [Fact]
    public void TheButtons_DriveTheServices_AndTheLabelsAndLogFollow()
    {
        Click("+10");
        Click("+10");
        Click("+250");
        Click("+20 pts");

        Assert.Equal(20, ScoreManager.Score);
        Assert.Equal(250f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(20, RankingManager.CurrentRankPoints);
        Assert.Equal(("20", "250", "Rookie"), Demo.Shown);
        // The newest event comes first: index 0 belongs to the last click, and the second +10 is
        // at index 2.
        Assert.Equal("CurrentRankPoints = 20  (no rank up)", Demo.Events[0]);
        Assert.Equal("OnGameCurrencyChange(250, +250)", Demo.Events[1]);
        Assert.Equal("OnScoreChange(20, +10)", Demo.Events[2]);
    }

    [Fact]
    public void TheUpgrade_IsBoughtWithTheCoins_AndRaisesItsValue()
    {
        var card = Demo.UpgradeButton!;
        var upgrade = card.UpgradeSettings!;
        // Price and value are read before buying, because the purchase moves the upgrade to
        // another level and the check needs the price that was paid.
        var price = upgrade.UpgradePrice;
        var speedBefore = upgrade.UpgradeValueProgressions[0].Value;
        Assert.False(card.PurchaseButton!.interactable);

        Click("+250");
        _ui.ClickOn(card.PurchaseButton.GameObject);

        Assert.Equal(250f - price, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(1, upgrade.CurrentLevel);
        Assert.True(upgrade.UpgradeValueProgressions[0].Value > speedBefore);
        // CurrentLevel counts from 0 while the label counts from 1, so level 1 reads "Level 2".
        Assert.Equal("Level 2", card.LevelText!.text);
        Assert.StartsWith("Roller Engine: onUpgradeIncrement", Demo.Events[0]);
    }
}
