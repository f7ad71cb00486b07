using Chordway.Engine;

namespace Scripts.LevelAssets;

/// <summary>
/// The songs of the game: every level-data asset of the "MusicData" folder that loads and whose timing checks out
/// against its clip. A bad song is logged once with its file and problem and left out; the others are unaffected.
/// </summary>
public static class SongLibrary
{
    public const string Folder = "MusicData";

    // Volatile: the import worker forgets the list (Reload) while the frame loop reads it.
    private static volatile List<LevelData>? songs;

    /// <summary>The playable songs, in resource order (loaded and checked on first use).</summary>
    public static IReadOnlyList<LevelData> Songs => songs ??= LoadSongs();

    /// <summary>Forgets the list so the next use loads it again.</summary>
    public static void Reload() => songs = null;

    public static LevelData? Find(string songName) =>
        Songs.FirstOrDefault(s => string.Equals(s.songName, songName, StringComparison.OrdinalIgnoreCase));

    private static List<LevelData> LoadSongs()
    {
        var result = new List<LevelData>();
        var dir = Path.Combine(Resources.Root, Folder);
        if (!Directory.Exists(dir))
        {
            Log.Error($"No songs: the folder \"{Folder}\" is missing from the resources.");
            return result;
        }
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var path = Folder + "/" + Path.GetFileNameWithoutExtension(file);
            try
            {
                var level = Resources.Load<LevelData>(path) ?? throw new InvalidDataException("cannot be read");
                SongCheck.Validate(level, file);
                if (string.IsNullOrWhiteSpace(level.songName)) level.songName = Path.GetFileNameWithoutExtension(file);
                level.ResourcePath = path;
                result.Add(level);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException)
            {
                var problem = e is AssetLoadException ale ? ale.Problem : e.Message;
                Log.Error($"Song left out: {file}: {problem}");
                Resources.Unload(path);
            }
        }
        // The player's own songs follow the shipped ones.
        result.AddRange(Game.Import.ImportedSongs.Levels);
        return result;
    }
}
