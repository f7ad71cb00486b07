using Chordway.Engine;
using static SDKBundle.StandIn.AdNetworkEventTexts;

namespace SDKBundle.StandIn;

/// <summary>
/// Local stand-in of the ad network's SDK. It offers the SDK's calls (key, start, listener, load and show rewarded
/// and interstitial ads, readiness, banners by position code) and answers the way the network does: with event
/// texts sent by name to the listener scene object's <see cref="EventHandlerName"/>, on the main thread between
/// frames. Loads complete after <see cref="LoadDelaySeconds"/> of real time; a shown ad is a full-screen overlay
/// that counts down and then offers a close button (closed by itself on the headless host).
/// </summary>
public static class LocalAdNetwork
{
    /// <summary>Name of the method the network calls on its listener object with each event text.</summary>
    public const string EventHandlerName = "onAppLovinEventReceived";

    /// <summary>Banner position code: centred (horizontally or vertically).</summary>
    public const float PositionCenter = -10000f;

    /// <summary>Banner position code: at the left edge.</summary>
    public const float PositionLeft = -20000f;

    /// <summary>Banner position code: at the right edge.</summary>
    public const float PositionRight = -30000f;

    /// <summary>Banner position code: at the top edge.</summary>
    public const float PositionTop = -40000f;

    /// <summary>Banner position code: at the bottom edge.</summary>
    public const float PositionBottom = -50000f;

    private const string ServiceName = "Ad network (local)";

    private enum AdState { Idle, Loading, Ready, Showing }

    private enum BannerState { Hidden, Loading, Visible }

    private static readonly Queue<string> _outbox = new();
    private static string _sdkKey = "";
    private static string? _listenerName;
    private static AdState _rewarded;
    private static AdState _interstitial;
    private static BannerState _banner;
    private static BannerOverlay? _bannerOverlay;
    private static AdVideoOverlay? _video;
    private static Action? _onVideoClosed;
    private static int _failNextLoads;
    private static int _generation;
    private static float? _loadDelayOverride;
    private static bool? _failLoadsOverride;
    private static float? _rewardedSecondsOverride;
    private static float? _interstitialSecondsOverride;

    /// <summary>True after <see cref="InitializeSdk"/> with an SDK key set; without it every load fails.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Real-time seconds an ad load takes (from <see cref="ServiceSettings"/> unless set here).</summary>
    public static float LoadDelaySeconds
    {
        get => _loadDelayOverride ?? ServiceSettings.Current.AdLoadDelaySeconds;
        set => _loadDelayOverride = Math.Max(0f, value);
    }

    /// <summary>When true every load fails (from <see cref="ServiceSettings"/> unless set here).</summary>
    public static bool FailLoads
    {
        get => _failLoadsOverride ?? ServiceSettings.Current.FailAdLoads;
        set => _failLoadsOverride = value;
    }

    /// <summary>Countdown of a rewarded video in seconds (from <see cref="ServiceSettings"/> unless set here).</summary>
    public static float RewardedVideoSeconds
    {
        get => _rewardedSecondsOverride ?? ServiceSettings.Current.RewardedVideoSeconds;
        set => _rewardedSecondsOverride = Math.Max(0f, value);
    }

    /// <summary>Countdown of an interstitial in seconds (from <see cref="ServiceSettings"/> unless set here).</summary>
    public static float InterstitialSeconds
    {
        get => _interstitialSecondsOverride ?? ServiceSettings.Current.InterstitialSeconds;
        set => _interstitialSecondsOverride = Math.Max(0f, value);
    }

    /// <summary>On the headless host an ad closes by itself when its countdown has run out (tests may turn it off).</summary>
    public static bool AutoCloseWhenHeadless { get; set; } = true;

    /// <summary>The position codes of the last banner request, or null before the first.</summary>
    public static (float Horizontal, float Vertical)? LastBannerPosition { get; private set; }

    /// <summary>True while a banner is on screen.</summary>
    public static bool IsBannerVisible => _banner == BannerState.Visible;

    /// <summary>True while a full-screen ad is up.</summary>
    public static bool IsShowingAd => _video is not null;

    /// <summary>The full-screen ad that is up, or null.</summary>
    internal static AdVideoOverlay? CurrentVideo => _video;

    /// <summary>Number of rewarded-video load requests received (including those ignored because one was under way).</summary>
    public static int RewardedLoadRequests { get; private set; }

    /// <summary>Event texts waiting for delivery at the end of the frame.</summary>
    public static IReadOnlyCollection<string> PendingMessages => _outbox;

    /// <summary>Sets the publisher's SDK key (kept in memory only, never logged).</summary>
    public static void SetSdkKey(string sdkKey) => _sdkKey = sdkKey?.Trim() ?? "";

    /// <summary>Starts the SDK. Without a key it stays off: loads fail and nothing can be shown.</summary>
    public static void InitializeSdk()
    {
        IsInitialized = _sdkKey.Length > 0;
        if (IsInitialized) Log.Info($"{ServiceName}: started");
        else Log.Warning($"{ServiceName}: no SDK key configured, ads will not load");
    }

    /// <summary>Names the scene object that receives the event messages.</summary>
    public static void SetEventListener(string gameObjectName) => _listenerName = gameObjectName;

    /// <summary>Makes the next ad load fail, whatever its kind (the retry path can be tried on demand).</summary>
    public static void FailNextLoad() => _failNextLoads++;

    /// <summary>Starts loading a rewarded video; answers "LOADEDREWARDED" or "LOADREWARDEDFAILED".</summary>
    public static void LoadRewardedInterstitial()
    {
        RewardedLoadRequests++;
        StartLoad(ref _rewarded, isRewarded: true);
    }

    /// <summary>Whether a rewarded video is loaded and not shown yet.</summary>
    public static bool IsRewardedInterstitialReady() => _rewarded == AdState.Ready;

    /// <summary>Shows the loaded rewarded video: "DISPLAYEDREWARDED", then on close "REWARDAPPROVED" and "HIDDENREWARDED".</summary>
    public static void ShowRewardedInterstitial()
    {
        if (_rewarded != AdState.Ready || _video is not null)
        {
            Log.Warning($"{ServiceName}: no rewarded video ready to show");
            return;
        }
        _rewarded = AdState.Showing;
        Post(DisplayedRewarded);
        OpenVideo(rewarded: true, RewardedVideoSeconds, () =>
        {
            _rewarded = AdState.Idle;
            // The whole video was watched (the close button only appears after the countdown): the reward comes first.
            Post(RewardApproved);
            Post(HiddenRewarded);
        });
    }

    /// <summary>Starts loading an interstitial; answers "LOADEDINTER" or "LOADINTERFAILED".</summary>
    public static void PreloadInterstitial() => StartLoad(ref _interstitial, isRewarded: false);

    /// <summary>Whether an interstitial is loaded and not shown yet.</summary>
    public static bool HasPreloadedInterstitial() => _interstitial == AdState.Ready;

    /// <summary>Shows the loaded interstitial: "DISPLAYEDINTER", then on close "HIDDENINTER".</summary>
    public static void ShowInterstitial()
    {
        if (_interstitial != AdState.Ready || _video is not null)
        {
            Log.Warning($"{ServiceName}: no interstitial ready to show");
            return;
        }
        _interstitial = AdState.Showing;
        Post(DisplayedInterstitial);
        OpenVideo(rewarded: false, InterstitialSeconds, () =>
        {
            _interstitial = AdState.Idle;
            Post(HiddenInterstitial);
        });
    }

    /// <summary>
    /// Shows the banner at the given position codes: loads it first ("LOADEDBANNER" then "DISPLAYEDBANNER", or
    /// "LOADBANNERFAILED"); a banner already up moves there.
    /// </summary>
    public static void ShowBanner(float horizontal, float vertical)
    {
        LastBannerPosition = (horizontal, vertical);
        switch (_banner)
        {
            case BannerState.Visible:
                _bannerOverlay!.MoveTo(horizontal, vertical);
                Post(DisplayedBanner);
                return;
            case BannerState.Loading:
                return; // the banner appears where the last request asked
        }
        _banner = BannerState.Loading;
        var fails = NextLoadFails();
        var generation = _generation;
        DelayedCalls.After(LoadDelaySeconds, () =>
        {
            if (generation != _generation || _banner != BannerState.Loading) return;
            if (fails)
            {
                _banner = BannerState.Hidden;
                Post(LoadBannerFailed);
                return;
            }
            var (h, v) = LastBannerPosition!.Value;
            _bannerOverlay = new BannerOverlay(h, v);
            ScreenOverlays.Add(_bannerOverlay);
            _banner = BannerState.Visible;
            Post(LoadedBanner);
            Post(DisplayedBanner);
        });
    }

    /// <summary>Takes the banner off screen ("HIDDENBANNER"); a banner still loading is dropped.</summary>
    public static void HideBanner()
    {
        if (_banner == BannerState.Loading) _banner = BannerState.Hidden;
        if (_banner != BannerState.Visible) return;
        if (_bannerOverlay is not null) ScreenOverlays.Remove(_bannerOverlay);
        _bannerOverlay = null;
        _banner = BannerState.Hidden;
        Post(HiddenBanner);
    }

    /// <summary>Advances the ad that is up by real seconds; closes it on a click of its close button.</summary>
    internal static void Tick(float realSeconds)
    {
        var video = _video;
        if (video is null) return;
        video.Advance(realSeconds);
        if (!video.IsClosable) return;
        var autoClose = Application.IsHeadless && AutoCloseWhenHeadless;
        var clicked = Input.PointerPressed && AdVideoOverlay.HitsCloseButton(Input.PointerPosition, Display.WindowWidth, Display.WindowHeight);
        if (autoClose || clicked) CloseVideo();
    }

    /// <summary>Sends the queued event texts, in order, to the listener object's handler.</summary>
    internal static void DeliverMessages()
    {
        // Only what was queued before delivery began: answers to these messages go out at the next frame's end.
        var count = _outbox.Count;
        for (var i = 0; i < count && _outbox.Count > 0; i++)
        {
            var text = _outbox.Dequeue();
            var listener = _listenerName is null ? null : GameObject.Find(_listenerName);
            if (listener is null || !listener.SendMessage(EventHandlerName, text))
                Log.Warning($"{ServiceName}: no listener received {text}");
        }
    }

    private static void StartLoad(ref AdState state, bool isRewarded)
    {
        // One request at a time per kind; a loaded or showing ad is not replaced.
        if (state != AdState.Idle) return;
        state = AdState.Loading;
        var fails = NextLoadFails();
        var generation = _generation;
        DelayedCalls.After(LoadDelaySeconds, () =>
        {
            if (generation != _generation) return;
            if (isRewarded) CompleteLoad(ref _rewarded, fails, LoadedRewarded, LoadRewardedFailed);
            else CompleteLoad(ref _interstitial, fails, LoadedInterstitial, LoadInterstitialFailed);
        });
    }

    private static void CompleteLoad(ref AdState state, bool fails, string loaded, string failed)
    {
        if (state != AdState.Loading) return;
        state = fails ? AdState.Idle : AdState.Ready;
        Post(fails ? failed : loaded);
    }

    private static bool NextLoadFails()
    {
        if (!IsInitialized || FailLoads) return true;
        if (_failNextLoads == 0) return false;
        _failNextLoads--;
        return true;
    }

    private static void OpenVideo(bool rewarded, float seconds, Action onClosed)
    {
        _video = new AdVideoOverlay(rewarded, seconds);
        _onVideoClosed = onClosed;
        ScreenOverlays.Add(_video);
        AdNetworkFrameSystem.EnsureRunning();
    }

    private static void CloseVideo()
    {
        if (_video is not null) ScreenOverlays.Remove(_video);
        var onClosed = _onVideoClosed;
        _video = null;
        _onVideoClosed = null;
        onClosed?.Invoke();
    }

    private static void Post(string text)
    {
        _outbox.Enqueue(text);
        AdNetworkFrameSystem.EnsureRunning();
    }

    internal static void ResetForTests()
    {
        _generation++;
        _outbox.Clear();
        _sdkKey = "";
        _listenerName = null;
        _rewarded = AdState.Idle;
        _interstitial = AdState.Idle;
        if (_bannerOverlay is not null) ScreenOverlays.Remove(_bannerOverlay);
        if (_video is not null) ScreenOverlays.Remove(_video);
        _banner = BannerState.Hidden;
        _bannerOverlay = null;
        _video = null;
        _onVideoClosed = null;
        _failNextLoads = 0;
        _loadDelayOverride = null;
        _failLoadsOverride = null;
        _rewardedSecondsOverride = null;
        _interstitialSecondsOverride = null;
        AutoCloseWhenHeadless = true;
        LastBannerPosition = null;
        RewardedLoadRequests = 0;
        IsInitialized = false;
    }
}
