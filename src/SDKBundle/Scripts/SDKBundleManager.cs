using System.Globalization;
using System.Text;
using Chordway.Engine;

namespace SDKBundle;

/// <summary>
/// Root of the integration bundle, on the scene object "SDKBundle" that survives scene loads. When created it
/// reports the bundle's integration state, creates the service adapters and connects attribution; afterwards it
/// turns the ad network's event messages into calls on the ads handler's receivers. Only the first root lives: a
/// root created later destroys its own object at once.
/// </summary>
public sealed class SDKBundleManager : Behaviour
{
    /// <summary>Name of the root's scene object; the ad network sends its event messages to it.</summary>
    public const string GameObjectName = "SDKBundle";

    private const string CheckerMissingMessage = "checker is null";

    /// <summary>Event keys in the order they are tested, each with the receiver call it stands for.</summary>
    private static readonly (string Key, Action<AdsHandler> Dispatch)[] EventTable =
    {
        ("LOADEDINTER", h => h.interstitialCallbacks?.InterstitialAdLoaded()),
        ("LOADINTERFAILED", h => h.interstitialCallbacks?.InterstitialAdFailedToLoad()),
        ("DISPLAYEDINTER", h => h.interstitialCallbacks?.InterstitialShown()),
        ("HIDDENINTER", h => h.interstitialCallbacks?.InterstitialClosed()),
        ("LOADEDREWARDED", h => h.rewardedVideoCallbacks?.RewardedVideoLoaded()),
        ("LOADREWARDEDFAILED", h => h.rewardedVideoCallbacks?.RewardedVideoFailedToLoad()),
        ("HIDDENREWARDED", h => h.rewardedVideoCallbacks?.RewardedVideoClosed()),
        ("REWARDAPPROVED", h => h.rewardedVideoCallbacks?.RewardedVideoRewardUser()),
        ("LOADEDBANNER", h => h.bannerCallbacks?.BannerLoaded()),
        ("LOADBANNERFAILED", h => h.bannerCallbacks?.BannerFailedToLoad()),
        ("DISPLAYEDBANNER", h => h.bannerCallbacks?.BannerDisplayed()),
        ("HIDDENBANNER", h => h.bannerCallbacks?.BannerAdClosed()),
    };

    private static SDKBundleManager? _instance;

    private AdsHandler? _adsManager;
    private TenjinManager? _tenjinManager;
    private AnalyticsManager? _analyticsManager;
    private FBAManager? _fbManager;

    /// <summary>Whether the integration report is logged at start (set before the object becomes active).</summary>
    public bool ShowBundleInfo = true;

    /// <summary>The active root, or null before its object was created.</summary>
    public static SDKBundleManager? Instance => _instance is { IsDestroyed: false } root ? root : null;

    /// <summary>The ads handler of the ad network.</summary>
    public AdsHandler? adsManager => _adsManager;

    /// <summary>The attribution adapter.</summary>
    public TenjinManager? tenjinManager => _tenjinManager;

    /// <summary>The analytics facade.</summary>
    public AnalyticsManager? analyticsManager => _analyticsManager;

    /// <summary>
    /// Creates the root's object in the scene being built (or the active scene) and returns the active root: the
    /// new one, or the one that already existed (the new object then destroys itself).
    /// </summary>
    public static SDKBundleManager CreateInScene(bool showBundleInfo = true)
    {
        var go = new GameObject(GameObjectName);
        go.SetActive(false);
        var root = go.AddComponent<SDKBundleManager>();
        root.ShowBundleInfo = showBundleInfo;
        go.SetActive(true);
        return Instance ?? root;
    }

    protected override void Awake()
    {
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            // Out of reach of the network's messages until the destruction at the end of the frame.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        CheckBundleIntegration();
        _instance = this;
        DontDestroyOnLoad(GameObject);
        InitalizeModules();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void CheckBundleIntegration()
    {
        if (!ShowBundleInfo) return;
        SDKBundleInfoHolder? checker;
        try
        {
            checker = Resources.Load<SDKBundleInfoHolder>(SDKBundleInfoHolder.ResourcePath);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"{e.File}: {e.Problem}; the integration report is not shown");
            return;
        }
        if (checker is null)
        {
            Log.Info(CheckerMissingMessage);
            return;
        }
        Log.Info("Bundle fully integrated : " + (checker.isFullyIntegrate ? "True" : "False") +
                 " (" + checker.ratio.ToString(CultureInfo.InvariantCulture) + "%)");
        var missing = new StringBuilder("Missing files : \n");
        foreach (var file in checker.missing_files) missing.Append(file).Append('\n');
        Log.Info(missing.ToString());
    }

    private void InitalizeModules()
    {
        _fbManager = new FBAManager();
        _adsManager = new AppLovinHandler();
        _tenjinManager = new TenjinManager();
        _tenjinManager.ConnectTenjin();
        _analyticsManager = new AnalyticsManager(_fbManager);
    }

    /// <summary>Called by name by the ad network with one event text; the first key contained in it decides.</summary>
    private void onAppLovinEventReceived(string ev)
    {
        if (_adsManager is null || ev is null) return;
        foreach (var (key, dispatch) in EventTable)
        {
            if (!ev.Contains(key, StringComparison.Ordinal)) continue;
            dispatch(_adsManager);
            return;
        }
    }

    internal static void ResetForTests() => _instance = null;
}
