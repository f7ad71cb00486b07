using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Scripts.Game.Autoplay;
using Scripts.Game.Boot;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>
/// The whole game on the headless host, clicked and steered through the pointer as a player would: a song is
/// marked, filtered and picked, the level is started with a touch and played by the seeded bot, and the end panel
/// leads back to the songs, whose entries show the stars stored on disk.
/// </summary>
public sealed class GameFlowTests : EngineFixture
{
    private const string Song = "Static Bloom";
    private const string OtherSong = "Cobalt Run";
    private const int Seed = 11;

    private readonly string _dir = Directory.CreateTempSubdirectory("chordway-flow-").FullName;
    private readonly UITestDriver _ui;
    private readonly LogCapture _log = new(LogLevel.Warning);
    private LevelRun? _run;

    public GameFlowTests() => _ui = new UITestDriver(Host);

    private void Boot(string? song = null, bool autoplay = false)
    {
        var options = new GameOptions { Headless = true, DataDir = _dir, Seed = Seed, Song = song, Autoplay = autoplay };
        GameBootstrap.Prepare(options);
        Host.Started += () =>
        {
            GameBootstrap.Launch(Host);
            _run = LevelRun.Create(options, Host);
        };
        Frames(1);
    }

    private static UIController Menu => UIController.MenuUI?.GetComponent<UIController>() ?? throw new InvalidOperationException("no menu");

    private static bool IsUp(GameObject? screen) => screen is { ActiveInHierarchy: true };

    private static bool SongListUp => UIController.MenuUI is not null && IsUp(Menu._songCategories);

    /// <summary>The buttons a player can see and press, by name (a song entry's buttons carry its name: "Song: X/Play").</summary>
    private static Dictionary<string, Button> VisibleButtons()
    {
        var found = new Dictionary<string, Button>();
        foreach (var button in World.Current.Scenes.FindObjectsOfType<Button>())
        {
            if (!button.IsInteractable() || UILayout.FindCanvas(button.GameObject) is null) continue;
            if (UILayout.GetVisibleWindowRect(button.GameObject).IsEmpty) continue;
            var entry = button.GameObject.GetComponentInParent<TrackContainerUIController>();
            found.TryAdd(entry is null ? button.GameObject.Name : entry.GameObject.Name + "/" + button.GameObject.Name, button);
        }
        return found;
    }

    private static bool HasButton(string name) => VisibleButtons().ContainsKey(name);

    /// <summary>Waits (in frames) for a button to show and clicks the middle of it.</summary>
    private void Click(string name)
    {
        Until(() => HasButton(name), 600);
        _ui.ClickOn(VisibleButtons()[name].GameObject);
    }

    private static TrackContainerUIController Entry(string song) =>
        World.Current.Scenes.FindObjectsOfType<TrackContainerUIController>(includeInactive: true).First(e => e.Data?.songName == song && e.GameObject.Name == "Song: " + song);

    private static int StarsShown(string song) => Entry(song)._starsImage.Count(s => s.texture is not null && s.texture == Entry(song)._goldenStar);

    private static int StarsFor(double progress) => new[] { 0.25, 0.5, 0.75 }.Count(mark => progress > mark);

    private static int StoredStars(string song) => SaveManager.Load(song + TrackContainerUIController.StarsKeySuffix, 0);

    private void UntilEnded() => Until(() => GameStateManager.CurrentState is GameState.LevelComplete or GameState.LevelFailed, 60 * 200);

    [Fact]
    public void A_song_marked_picked_and_lost_past_a_quarter_stores_the_stars_of_its_distance_and_the_panel_leads_home()
    {
        Boot();
        Until(() => SongListUp, 600);

        // A heart and the favourites filter, clicked like a player would.
        Click($"Song: {OtherSong}/Heart");
        Assert.True(Entry(OtherSong).isSongFavorite);
        Click("Favourites");
        Until(() => !HasButton($"Song: {Song}/Play"), 300);
        Assert.True(HasButton($"Song: {OtherSong}/Play"));
        Assert.True(HasButton("Song Of The Day/Play"));
        Click("All Songs");

        Click($"Song: {Song}/Play");
        Until(() => World.Current.Scenes.FindObjectsOfType<UIManager>().Any(hints => IsUp(hints.tapToPlay)), 600);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.Equal(Song, LevelDataLoader.CurrentLevelData?.songName);
        // The first touch counts once the level has been ready for a moment.
        Seconds(0.8);

        // The seeded bot's finger starts the run and plays past the first quarter; then the finger stands still.
        var bot = new AutoplayBot(new ScriptTouchDriver(Script));
        Host.BeforeFrame += bot.BeforeFrame;
        var bar = World.Current.Scenes.FindObjectsOfType<ProgressBarController>(includeInactive: true).Single();
        Until(() => bar.GetComponent<Image>()!.FillAmount > 0.3f, 60 * 120);
        Host.BeforeFrame -= bot.BeforeFrame;
        Script.TouchDown(new Vector2(Display.WindowWidth / 2f, Display.WindowHeight * 0.7f));
        UntilEnded();
        Script.TouchUp();

        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
        var progress = bar.GetComponent<Image>()!.FillAmount;
        Until(() => IsUp(Menu._lostUiPanel?.GameObject), 600);
        Assert.True(IsUp(Menu._lostUiPanel!.continueButton));
        Assert.True(HasButton("Restart Button"));

        Click("Home Button");
        Until(() => SongListUp && HasButton($"Song: {Song}/Play"), 600);
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.InRange(StarsFor(progress), 1, 2);
        Assert.Equal(StarsFor(progress), StoredStars(Song));
        // The rebuilt menu shows what was stored.
        Assert.Equal(StarsFor(progress), StarsShown(Song));
        Assert.True(SaveManager.Load(OtherSong + TrackContainerUIController.FavoriteKeySuffix, false));
        Assert.False(SaveManager.Load(Song + TrackContainerUIController.FavoriteKeySuffix, true));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_level_played_to_its_end_by_the_bot_stores_three_stars_which_the_rebuilt_menu_shows()
    {
        Boot(Song, autoplay: true);
        UntilEnded();
        Assert.Equal(GameState.LevelComplete, GameStateManager.CurrentState);
        Assert.Equal(0, _run!.Losses);
        Until(() => IsUp(Menu._wonUiPanel?.GameObject), 600);
        Assert.True(HasButton("Home Button"));

        // The bot lets go, and the player's click leads home.
        Host.BeforeFrame -= _run.Bot!.BeforeFrame;
        Script.TouchUp();
        Click("Home Button");
        Until(() => SongListUp && HasButton($"Song: {Song}/Play"), 600);
        Assert.Equal(3, StarsShown(Song));
        Assert.Equal(3, StoredStars(Song));
        Assert.Empty(_log.Errors);
    }

    public override void Dispose()
    {
        _run?.Detach();
        _log.Dispose();
        SaveManager.Close();
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
