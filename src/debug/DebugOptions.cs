using System.ComponentModel;
using System.Runtime.CompilerServices;
using Chordway.Engine;
using Scripts.DebugConsole;
using Vornik.Scripts.Systems.CreativeSystem.Events;
using Vornik.Scripts.Systems.GameCurrencySystem;
using Vornik.Scripts.Systems.PubSubSystem;
using Vornik.Scripts.Systems.SaveSystem;

/// <summary>Handler of <see cref="DebugOptions.PropertyChanged"/>: the options instance and the changed property's name.</summary>
public delegate void DebugOptionsPropertyChangedHandler(object sender, string propertyName);

/// <summary>
/// Developer options of the debug console: give the player money, announce a level, wipe every stored value. One
/// instance per process, registered with the console's option containers after the first scene has loaded. The
/// values are not stored and start at 0 on every run.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    private const string GeneralCategory = "General";
    private const string MoneyCategory = "Money";
    private const string LevelCategory = "Level";

    private static bool _registrationPending;

    private PropertyChangedEventHandler? _standardPropertyChanged;

    private DebugOptions() { }

    /// <summary>The single instance, created on first use of the class.</summary>
    public static DebugOptions Current { get; } = new();

    /// <summary>Amount <see cref="AddMoney"/> adds (a negative amount takes money away).</summary>
    [DebugOption(MoneyCategory, order: 1)]
    public int MoneyAmount { get; set; }

    /// <summary>Level <see cref="SetLevel"/> announces.</summary>
    [DebugOption(LevelCategory, order: 2)]
    public uint Level { get; set; }

    /// <summary>Raised by <see cref="OnPropertyChanged"/> with the instance and the property's name.</summary>
    public event DebugOptionsPropertyChangedHandler? PropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _standardPropertyChanged += value;
        remove => _standardPropertyChanged -= value;
    }

    /// <summary>Adds <see cref="MoneyAmount"/> to the balance as a currency change (the multiplier applies to a gain).</summary>
    [DebugOption(MoneyCategory, "Add", 5)]
    public void AddMoney() => GameCurrencyManager.CurrencyAmount = GameCurrencyManager.CurrencyAmount + MoneyAmount;

    /// <summary>Publishes a <see cref="LevelSetEvent"/> carrying <see cref="Level"/>'s 32 bits as a signed level.</summary>
    [DebugOption(LevelCategory, "Set", 6)]
    public void SetLevel()
    {
        var levelSet = new LevelSetEvent { Level = unchecked((int)Level) };
        PubSubManager.Publish(ref levelSet);
    }

    /// <summary>
    /// Starts the deletion of every stored value and quits at once; the next start finds a fresh install. What the
    /// quit itself would store (balance, time last online) is dropped too.
    /// </summary>
    [DebugOption(GeneralCategory, "Reset Game (Requires Restart)", 0)]
    public void ResetGame()
    {
        SaveManager.DeleteAllAndKeepEmpty();
        Application.Quit();
    }

    /// <summary>Raises both property-change notifications, each only when it has handlers.</summary>
    public void OnPropertyChanged([CallerMemberName] string propertyName = "")
    {
        PropertyChanged?.Invoke(this, propertyName);
        _standardPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    /// <summary>
    /// Registers <see cref="Current"/> with the console's option containers when the first scene has loaded; later
    /// calls and later loads add nothing. Called once by the game's start-up.
    /// </summary>
    public static void RegisterAfterFirstSceneLoad()
    {
        if (_registrationPending || DebugOptionCatalog.Containers.Contains(Current)) return;
        _registrationPending = true;
        SceneManager.SceneLoaded += OnFirstSceneLoaded;
    }

    private static void OnFirstSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        _registrationPending = false;
        DebugOptionCatalog.Register(Current);
    }

    internal static void ResetForTests()
    {
        Current.MoneyAmount = 0;
        Current.Level = 0;
        Current.PropertyChanged = null;
        Current._standardPropertyChanged = null;
        if (_registrationPending) SceneManager.SceneLoaded -= OnFirstSceneLoaded;
        _registrationPending = false;
    }
}
