using Chordway.Engine;
using Vornik.Scripts.Utilities.VornikConstantValues;
using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.SocialSystem;

/// <summary>
/// Leaderboard hook beside the score system. No platform leaderboard service is connected on the desktop, so both
/// operations do nothing; <see cref="SocialSettings"/> holds the leaderboard's name for when one is.
/// </summary>
public static class SocialManager
{
    /// <summary>The leaderboard settings; null when the asset is missing or unreadable (said once at launch).</summary>
    public static SocialSettings? Settings { get; private set; }

    /// <summary>Launch entry; runs after <see cref="ScoreManager"/>. Reads the leaderboard settings.</summary>
    [InvokeOnAppLaunch(typeof(ScoreManager))]
    public static void Initialize()
    {
        Settings = Resources.LoadOrReport<SocialSettings>(VornikResourcesPaths.SocialSettings, "no leaderboard is named");
    }

    /// <summary>Would show the platform leaderboards with <paramref name="score"/> submitted; no service is connected.</summary>
    public static void ShowLeaderboards(int score)
    {
    }
}
