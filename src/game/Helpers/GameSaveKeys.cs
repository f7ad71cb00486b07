namespace Scripts.Game.Helpers;

/// <summary>
/// Keys of the game's own stored values. A per-song value is stored under the song's name followed by its suffix
/// ("Cobalt RunBestScore"), like the favourite mark and the stars.
/// </summary>
public static class GameSaveKeys
{
    /// <summary>Per song: the best score of a run (int).</summary>
    public const string BestScoreSuffix = "BestScore";

    /// <summary>Per song: the best share of the road reached, in whole percent 0…100 (int).</summary>
    public const string BestPercentSuffix = "BestPercent";

    /// <summary>Per song: how many runs were started (int; a continue is part of the same run).</summary>
    public const string PlaysSuffix = "Plays";

    /// <summary>Whether the first-run hints were shown (or skipped) once (bool).</summary>
    public const string FirstRunHintsShown = "FirstRunHintsShown";
}
