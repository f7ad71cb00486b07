using Scripts.LevelAssets;

/// <summary>The level picked in the song list; kept for the whole run, across scene loads.</summary>
public static class LevelDataLoader
{
    public static LevelData? CurrentLevelData { get; set; }
}
