/*
 * Checks the game's own debug options: how they are described to the console, what their actions
 * do to currency, level and save store, and when they register themselves. Tests set properties on
 * the shared DebugOptions.Current, call an action as a button would, and observe the effect in the
 * system behind it. Because that instance and the managers are static, each test holds a
 * ServicesFixture and disposes it afterwards.
 */
using System.ComponentModel;
using Chordway.Engine;
using Chordway.Tests.Framework;
using Scripts.DebugConsole;
using Vornik.Scripts.Systems.CreativeSystem.Events;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.OfflineSystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Debug;

public sealed class DebugOptionsTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheConsoleReads_CategoriesLabelsAndOrder()
    {
        // The sequence matters as well as the content: rows are sorted by category name first and
        // by order only within it, so Level with order 6 still precedes Money with order 1.
        var options = DebugOptionCatalog.Describe(typeof(DebugOptions))
            .Select(o => (o.Category, o.Label, o.Order, o.Member.Name, o.IsAction));

        Assert.Equal(new[]
        {
            ("General", "Reset Game (Requires Restart)", 0, "ResetGame", true),
            ("Level", "Level", 2, "Level", false),
            ("Level", "Set", 6, "SetLevel", true),
            ("Money", "MoneyAmount", 1, "MoneyAmount", false),
            ("Money", "Add", 5, "AddMoney", true),
        }, options);
    }

    /// <summary>
    /// The first row shows the fraction being dropped rather than rounded: 12.6 becomes 12 even
    /// when nothing is added. Taking 50 from 20 stops at 0. With multiplier 2 only the gain is
    /// scaled: 20 + 10 × 2 = 40.
    /// </summary>
    [Theory]
    // internal balance, multiplier, MoneyAmount → balance after AddMoney
    [InlineData(12.6f, 1f, 0, 12f)]
    [InlineData(20f, 1f, -5, 15f)]
    [InlineData(20f, 1f, -50, 0f)]
    [InlineData(20f, 2f, 10, 40f)]
    [InlineData(0f, 1f, 2_000_000_000, 2_000_000_000f)]
    public void AddMoney_AssignsThroughTheCurrency(float balance, float multiplier, int moneyAmount, float expected)
    {
        GameCurrencyManager.Initialize();
        GameCurrencyManager.SetInternalAmountForTests(balance);
        GameCurrencyManager.CurrencyMultiplier = multiplier;
        var changes = 0;
        // Subscribed after the balance is prepared, so the count covers AddMoney alone, which must
        // notify exactly once even for an amount of 0.
        GameCurrencyManager.OnGameCurrencyChange += (_, _) => changes++;
        DebugOptions.Current.MoneyAmount = moneyAmount;

        DebugOptions.Current.AddMoney();

        Assert.Equal(expected, GameCurrencyManager.InternalAmount);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The level is unsigned in the console but signed in the event, and the conversion wraps
    /// instead of throwing: 2,147,483,648 is one past the largest int and arrives as the smallest,
    /// and the largest uint arrives as -1.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(5u, 5)]
    [InlineData(2_147_483_647u, 2_147_483_647)]
    [InlineData(2_147_483_648u, -2_147_483_648)]
    [InlineData(4_294_967_295u, -1)]
    public void SetLevel_PublishesTheSame32BitsAsASignedLevel(uint level, int published)
    {
        var received = new List<int>();
        PubSubManager.RegisterListener<LevelSetEvent>(e => received.Add(e.Level));
        DebugOptions.Current.Level = level;

        DebugOptions.Current.SetLevel();

        Assert.Equal(new[] { published }, received);
    }

    [Fact]
    public void ResetGame_WipesTheStoreAndQuits()
    {
        const string Song = "Midnight Lanes";
        SaveManager.Save(Song + "Stars", 3);
        SaveManager.Save(Song + "IsFavorite", true);
        OfflineManager.Initialize();
        GameCurrencyManager.Initialize();
        GameCurrencyManager.CurrencyAmount = 480;
        // Losing focus makes the balance reach the store. The check below confirms that, since
        // otherwise the zero found after the reset would prove nothing.
        Application.SetFocus(false);
        Assert.Equal(480f, SaveManager.Load(VornikSaveKeys.CurrencyAmount, 0f));

        DebugOptions.Current.ResetGame();

        Assert.True(Application.IsQuitRequested);
        // Reopening makes the checks below read what was really stored, not values still held in
        // memory.
        _fixture.ReopenStore();
        Assert.Equal(0, SaveManager.Load(Song + "Stars", 0));
        Assert.False(SaveManager.Load(Song + "IsFavorite", false));
        Assert.Equal(0f, SaveManager.Load(VornikSaveKeys.CurrencyAmount, 0f));
        Assert.False(SaveManager.Exists(VornikSaveKeys.LastTimeOnline));
    }

    [Fact]
    public void OnPropertyChanged_RaisesBothNotifications()
    {
        var calls = new List<string>();
        // There are two separate events of the same name. The standard one is reached only through
        // the interface, hence the cast, and it is raised after the class's own.
        DebugOptions.Current.PropertyChanged += (sender, name) => calls.Add($"own {name} {ReferenceEquals(sender, DebugOptions.Current)}");
        ((INotifyPropertyChanged)DebugOptions.Current).PropertyChanged += (sender, e) => calls.Add($"standard {e.PropertyName} {ReferenceEquals(sender, DebugOptions.Current)}");

        DebugOptions.Current.OnPropertyChanged(nameof(DebugOptions.MoneyAmount));

        Assert.Equal(new[] { "own MoneyAmount True", "standard MoneyAmount True" }, calls);
    }

    /// <summary>
    /// The setters stay silent, so code that wants listeners told must call OnPropertyChanged
    /// itself.
    /// </summary>
    [Fact]
    public void SettingAValue_AnnouncesNothing()
    {
        var calls = 0;
        DebugOptions.Current.PropertyChanged += (_, _) => calls++;

        DebugOptions.Current.MoneyAmount = 100;
        DebugOptions.Current.Level = 3;

        Assert.Equal(0, calls);
    }

    [Fact]
    public void TheOptionsJoinTheConsole_OnceTheFirstSceneHasLoaded()
    {
        World.Current.Scenes.Register(new SceneDefinition(0, "Boot", _ => { }));
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));

        // Called twice and followed by two scene loads, to show that neither repetition adds a
        // second container. Until a scene has loaded the catalog stays empty.
        DebugOptions.RegisterAfterFirstSceneLoad();
        DebugOptions.RegisterAfterFirstSceneLoad();
        Assert.Empty(DebugOptionCatalog.Containers);

        SceneManager.LoadScene(0);
        _fixture.Frames(1);
        SceneManager.LoadScene(1);
        _fixture.Frames(1);

        Assert.Same(DebugOptions.Current, Assert.Single(DebugOptionCatalog.Containers));
    }
}
