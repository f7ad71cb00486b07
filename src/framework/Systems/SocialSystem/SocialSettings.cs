using Chordway.Engine;

namespace Vornik.Scripts.Systems.SocialSystem;

/// <summary>Settings asset of the leaderboard hook, at resource path "Social System/Settings".</summary>
public sealed class SocialSettings
{
    [SerializeField] private string leaderboardName = "";

    /// <summary>Name of the leaderboard the score is submitted to.</summary>
    public string LeaderboardName => leaderboardName;
}
