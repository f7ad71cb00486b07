namespace Vornik.Scripts.Utilities.VornikConstantValues;

/// <summary>Resource paths of the framework's settings assets.</summary>
public static class VornikResourcesPaths
{
    public const string PoolingSettings = "Pooling System/Settings";
    public const string SocialSettings = "Social System/Settings";
    public const string UpgradesSettings = "Upgrades System/Settings";
    public const string DefaultRank = "Ranking System/Default Rank";
    /// <summary>Folder whose rank assets form the ranking ladder.</summary>
    public const string RankingFolder = "Ranking System";
    public const string GameFadeSettings = "Game Fade System/Settings";
    public const string GameCurrencySettings = "Game Currency System/Settings";
    public const string OfflineSettings = "Offline System/Settings";
    public const string AdvertisingSettings = "Advertising System/Settings";
    public const string StoreReviewSettings = "Store Review System/Settings";
    /// <summary>Folder of the screenshot settings, one asset per target device.</summary>
    public const string ScreenshotsSettings = "Creative System/Screenshots Settings";
    public const string UpgradeButton = "UI/Upgrade Button";
    public const string UITemplate = "UI/UI Template";
    public const string UpgradeValue = "UI/Upgrade Value";
}
