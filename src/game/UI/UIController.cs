using Chordway.Engine;
using Scripts.Game.Scenes;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.UI;

/// <summary>
/// The menu's UI root, kept across scene loads: it builds the song list when created, switches the song screen,
/// the HUD, the won and lost panels and the stars row with the game state, and loads the game scene half a second
/// after a song is picked.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>Seconds (real time) between picking a song and loading the game scene.</summary>
    public const float GameSceneLoadDelay = 0.5f;

    /// <summary>How far below its place (canvas units) the stars row sits when a level is won, in the won panel.</summary>
    public const float WonStarsOffset = 420f;

    // Where the stars row was built; a win places it WonStarsOffset below, a loss back here.
    private System.Numerics.Vector3? _starsPlace;

    [SerializeField] internal GameObject? _songCategories;
    [SerializeField] internal GameObject? _playModeUI;
    [SerializeField] internal SongListsUIPanel? _songListsUiPanel;
    [SerializeField] internal WonUIPanel? _wonUiPanel;
    [SerializeField] internal LostUIPanel? _lostUiPanel;

    /// <summary>The stars row shown at the end of a run (it carries <see cref="AchievedStars"/>).</summary>
    public GameObject? achievedStars;

    /// <summary>The current song in the HUD.</summary>
    public CurrentSongContainer? currentSong;

    /// <summary>The menu UI root object, kept across scene loads; level flow destroys it when going home.</summary>
    public static GameObject? MenuUI { get; set; }

    protected override void Awake()
    {
        MenuUI = GameObject;
        DontDestroyOnLoad(GameObject);
        GameStateManager.CurrentState = GameState.None;
        _songListsUiPanel?.GenerateSongList(LoadAdditiveGameScene);
    }

    protected override void OnEnable()
    {
        GameStateManager.OnGameStateChange -= UIHandler;
        GameStateManager.OnGameStateChange += UIHandler;
    }

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= UIHandler;
        if (MenuUI == GameObject) MenuUI = null;
    }

    /// <summary>Hides the song screen at once and loads the game scene next to the menu half a second later.</summary>
    public void LoadAdditiveGameScene()
    {
        SetActive(_songCategories, false);
        DelayedCalls.After(GameSceneLoadDelay, () => SceneManager.LoadSceneAsync(GameScenes.Game, LoadSceneMode.Additive));
    }

    private void UIHandler(GameState gameState)
    {
        // The song's records are up to date before an end panel shows them.
        SongProgress.Observe(gameState);
        switch (gameState)
        {
            case GameState.Menu:
                SetActive(_lostUiPanel?.GameObject, false);
                SetActive(_wonUiPanel?.GameObject, false);
                SetActive(achievedStars, false);
                break;
            case GameState.PreGame:
                SetActive(_lostUiPanel?.GameObject, false);
                SetActive(_wonUiPanel?.GameObject, false);
                SetActive(_songCategories, false);
                SetActive(_playModeUI, false);
                SetActive(achievedStars, false);
                break;
            case GameState.Game:
                SetActive(_playModeUI, true);
                SetActive(achievedStars, false);
                currentSong?.SetCurrentSongData();
                break;
            case GameState.LevelComplete:
                SetActive(_wonUiPanel?.GameObject, true);
                SetActive(_playModeUI, false);
                PlaceStars(new System.Numerics.Vector3(0f, WonStarsOffset, 0f));
                SetActive(achievedStars, true);
                break;
            case GameState.LevelFailed:
                SetActive(_lostUiPanel?.GameObject, true);
                SetActive(_playModeUI, false);
                PlaceStars(System.Numerics.Vector3.Zero);
                SetActive(achievedStars, true);
                break;
        }
    }

    /// <summary>Puts the stars row at its built place plus <paramref name="offset"/>, however often it is shown.</summary>
    private void PlaceStars(System.Numerics.Vector3 offset)
    {
        if (EngineObject.IsNullOrDestroyed(achievedStars)) return;
        _starsPlace ??= achievedStars!.Transform.LocalPosition;
        achievedStars!.Transform.LocalPosition = _starsPlace.Value + offset;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (!EngineObject.IsNullOrDestroyed(go)) go!.SetActive(active);
    }

    internal static void ResetForTests() => MenuUI = null;
}
