using Chordway.Engine;

namespace SDKBundle.StandIn;

/// <summary>
/// Local stand-in of the analytics service. It takes the same calls as the real service (initialise, activate the
/// app, log an app event, log a purchase) and records each one as a JSON line in "analytics.jsonl" in the data
/// directory. Initialising completes after a short real-time delay, like the real service's network round trip,
/// and only then are events accepted.
/// </summary>
public static class LocalAnalyticsService
{
    /// <summary>File name of the call record inside the data directory.</summary>
    public const string RecordFileName = "analytics.jsonl";

    private const string ServiceName = "Analytics service (local)";

    private static readonly ServiceCallLog Record = new(RecordFileName, ServiceName);
    private static readonly List<Action> _pendingInitCallbacks = new();
    private static readonly List<Action<bool>> _hideGameCallbacks = new();
    private static float? _initDelayOverride;
    private static int _generation;

    /// <summary>True once an initialisation completed successfully.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True while an initialisation is under way.</summary>
    public static bool IsInitializing => _pendingInitCallbacks.Count > 0;

    /// <summary>Real-time seconds an initialisation takes (from <see cref="ServiceSettings"/> unless set here).</summary>
    public static float InitDelaySeconds
    {
        get => _initDelayOverride ?? ServiceSettings.Current.AnalyticsInitDelaySeconds;
        set => _initDelayOverride = value;
    }

    /// <summary>When true, initialisations complete (their callbacks run) without the service becoming ready.</summary>
    public static bool FailInitialization { get; set; }

    /// <summary>Full path of the call record in the current data directory.</summary>
    public static string RecordPath => Record.FilePath;

    /// <summary>
    /// Starts initialising; <paramref name="onInitComplete"/> runs when it completes, whether or not it succeeded
    /// (check <see cref="IsInitialized"/>). <paramref name="onHideGame"/> is told when the service hides the game
    /// (false) and shows it again (true). A call while one is under way joins it.
    /// </summary>
    public static void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        Record.Record("initialize", ("hideGameCallback", onHideGame is not null));
        if (onHideGame is not null) _hideGameCallbacks.Add(onHideGame);
        var first = _pendingInitCallbacks.Count == 0;
        _pendingInitCallbacks.Add(onInitComplete);
        if (!first) return;
        var generation = _generation;
        DelayedCalls.After(InitDelaySeconds, () =>
        {
            if (generation != _generation) return;
            CompleteInitialization();
        });
    }

    /// <summary>Records an app activation (the app was started or came back to the foreground).</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning($"{ServiceName}: activation before initialisation ignored");
            return;
        }
        Record.Record("activate");
    }

    /// <summary>Records an app event with an optional value to sum and optional parameters.</summary>
    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (!IsInitialized)
        {
            Log.Warning($"{ServiceName}: event {logEvent} before initialisation ignored");
            return;
        }
        Record.Record("logEvent", ("name", logEvent), ("valueToSum", valueToSum), ("parameters", parameters));
    }

    /// <summary>Records a purchase of an amount in a currency, with optional parameters.</summary>
    public static void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null)
    {
        if (!IsInitialized)
        {
            Log.Warning($"{ServiceName}: purchase before initialisation ignored");
            return;
        }
        Record.Record("logPurchase", ("amount", logPurchase), ("currency", currency), ("parameters", parameters));
    }

    /// <summary>
    /// The service takes over the screen (<paramref name="isGameShown"/> false) or hands it back (true), as the real
    /// service does around its own full-screen dialogs: every registered hide-game callback is told.
    /// </summary>
    public static void SetGameShown(bool isGameShown)
    {
        foreach (var callback in _hideGameCallbacks.ToArray()) callback(isGameShown);
    }

    private static void CompleteInitialization()
    {
        IsInitialized = !FailInitialization;
        if (!IsInitialized) Log.Warning($"{ServiceName}: initialisation failed");
        var callbacks = _pendingInitCallbacks.ToArray();
        _pendingInitCallbacks.Clear();
        foreach (var callback in callbacks) callback();
    }

    internal static void ResetForTests()
    {
        _generation++;
        IsInitialized = false;
        FailInitialization = false;
        _initDelayOverride = null;
        _pendingInitCallbacks.Clear();
        _hideGameCallbacks.Clear();
    }
}
