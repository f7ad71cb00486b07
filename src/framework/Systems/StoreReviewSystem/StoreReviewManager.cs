using Chordway.Engine;
using Vornik.Scripts.Utilities.Attributes;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Vornik.Scripts.Systems.StoreReviewSystem;

/// <summary>
/// Sends the player to the game's store page. The page address is authored data of the settings asset; only web
/// addresses are handed to the desktop's opener, because that opener would also run local files and other schemes.
/// </summary>
public static class StoreReviewManager
{
    private static StoreReviewSettings? _settings;

    /// <summary>Opens an address; the platform's opener by default, replaced in tests so no browser starts.</summary>
    internal static Func<string, bool> UrlOpener = Application.OpenUrl;

    /// <summary>Launch entry: loads the settings.</summary>
    [InvokeOnAppLaunch()]
    public static void Initialize() => LoadResources();

    /// <summary>
    /// Opens exactly the text of <see cref="StoreReviewSettings.AppStoreLink"/> with the platform's address opener,
    /// provided it is an absolute http or https address; anything else is refused with one log line. The request
    /// interval setting is not consulted.
    /// </summary>
    public static void RequestStoreReviewFromLink()
    {
        var link = _settings?.AppStoreLink ?? "";
        if (link.Length == 0)
        {
            Log.Warning("Store review link is empty, nothing to open");
            return;
        }
        if (!IsWebLink(link))
        {
            Log.Error($"Store review link refused, only http and https addresses are opened: \"{link}\"");
            return;
        }
        UrlOpener(link);
    }

    /// <summary>The in-app review prompt; the desktop has none, so this does nothing.</summary>
    public static void RequestStoreReviewFromPopup()
    {
    }

    /// <summary>
    /// True for an absolute http or https address with a host and without white space or control characters (the
    /// text is passed on as it stands, so it must not rely on being trimmed or re-encoded).
    /// </summary>
    internal static bool IsWebLink(string link)
    {
        foreach (var c in link)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    private static void LoadResources()
    {
        _settings = Resources.LoadOrReport<StoreReviewSettings>(VornikResourcesPaths.StoreReviewSettings, "no store page is opened");
    }

    internal static StoreReviewSettings? Settings => _settings;

    internal static void SetSettingsForTests(StoreReviewSettings? settings) => _settings = settings;

    internal static void ResetForTests()
    {
        _settings = null;
        UrlOpener = Application.OpenUrl;
    }
}
