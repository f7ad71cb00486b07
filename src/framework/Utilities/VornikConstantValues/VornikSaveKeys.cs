/*
 * Fixes the strings that stored values are looked up by; changing one orphans data already saved
 * under it.
 */
namespace Vornik.Scripts.Utilities.VornikConstantValues;

/// <summary>Keys of the framework's stored values.</summary>
public static class VornikSaveKeys
{
    public const string Score = "TMP_S";
    public const string Highscore = "TMP_H";
    public const string IsMuted = "TMP_M";
    public const string IsVibrationOn = "TMP_V";
    public const string CurrencyAmount = "TMP_CA";
    public const string CurrentRankIndex = "TMP_CRI";
    public const string CurrentRankPoints = "TMP_CRP";
    public const string LastStoreReviewDisplayTime = "TMP_LSRDT";
    public const string UpgradePrefix = "TMP_UP_";
    /// <summary>
    /// Differs from "TMP_UP_" at the seventh character ("L" against "_"), so no suffix can make the
    /// two key families collide.
    /// </summary>
    public const string UpgradeLockedStatePrefix = "TMP_UPLS_";
    public const string LastTimeOnline = "TMP_LTO";
}
