using Vornik.Scripts.Systems.SaveSystem;

namespace Scripts.UI;

/// <summary>
/// The favourite mark of every song: one stored value per song, and one notice whenever a mark changes, so every
/// view of it (a list row, the song of the day card, the favourites filter) shows the same state at once.
/// </summary>
public static class FavoriteSongs
{
    /// <summary>Suffix of the stored favourite mark of a song (appended to its name).</summary>
    public const string KeySuffix = "IsFavorite";

    /// <summary>A song's mark changed: its name and the new mark.</summary>
    public static event Action<string, bool>? Changed;

    public static bool IsFavorite(string songName) => SaveManager.Load(songName + KeySuffix, false);

    /// <summary>Stores the mark and tells every view.</summary>
    public static void Set(string songName, bool isFavorite)
    {
        SaveManager.Save(songName + KeySuffix, isFavorite);
        Changed?.Invoke(songName, isFavorite);
    }

    internal static void ResetForTests() => Changed = null;
}
