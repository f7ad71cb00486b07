using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.LevelAssets;
using Scripts.UI;
using Vornik.Scripts.Systems.SaveSystem;

/// <summary>
/// One song in the menu: its picture, name, earned stars, a heart that marks it as a favourite and a play button
/// that makes it the current level.
/// </summary>
public sealed class TrackContainerUIController : Behaviour
{
    /// <summary>Suffix of the stored favourite mark of a song (appended to its name).</summary>
    public const string FavoriteKeySuffix = Scripts.UI.FavoriteSongs.KeySuffix;

    /// <summary>Suffix of the stored star count of a song (appended to its name).</summary>
    public const string StarsKeySuffix = "Stars";

    [SerializeField] internal Button? _playButton;
    [SerializeField] internal Button? _favoritesButton;
    [SerializeField] internal Image? _image;
    [SerializeField] internal Image? _heartImage;
    [SerializeField] internal Text? _songName;
    [SerializeField] internal Texture? _goldenStar;
    [SerializeField] internal Texture? _redHeartSprite;
    [SerializeField] internal Texture? _defaultHeartSprite;
    [SerializeField] internal Image[] _starsImage = [];
    [SerializeField] internal Text? _facts;
    [SerializeField] internal Text? _record;

    /// <summary>What the facts line of a song says while its music is still being composed.</summary>
    public const string PreparingText = "PREPARING THE MUSIC…";

    private LevelData? _data;
    private bool _preparing;
    private Action? _playAction;
    private Action? _heartAction;

    /// <summary>Whether the song is marked as a favourite (kept in step with the stored mark).</summary>
    public bool isSongFavorite { get; set; }

    /// <summary>The song this entry stands for (none before <see cref="InitializeData"/>).</summary>
    public LevelData? Data => _data;

    /// <summary>The play button (for layout and diagnostics).</summary>
    public Button? PlayButton => _playButton;

    /// <summary>The heart button (for layout and diagnostics).</summary>
    public Button? FavoritesButton => _favoritesButton;

    /// <summary>
    /// Shows <paramref name="data"/>: picture, name, stored favourite mark (written back) and stars; the play button
    /// then makes it the current level and runs <paramref name="loadCallback"/>.
    /// </summary>
    public void InitializeData(LevelData data, Action? loadCallback)
    {
        _data = data;
        if (_image is not null) _image.texture = data.songImage ?? Scripts.UI.Art.UIArt.PlaceholderSongPicture(data.songName);
        if (_songName is not null) _songName.text = data.songName;

        Scripts.UI.FavoriteSongs.Changed -= ShowFavoriteMark;
        Scripts.UI.FavoriteSongs.Changed += ShowFavoriteMark;
        ToggleFavoriteSong(Scripts.UI.FavoriteSongs.IsFavorite(data.songName));

        if (_favoritesButton is not null)
        {
            if (_heartAction is not null) _favoritesButton.OnClick.RemoveListener(_heartAction);
            _heartAction = () => ToggleFavoriteSong(!Scripts.UI.FavoriteSongs.IsFavorite(data.songName));
            _favoritesButton.OnClick.AddListener(_heartAction);
        }

        var stars = SaveManager.Load((_songName?.text ?? data.songName) + StarsKeySuffix, 0);
        for (var i = 0; i < _starsImage.Length && i < stars; i++) _starsImage[i].texture = _goldenStar;

        ShowFactsAndRecord(data);

        if (_playButton is not null)
        {
            if (_playAction is not null) _playButton.OnClick.RemoveListener(_playAction);
            _playAction = () =>
            {
                LevelDataLoader.CurrentLevelData = data;
                loadCallback?.Invoke();
            };
            _playButton.OnClick.AddListener(_playAction);
        }
        ShowReadiness(always: true);
    }

    protected override void Update() => ShowReadiness(always: false);

    // A song whose music is still being composed in the background cannot be played yet; its entry says so until
    // it can, then shows its facts again.
    private void ShowReadiness(bool always)
    {
        if (_data is null) return;
        var preparing = !Scripts.Game.Audio.SongClips.IsReady(_data.musicTimingData?.clip ?? "");
        if (preparing == _preparing && !always) return;
        _preparing = preparing;
        if (_playButton is not null) _playButton.interactable = !preparing;
        if (!preparing) ShowFactsAndRecord(_data);
        else if (_facts is not null) _facts.text = PreparingText;
    }

    /// <summary>Stores the mark for this entry's song; this entry and every other view of the song show it.</summary>
    public void ToggleFavoriteSong(bool isFavorite)
    {
        if (_data is not null) Scripts.UI.FavoriteSongs.Set(_data.songName, isFavorite);
        else ShowHeart(isFavorite);
    }

    private void ShowFavoriteMark(string songName, bool isFavorite)
    {
        if (_data?.songName == songName) ShowHeart(isFavorite);
    }

    private void ShowHeart(bool isFavorite)
    {
        if (_heartImage is not null) _heartImage.texture = isFavorite ? _redHeartSprite : _defaultHeartSprite;
        isSongFavorite = isFavorite;
    }

    protected override void OnDestroy() => Scripts.UI.FavoriteSongs.Changed -= ShowFavoriteMark;

    private void ShowFactsAndRecord(LevelData data)
    {
        if (_facts is not null) _facts.text = SongFacts.Describe(data);
        if (_record is not null) _record.text = SongFacts.DescribeRecord(SongProgress.Load(data.songName));
    }

    /// <summary>Marks the entry as the one chosen with the keys (a bright edge) or not.</summary>
    public void ShowSelected(bool selected)
    {
        if (GetComponent<Image>() is not { } card) return;
        _restingEdge ??= (card.outlineColor, card.outlineWidth);
        card.outlineColor = selected ? Scripts.UI.Art.NeonPalette.Cyan : _restingEdge.Value.Colour;
        card.outlineWidth = selected ? 5f : _restingEdge.Value.Width;
    }

    private (Color Colour, float Width)? _restingEdge;
}
