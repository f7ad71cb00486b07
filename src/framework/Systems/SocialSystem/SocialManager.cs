using Vornik.Scripts.Systems.ScoreSystem;
using Vornik.Scripts.Utilities.Attributes;

namespace Vornik.Scripts.Systems.SocialSystem;

/// <summary>
/// Leaderboard hook beside the score system. No platform leaderboard service is connected on the desktop, so both
/// operations do nothing; <see cref="SocialSettings"/> holds the leaderboard's name for when one is.
/// </summary>
public static class SocialManager
{
    /// <summary>Launch entry; runs after <see cref="ScoreManager"/>.</summary>
    [InvokeOnAppLaunch(typeof(ScoreManager))]
    public static void Initialize()
    {
    }

    /// <summary>Would show the platform leaderboards with <paramref name="score"/> submitted; no service is connected.</summary>
    public static void ShowLeaderboards(int score)
    {
    }
}
