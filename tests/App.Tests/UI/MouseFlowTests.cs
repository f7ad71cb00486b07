using System.Text.Json;
using Chordway.Tests.Support;
using Vornik.Scripts.Systems.SaveSystem;
using static Chordway.Tests.Game.UI.WindowedGame;

namespace Chordway.Tests.Game.UI;

/// <summary>
/// The whole game played in its window with the real mouse: a song is marked, filtered and picked, the level is
/// started with a tap and steered by dragging until it ends, and the end panel's button leads back to the songs.
/// The stars stored on disk must match the distance the run reached. The screens seen on the way are saved to
/// artifacts/screenshots.
/// </summary>
public sealed class MouseFlowTests : IDisposable
{
    private const string Song = "Static Bloom";
    private const string OtherSong = "Cobalt Run";
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Level = TimeSpan.FromMinutes(4);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cw-mouse-" + Guid.NewGuid().ToString("N"));
    private static string Screenshots => Path.Combine(AppProcess.RepoRoot, "artifacts", "screenshots");

    /// <summary>Stars a run earns for its final progress: one for every quarter mark strictly passed.</summary>
    private static int StarsFor(double progress) => new[] { 0.25, 0.5, 0.75 }.Count(mark => progress > mark);

    [WindowFact]
    public void A_song_marked_and_played_with_the_mouse_stores_the_stars_of_its_distance_and_the_panel_leads_home()
    {
        Directory.CreateDirectory(_dir);
        using var game = WindowedGame.Start(_dir, Screenshots, "--seconds", "600");
        game.WaitFor("the menu picture", r => HasShot(r, "menu.png"), Short);

        // A heart and the favourites filter, clicked like a player would.
        game.Click($"Song: {OtherSong}/Heart");
        game.WaitFor("the red heart", r => Entry(r, $"Song: {OtherSong}").GetProperty("favorite").GetBoolean(), Short);
        game.Click("Favourites");
        var filtered = game.WaitFor("the favourites only", r => !HasButton(r, $"Song: {Song}/Play"), Short);
        Assert.True(HasButton(filtered, $"Song: {OtherSong}/Play"));
        Assert.True(HasButton(filtered, "Song Of The Day/Play"));
        game.Click("All Songs");

        game.Click($"Song: {Song}/Play");
        var ready = game.WaitFor("the tap-to-play hint", r => Screen(r, "tapToPlay"), Level);
        Assert.Equal("PreGame", State(ready));
        Assert.Equal(Song, ready.GetProperty("song").GetString());
        // The first touch counts once the level has been ready for a moment.
        Thread.Sleep(TimeSpan.FromSeconds(0.8));

        var size = ready.GetProperty("window");
        double width = size[0].GetDouble(), height = size[1].GetDouble();
        var end = Steer(game, width, height);

        var lost = State(end) == "LevelFailed";
        var progress = end.GetProperty("progress").GetDouble();
        if (lost)
        {
            Assert.Equal(1, end.GetProperty("lostPanelShown").GetInt32());
            Assert.True(end.GetProperty("continueOffered").GetBoolean());
            Assert.True(HasButton(end, "Continue Button"));
            Assert.True(HasButton(end, "Restart Button"));
            game.WaitFor("the lost panel picture", r => HasShot(r, "lost-panel.png"), Short);
        }
        else
        {
            Assert.Equal("LevelComplete", State(end));
            game.WaitFor("the won panel picture", r => HasShot(r, "won-panel.png"), Short);
        }

        game.Click("Home Button");
        var home = game.WaitFor("the song list again", r => Screen(r, "songList") && HasButton(r, $"Song: {Song}/Play"), Short);
        Assert.Equal("None", State(home));
        var shownStars = Entry(home, $"Song: {Song}").GetProperty("stars").GetInt32();
        Assert.Equal(0, game.Quit());

        SaveManager.Open(_dir);
        try
        {
            var stars = SaveManager.Load(Song + "Stars", 0);
            Assert.Equal(lost ? StarsFor(progress) : 3, stars);
            // The rebuilt menu shows what was stored.
            Assert.Equal(stars, shownStars);
            Assert.True(SaveManager.Load(OtherSong + "IsFavorite", false));
            Assert.False(SaveManager.Load(Song + "IsFavorite", true));
        }
        finally
        {
            SaveManager.Close();
        }
        Assert.DoesNotContain("[error]", game.Output);
    }

    /// <summary>Presses to start the level and sweeps the finger from side to side until the run ends.</summary>
    private static JsonElement Steer(WindowedGame game, double width, double height)
    {
        var y = height * 0.7;
        game.MoveTo(width / 2, y);
        game.Press();
        var deadline = DateTime.UtcNow + Level;
        var step = 0;
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                // A slow sweep over the middle of the screen: the ball drifts across the lanes.
                var x = width * (0.5 + 0.25 * Math.Sin(step++ * 0.15));
                game.MoveTo(x, y);
                if (game.Probe() is { } report && State(report) is "LevelFailed" or "LevelComplete")
                    return game.WaitFor("the end panel", r => Screen(r, "lostPanel") || Screen(r, "wonPanel"), Short);
                Thread.Sleep(TimeSpan.FromMilliseconds(50));
            }
        }
        finally
        {
            game.Release();
        }
        throw new TimeoutException("The level did not end.\n" + game.Output);
    }

    [WindowFact]
    public void A_level_played_to_its_end_stores_three_stars_which_the_rebuilt_menu_shows()
    {
        Directory.CreateDirectory(_dir);
        var shots = Path.Combine(_dir, "shots");
        using var game = WindowedGame.Start(_dir, shots, "--song", Song, "--autoplay", "--seconds", "600");

        var won = game.WaitFor("the won panel", r => Screen(r, "wonPanel") || State(r) == "LevelFailed", Level);
        Assert.Equal("LevelComplete", State(won));
        Assert.True(won.GetProperty("progress").GetDouble() > 0.75);
        game.WaitFor("the won panel picture", r => HasShot(r, "won-panel.png"), Short);
        Directory.CreateDirectory(Screenshots);
        File.Copy(Path.Combine(shots, "won-panel.png"), Path.Combine(Screenshots, "won-panel.png"), overwrite: true);

        Assert.True(HasButton(won, "Home Button"));
        // The bot's finger stands in for the mouse here, so the way home is the level's H key.
        game.Key("h");
        var home = game.WaitFor("the song list again", r => Screen(r, "songList") && HasButton(r, $"Song: {Song}/Play"), Short);
        Assert.Equal(3, Entry(home, $"Song: {Song}").GetProperty("stars").GetInt32());
        Assert.Equal(0, game.Quit());

        SaveManager.Open(_dir);
        try
        {
            Assert.Equal(3, SaveManager.Load(Song + "Stars", 0));
        }
        finally
        {
            SaveManager.Close();
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
