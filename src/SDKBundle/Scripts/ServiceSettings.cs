using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Chordway.Engine;

namespace SDKBundle;

/// <summary>
/// Configuration of the outside services: the ad network's SDK key, the attribution API key and the options of the
/// local stand-in services. Read from "services.json" in the data directory; the environment variables
/// <see cref="AdsSdkKeyVariable"/> and <see cref="AttributionKeyVariable"/> take precedence over the file's keys.
/// Key values are never written to a log; <see cref="ToString"/> only says whether each is set.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>File name of the configuration inside the data directory.</summary>
    public const string FileName = "services.json";

    /// <summary>Environment variable that holds the ad network's SDK key.</summary>
    public const string AdsSdkKeyVariable = "CHORDWAY_ADS_SDK_KEY";

    /// <summary>Environment variable that holds the attribution API key.</summary>
    public const string AttributionKeyVariable = "CHORDWAY_ATTRIBUTION_KEY";

    /// <summary>Seconds (real time) an ad load of the stand-in ad network takes unless configured.</summary>
    public const float DefaultAdLoadDelaySeconds = 1f;

    /// <summary>Seconds a stand-in rewarded video runs before it can be closed, unless configured.</summary>
    public const float DefaultRewardedVideoSeconds = 5f;

    /// <summary>Seconds a stand-in interstitial runs before it can be closed, unless configured.</summary>
    public const float DefaultInterstitialSeconds = 3f;

    /// <summary>Seconds (real time) the stand-in analytics service takes to initialise, unless configured.</summary>
    public const float DefaultAnalyticsInitDelaySeconds = 0.5f;

    // Issued key shapes: the ad network's is 86 letters, digits and underscores; the attribution key 32 capitals and digits.
    private const int AdsSdkKeyLength = 86;
    private const int AttributionKeyLength = 32;
    private static readonly Regex AdsSdkKeyShape = new($"^[A-Za-z0-9_]{{{AdsSdkKeyLength}}}$", RegexOptions.CultureInvariant);
    private static readonly Regex AttributionKeyShape = new($"^[A-Z0-9]{{{AttributionKeyLength}}}$", RegexOptions.CultureInvariant);

    private static ServiceSettings? _current;

    /// <summary>Reads environment variables; tests replace it to run independently of the machine's environment.</summary>
    internal static Func<string, string?> ReadEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>The ad network's SDK key; empty when not configured (the stand-in network then loads no ads).</summary>
    public string AdsSdkKey { get; init; } = "";

    /// <summary>The attribution API key; empty when not configured (attribution is then off).</summary>
    public string AttributionKey { get; init; } = "";

    /// <summary>Real-time seconds a stand-in ad load takes.</summary>
    public float AdLoadDelaySeconds { get; init; } = DefaultAdLoadDelaySeconds;

    /// <summary>When true every stand-in ad load fails (exercises the retry path).</summary>
    public bool FailAdLoads { get; init; }

    /// <summary>Seconds a stand-in rewarded video counts down before its close button appears.</summary>
    public float RewardedVideoSeconds { get; init; } = DefaultRewardedVideoSeconds;

    /// <summary>Seconds a stand-in interstitial counts down before its close button appears.</summary>
    public float InterstitialSeconds { get; init; } = DefaultInterstitialSeconds;

    /// <summary>Real-time seconds the stand-in analytics service takes to initialise.</summary>
    public float AnalyticsInitDelaySeconds { get; init; } = DefaultAnalyticsInitDelaySeconds;

    /// <summary>The settings of the current data directory, read on first use.</summary>
    public static ServiceSettings Current => _current ??= Load(Application.PersistentDataPath);

    /// <summary>Reads the settings of a data directory: its "services.json" (optional), then the environment.</summary>
    public static ServiceSettings Load(string dataDirectory)
    {
        var file = Path.Combine(dataDirectory, FileName);
        var fromFile = File.Exists(file) ? ReadFile(file) : new ServiceSettings();
        var settings = new ServiceSettings
        {
            AdsSdkKey = FromEnvironment(AdsSdkKeyVariable) ?? fromFile.AdsSdkKey,
            AttributionKey = FromEnvironment(AttributionKeyVariable) ?? fromFile.AttributionKey,
            AdLoadDelaySeconds = fromFile.AdLoadDelaySeconds,
            FailAdLoads = fromFile.FailAdLoads,
            RewardedVideoSeconds = fromFile.RewardedVideoSeconds,
            InterstitialSeconds = fromFile.InterstitialSeconds,
            AnalyticsInitDelaySeconds = fromFile.AnalyticsInitDelaySeconds,
        };
        settings.WarnAboutKeyShapes();
        return settings;
    }

    /// <summary>Whether a text has the shape of an ad-network SDK key.</summary>
    public static bool IsWellFormedAdsSdkKey(string key) => AdsSdkKeyShape.IsMatch(key);

    /// <summary>Whether a text has the shape of an attribution API key.</summary>
    public static bool IsWellFormedAttributionKey(string key) => AttributionKeyShape.IsMatch(key);

    /// <summary>Describes the settings without revealing a key.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"ads key {(AdsSdkKey.Length > 0 ? "set" : "not set")}, attribution key {(AttributionKey.Length > 0 ? "set" : "not set")}, " +
        $"ad load {AdLoadDelaySeconds} s{(FailAdLoads ? " (failing)" : "")}, rewarded video {RewardedVideoSeconds} s, " +
        $"interstitial {InterstitialSeconds} s, analytics start {AnalyticsInitDelaySeconds} s");

    private static string? FromEnvironment(string variable)
    {
        // An empty variable counts as unset, so the file's key still applies.
        var value = ReadEnvironment(variable);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static ServiceSettings ReadFile(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{FileName} is not a data object; the services run without keys");
                return new ServiceSettings();
            }
            return new ServiceSettings
            {
                AdsSdkKey = Text(root, "adsSdkKey"),
                AttributionKey = Text(root, "attributionKey"),
                AdLoadDelaySeconds = Seconds(root, "adLoadDelaySeconds", DefaultAdLoadDelaySeconds),
                FailAdLoads = root.TryGetProperty("failAdLoads", out var fail) && fail.ValueKind == JsonValueKind.True,
                RewardedVideoSeconds = Seconds(root, "rewardedVideoSeconds", DefaultRewardedVideoSeconds),
                InterstitialSeconds = Seconds(root, "interstitialSeconds", DefaultInterstitialSeconds),
                AnalyticsInitDelaySeconds = Seconds(root, "analyticsInitDelaySeconds", DefaultAnalyticsInitDelaySeconds),
            };
        }
        catch (JsonException e)
        {
            // Only the position: the parser's message may quote part of the file, which holds keys.
            Log.Warning($"{FileName} is not valid JSON (line {e.LineNumber + 1}); the services run without keys");
            return new ServiceSettings();
        }
        catch (IOException e)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); the services run without keys");
            return new ServiceSettings();
        }
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? (v.GetString() ?? "").Trim() : "";

    private static float Seconds(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && s >= 0f ? s : fallback;

    private void WarnAboutKeyShapes()
    {
        if (AdsSdkKey.Length > 0 && !IsWellFormedAdsSdkKey(AdsSdkKey))
            Log.Warning($"The ads SDK key does not look like one (expected {AdsSdkKeyLength} letters, digits or underscores)");
        if (AttributionKey.Length > 0 && !IsWellFormedAttributionKey(AttributionKey))
            Log.Warning($"The attribution key does not look like one (expected {AttributionKeyLength} capital letters or digits)");
    }

    internal static void ResetForTests()
    {
        _current = null;
        ReadEnvironment = Environment.GetEnvironmentVariable;
    }
}
