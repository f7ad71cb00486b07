using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.LevelAssets;

namespace Scripts.UI;

/// <summary>
/// The menu's song screen: one entry per song, the song of the day chosen from the calendar day, and the two filter
/// buttons (all songs, favourites only). With no song at all it shows a message instead of the list.
/// </summary>
public sealed class SongListsUIPanel : Behaviour
{
    [SerializeField] internal Transform? _songListParent;
    [SerializeField] internal TrackContainerUIController? _trackContainerUI;
    [SerializeField] internal TrackContainerUIController? _songOfTheDayContainer;
    [SerializeField] internal Button? _showAllSongs;
    [SerializeField] internal Button? _showFavoritesSongs;
    [SerializeField] internal Button? _showMyMusic;

    /// <summary>Shown in the "My music" tab while no song has been imported.</summary>
    [SerializeField] internal GameObject? _noImportsMessage;

    /// <summary>Shown instead of the list and the song of the day when there is no song.</summary>
    [SerializeField] internal GameObject? _noSongsMessage;

    /// <summary>Shown when the favourites filter leaves the list empty.</summary>
    [SerializeField] internal GameObject? _noFavoritesMessage;

    /// <summary>The row of filter buttons (hidden when there is no song).</summary>
    [SerializeField] internal GameObject? _filters;

    private LevelData[] _allLevels = [];

    /// <summary>The created entries in load order (not the song of the day).</summary>
    public static List<TrackContainerUIController> allSongs = new();

    /// <summary>Where the songs come from: the level-data assets of "MusicData" (tests put their own here).</summary>
    internal static Func<IReadOnlyList<LevelData>> LevelSource { get; set; } = () => SongLibrary.Songs;

    /// <summary>The loaded songs, in load order.</summary>
    public IReadOnlyList<LevelData> AllLevels => _allLevels;

    /// <summary>True while the favourites filter is the chosen one.</summary>
    public bool ShowsFavoritesOnly { get; private set; }

    /// <summary>True while the "My music" tab (the player's imported songs) is the chosen one.</summary>
    public bool ShowsMyMusic { get; private set; }

    private Action? _loadCallback;

    /// <summary>Builds the entries and the song of the day; a play button then runs <paramref name="loadCallback"/>.</summary>
    public void GenerateSongList(Action? loadCallback)
    {
        _allLevels = LevelSource().ToArray();
        _loadCallback = loadCallback;
        foreach (var level in _allLevels) AddEntry(level);

        var hasSongs = _allLevels.Length > 0;
        if (_noSongsMessage is not null) _noSongsMessage.SetActive(!hasSongs);
        if (_filters is not null) _filters.SetActive(hasSongs);
        if (_songOfTheDayContainer is not null)
        {
            _songOfTheDayContainer.GameObject.SetActive(hasSongs);
            if (hasSongs) _songOfTheDayContainer.InitializeData(SongOfTheDay(DateCounter.GetGurrentDay, _allLevels), loadCallback);
        }

        FavoriteSongs.Changed -= FollowFavoriteMark;
        FavoriteSongs.Changed += FollowFavoriteMark;
        _showAllSongs?.OnClick.AddListener(ShowAllSongs);
        _showFavoritesSongs?.OnClick.AddListener(ShowFavoriteSongs);
        _showMyMusic?.OnClick.AddListener(ShowMyMusic);
        ShowFilterState(favoritesOnly: false, anyShown: true);
    }

    /// <summary>Adds an entry for a song that arrived after the list was built (an imported one), shown as the tab allows.</summary>
    public TrackContainerUIController? AddEntry(LevelData level)
    {
        if (_trackContainerUI is null || _songListParent is null) return null;
        var entry = EngineObject.Instantiate(_trackContainerUI, _songListParent);
        entry.GameObject.Name = "Song: " + level.songName;
        entry.GameObject.SetActive(!ShowsFavoritesOnly && (!ShowsMyMusic || Scripts.Game.Import.ImportedSongs.IsImported(level)));
        allSongs.Add(entry);
        entry.InitializeData(level, _loadCallback);
        if (!_allLevels.Contains(level)) _allLevels = [.. _allLevels, level];
        if (_noImportsMessage is not null) _noImportsMessage.SetActive(false);
        return entry;
    }

    /// <summary>Takes away an entry (an imported song that was removed).</summary>
    public void RemoveEntry(TrackContainerUIController entry)
    {
        allSongs.Remove(entry);
        if (entry.Data is { } level) _allLevels = _allLevels.Where(l => l != level).ToArray();
        EngineObject.Destroy(entry.GameObject);
        if (ShowsMyMusic) ShowMyMusic();
    }

    /// <summary>The "My music" tab: only the player's imported songs (and their import progress).</summary>
    public void ShowMyMusic()
    {
        var any = false;
        foreach (var entry in allSongs)
        {
            var imported = Scripts.Game.Import.ImportedSongs.IsImported(entry.Data);
            entry.GameObject.SetActive(imported);
            any |= imported;
        }
        ShowFilterState(favoritesOnly: false, anyShown: true, myMusic: true);
        if (_noImportsMessage is not null) _noImportsMessage.SetActive(!any && Scripts.Game.Import.ImportedSongs.All.Count == 0);
    }

    /// <summary>The song for a day number: entry (day mod count) in load order.</summary>
    public static LevelData SongOfTheDay(int day, IReadOnlyList<LevelData> levels)
    {
        if (levels.Count == 0) throw new ArgumentException("There is no song to choose from.", nameof(levels));
        var index = day % levels.Count;
        if (index < 0) index += levels.Count;
        return levels[index];
    }

    private void ShowAllSongs()
    {
        foreach (var entry in allSongs) entry.GameObject.SetActive(true);
        ShowFilterState(favoritesOnly: false, anyShown: true);
    }

    private void ShowFavoriteSongs()
    {
        var any = false;
        foreach (var entry in allSongs)
        {
            entry.GameObject.SetActive(entry.isSongFavorite);
            any |= entry.isSongFavorite;
        }
        ShowFilterState(favoritesOnly: true, anyShown: any);
    }

    /// <summary>
    /// Under the favourites filter a song marked anywhere joins the list at once; one unmarked stays in view (its
    /// heart hollow) until a filter is pressed again, so a row never vanishes from under the pointer.
    /// </summary>
    private void FollowFavoriteMark(string songName, bool isFavorite)
    {
        if (!ShowsFavoritesOnly || !isFavorite) return;
        foreach (var entry in allSongs)
            if (entry.Data?.songName == songName) entry.GameObject.SetActive(true);
        ShowFilterState(favoritesOnly: true, anyShown: true);
    }

    private void ShowFilterState(bool favoritesOnly, bool anyShown, bool myMusic = false)
    {
        ShowsFavoritesOnly = favoritesOnly;
        ShowsMyMusic = myMusic;
        if (_showMyMusic is not null) NeonWidgets.Restyle(_showMyMusic, myMusic ? ButtonStyle.Selected : ButtonStyle.Secondary);
        if (_noImportsMessage is not null && !myMusic) _noImportsMessage.SetActive(false);
        if (_showAllSongs is not null) NeonWidgets.Restyle(_showAllSongs, favoritesOnly || myMusic ? ButtonStyle.Secondary : ButtonStyle.Selected);
        if (_showFavoritesSongs is not null) NeonWidgets.Restyle(_showFavoritesSongs, favoritesOnly ? ButtonStyle.Selected : ButtonStyle.Secondary);
        if (_noFavoritesMessage is not null) _noFavoritesMessage.SetActive(favoritesOnly && !anyShown && _allLevels.Length > 0);
    }

    protected override void OnDestroy()
    {
        FavoriteSongs.Changed -= FollowFavoriteMark;
        allSongs.Clear();
    }

    internal static void ResetForTests()
    {
        allSongs.Clear();
        LevelSource = () => SongLibrary.Songs;
    }
}
