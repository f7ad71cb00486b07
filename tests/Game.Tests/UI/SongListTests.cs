/*
 * Builds the menu from made-up songs, presses its hearts, filters and play buttons, and reads the
 * outcome from the entries, SaveManager and LevelDataLoader. The clock, stored stars and stored
 * marks are set before the menu is built, because the entries and the song of the day take them up
 * while it is being built. The entries are found through the static list
 * SongListsUIPanel.allSongs, which the song-of-the-day card is not part of. Two tests fill the
 * list from SongLibrary instead; they reload it, reset the panel and call MenuUIBuilder
 * themselves.
 */
using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.UI;
using Scripts.Game.Audio;
using Scripts.LevelAssets;
using Scripts.UI;
using Scripts.UI.Art;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The menu's song list: entries, stars, hearts, the two filters, the song of the day and the empty menu.</summary>
public sealed class SongListTests : MenuFixture
{
    /// <summary>
    /// The positions serve as expected results: with four songs, the day number mod 4 is the index
    /// of the song of the day.
    /// </summary>
    private static readonly string[] Four = ["Aurora Engine", "Cobalt Run", "Static Bloom", "Velvet Lightyear"];

    /// <summary>
    /// A day has 86,400,000 ms. The L suffix makes the product a long; for day 19000 it is about
    /// 1.64 trillion, far more than an int can hold.
    /// </summary>
    private static DateTimeOffset DayStart(int day) => DateTimeOffset.FromUnixTimeMilliseconds(day * 86_400_000L);

    /// <summary>
    /// The first two instants lie one millisecond apart on either side of midnight UTC. 22:30 in
    /// UTC−2 is already 00:30 of the next day in UTC, hence 19001.
    /// </summary>
    [Theory]
    [InlineData("2022-01-07T23:59:59.999+00:00", 18999)]
    [InlineData("2022-01-08T00:00:00.000+00:00", 19000)]
    // Midnight UTC decides, not the phone's zone: 01:30 in UTC+2 is still the evening before in UTC.
    [InlineData("2022-01-09T01:30:00.000+02:00", 19000)]
    [InlineData("2022-01-08T22:30:00.000-02:00", 19001)]
    [InlineData("1970-01-01T00:00:00.000+00:00", 0)]
    public void The_day_number_counts_whole_UTC_days_since_1970(string instant, int expected) =>
        Assert.Equal(expected, DateCounter.DayNumber(DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// 19000 is 4 × 4750, so its remainder is 0. Days 19001 and 19003 give 1 and 3, and 19004 wraps
    /// back to the first song.
    /// </summary>
    [Theory]
    [InlineData(19000, 0)]
    [InlineData(19001, 1)]
    [InlineData(19003, 3)]
    [InlineData(19004, 0)]
    public void The_song_of_the_day_is_the_day_number_mod_the_song_count(int day, int expectedIndex)
    {
        // One in the afternoon, well away from midnight, shows that the hour within the day does
        // not shift the index.
        DateCounter.Clock = () => DayStart(day).AddHours(13);
        var menu = BuildMenu(Songs(Four));

        var sotd = menu._songListsUiPanel!._songOfTheDayContainer!;
        Assert.Equal(Four[expectedIndex], sotd.Data!.songName);
        Assert.Equal(Four[expectedIndex], sotd._songName!.text);
    }

    [Fact]
    public void The_song_of_the_day_changes_at_midnight_UTC()
    {
        // One millisecond before day 19001 still counts as day 19000, which gives index 0; the
        // start of day 19001 gives index 1.
        DateCounter.Clock = () => DayStart(19001).AddMilliseconds(-1);
        var before = BuildMenu(Songs(Four))._songListsUiPanel!._songOfTheDayContainer!.Data!.songName;
        // The first menu is taken down, with a frame for that to happen, so the second one picks
        // its song from the new clock alone.
        EngineObject.Destroy(UIController.MenuUI);
        Frames(1);

        DateCounter.Clock = () => DayStart(19001);
        var after = BuildMenu(Songs(Four))._songListsUiPanel!._songOfTheDayContainer!.Data!.songName;

        Assert.Equal(Four[0], before);
        Assert.Equal(Four[1], after);
    }

    [Fact]
    public void Every_song_gets_an_entry_in_load_order_under_the_list()
    {
        var menu = BuildMenu(Songs(Four));

        Assert.Equal(Four, SongListsUIPanel.allSongs.Select(e => e._songName!.text));
        Assert.All(SongListsUIPanel.allSongs, e => Assert.Same(menu._songListsUiPanel!._songListParent, e.Transform.Parent));
        // The card is the same kind of entry as the rows but must stay out of the list; otherwise
        // the filters would hide it and its song would be counted twice.
        Assert.DoesNotContain(menu._songListsUiPanel!._songOfTheDayContainer, SongListsUIPanel.allSongs);
    }

    [Fact]
    public void A_song_never_played_shows_no_golden_star_a_hollow_heart_and_its_mark_is_written_as_false()
    {
        BuildMenu(Songs("Cobalt Run"));
        var entry = Entry("Cobalt Run");

        Assert.All(entry._starsImage, s => Assert.Same(UIArt.EmptyStar, s.texture));
        Assert.Same(UIArt.DefaultHeart, entry._heartImage!.texture);
        Assert.False(entry.isSongFavorite);
        Assert.True(SaveManager.Exists("Cobalt RunIsFavorite"));
        // The fallback is the opposite of the expected value, so false can only come from a stored
        // mark. The other checks of stored marks in this class do the same.
        Assert.False(SaveManager.Load("Cobalt RunIsFavorite", true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_entry_shows_as_many_golden_stars_as_are_stored(int stored)
    {
        // Progress is stored under the song's name with a suffix, here "Stars", so the name in the
        // key must match the song's name exactly.
        SaveManager.Save("Static BloomStars", stored);
        BuildMenu(Songs("Static Bloom"));

        var textures = Entry("Static Bloom")._starsImage.Select(s => s.texture).ToArray();
        Assert.Equal(3, textures.Length);
        // Stars fill from the first image on: with 2 stored, images 0 and 1 are golden and image 2
        // is empty.
        for (var i = 0; i < 3; i++) Assert.Same(i < stored ? UIArt.GoldenStar : UIArt.EmptyStar, textures[i]);
    }

    [Fact]
    public void Pressing_the_heart_twice_stores_true_then_false_and_swaps_the_picture_each_time()
    {
        BuildMenu(Songs(Four));
        var entry = Entry("Static Bloom");
        var heart = entry._favoritesButton!.GameObject;

        Click(heart);
        Assert.True(SaveManager.Load("Static BloomIsFavorite", false));
        Assert.Same(UIArt.RedHeart, entry._heartImage!.texture);
        Assert.True(entry.isSongFavorite);

        Click(heart);
        Assert.False(SaveManager.Load("Static BloomIsFavorite", true));
        Assert.Same(UIArt.DefaultHeart, entry._heartImage.texture);
        // Another song's mark is still false, so the heart wrote only under its own song's key.
        Assert.False(SaveManager.Load("Cobalt RunIsFavorite", true));
    }

    [Fact]
    public void A_stored_favourite_shows_a_red_heart_when_the_list_is_built()
    {
        // The mark is stored before the menu is built, so the red heart comes from reading the
        // store and not from a click.
        SaveManager.Save("Velvet LightyearIsFavorite", true);
        BuildMenu(Songs(Four));

        Assert.Same(UIArt.RedHeart, Entry("Velvet Lightyear")._heartImage!.texture);
        Assert.Same(UIArt.DefaultHeart, Entry("Aurora Engine")._heartImage!.texture);
    }

    [Fact]
    public void The_favourites_filter_shows_only_favourites_and_all_songs_brings_every_entry_back()
    {
        SaveManager.Save("Cobalt RunIsFavorite", true);
        SaveManager.Save("Velvet LightyearIsFavorite", true);
        var menu = BuildMenu(Songs(Four));
        var panel = menu._songListsUiPanel!;

        Click(panel._showFavoritesSongs!.GameObject);
        Assert.Equal(["Cobalt Run", "Velvet Lightyear"], VisibleEntries());
        // The filter leaves the song of the day alone, whether it is a favourite or not. That is
        // why no clock has to be set here.
        Assert.True(panel._songOfTheDayContainer!.GameObject.ActiveInHierarchy);
        Assert.False(panel._noFavoritesMessage!.ActiveSelf);

        Click(panel._showAllSongs!.GameObject);
        Assert.Equal(Four, VisibleEntries());
    }

    [Fact]
    public void With_no_favourites_the_filter_hides_every_entry_keeps_the_song_of_the_day_and_says_why()
    {
        var menu = BuildMenu(Songs(Four));
        var panel = menu._songListsUiPanel!;

        Click(panel._showFavoritesSongs!.GameObject);

        Assert.Empty(VisibleEntries());
        Assert.True(panel._songOfTheDayContainer!.GameObject.ActiveInHierarchy);
        // This message is what tells an empty filter apart from a broken list, so it must really
        // be on screen, with its parents active too.
        Assert.True(panel._noFavoritesMessage!.ActiveInHierarchy);
    }

    [Fact]
    public void Unmarking_a_favourite_under_the_favourites_filter_keeps_it_visible_until_a_filter_is_pressed_again()
    {
        SaveManager.Save("Static BloomIsFavorite", true);
        var menu = BuildMenu(Songs(Four));
        var panel = menu._songListsUiPanel!;
        Click(panel._showFavoritesSongs!.GameObject);
        Assert.Equal(["Static Bloom"], VisibleEntries());

        // The row's heart changes the mark without running the filter again, so the row stays
        // where it is and a mistaken click can be undone on the spot.
        Click(Entry("Static Bloom")._favoritesButton!.GameObject);
        Assert.Equal(["Static Bloom"], VisibleEntries());

        // Pressing the filter that is already on has to run it again and not be ignored as no
        // change.
        Click(panel._showFavoritesSongs.GameObject);
        Assert.Empty(VisibleEntries());
    }

    [Fact]
    public void The_song_of_the_day_card_and_the_list_row_show_one_favourite_mark_and_the_filter_follows_it()
    {
        // 19002 mod 4 is 2, which puts Static Bloom on the card, so the card and the row stand for
        // the same song.
        DateCounter.Clock = () => DayStart(19002);
        var menu = BuildMenu(Songs(Four));
        var panel = menu._songListsUiPanel!;
        var sotd = panel._songOfTheDayContainer!;
        var row = Entry("Static Bloom");
        Assert.Equal("Static Bloom", sotd.Data!.songName);
        Click(panel._showFavoritesSongs!.GameObject);
        // The list starts empty under the filter, so a row that turns up after the click on the
        // card can only be due to the new mark.
        Assert.Empty(VisibleEntries());

        // Marked on the card: the row's heart turns red and the favourites list shows it at once.
        Click(sotd._favoritesButton!.GameObject);
        Assert.True(SaveManager.Load("Static BloomIsFavorite", false));
        Assert.True(row.isSongFavorite);
        Assert.Same(UIArt.RedHeart, row._heartImage!.texture);
        Assert.Equal(["Static Bloom"], VisibleEntries());
        Assert.False(panel._noFavoritesMessage!.ActiveSelf);

        // Unmarked on the row: the card follows.
        Click(row._favoritesButton!.GameObject);
        Assert.False(SaveManager.Load("Static BloomIsFavorite", true));
        Assert.False(sotd.isSongFavorite);
        Assert.Same(UIArt.DefaultHeart, sotd._heartImage!.texture);
        // Unmarking on the row leaves it visible, so the filter is pressed again before the list
        // is expected to be empty.
        Click(panel._showFavoritesSongs.GameObject);
        Assert.Empty(VisibleEntries());

        // Marked on the card again, then on the row: a toggle always starts from the shared mark.
        Click(sotd._favoritesButton.GameObject);
        Click(row._favoritesButton.GameObject);
        // The mark goes from false to true on the card and back to false on the row. A row that
        // toggled an outdated false of its own would store true here.
        Assert.False(SaveManager.Load("Static BloomIsFavorite", true));
        Assert.Same(UIArt.DefaultHeart, sotd._heartImage.texture);
    }

    [Fact]
    public void Play_makes_the_song_current_hides_the_song_screen_at_once_and_loads_the_game_half_a_second_later()
    {
        var menu = BuildMenu(Songs(Four));
        var songs = menu._songListsUiPanel!.AllLevels;

        Click(Entry("Cobalt Run")._playButton!.GameObject);

        // Cobalt Run is the second of the four songs, so the entry must hand over the very
        // LevelData object at index 1 and not a copy.
        Assert.Same(songs[1], LevelDataLoader.CurrentLevelData);
        Assert.False(menu._songCategories!.ActiveSelf);
        // The waits bracket the delay: nothing is loaded after 0.4 s, and exactly one load has
        // happened after 0.55 s.
        Seconds(0.4);
        Assert.Equal(0, GameSceneLoads);
        Seconds(0.15);
        Assert.Equal(1, GameSceneLoads);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(GameSceneIndex));
        // The menu outlives the loading of the game scene, since its end panels are needed there.
        Assert.False(menu.IsDestroyed);
    }

    [Fact]
    public void A_song_still_being_composed_says_so_cannot_be_played_and_shows_its_facts_once_ready()
    {
        var songs = Songs(Four);
        // Each song gets a clip name of its own, so one clip can be marked as rendering while the
        // others stay ready.
        foreach (var song in songs) song.musicTimingData = new MusicTiming { clip = "clip " + song.songName };
        // Marked before the menu is built, so the entry has to come up in its waiting state.
        SongClips.SetRendering("clip Cobalt Run", true);
        try
        {
            var menu = BuildMenu(songs);
            var waiting = Entry("Cobalt Run");
            var ready = Entry("Static Bloom");

            Assert.Equal(TrackContainerUIController.PreparingText, waiting._facts!.text);
            Assert.False(waiting._playButton!.IsInteractable());
            // An earlier test may have left a song current, so the check is that the click changes
            // nothing, not that the value is null.
            var current = LevelDataLoader.CurrentLevelData;
            Click(waiting._playButton.GameObject);
            Assert.Same(current, LevelDataLoader.CurrentLevelData);
            Assert.True(menu._songCategories!.ActiveSelf);
            Assert.NotEqual(TrackContainerUIController.PreparingText, ready._facts!.text);
            Assert.True(ready._playButton!.IsInteractable());

            SongClips.SetRendering("clip Cobalt Run", false);
            // One frame is all the entry gets to notice that its clip is ready; the menu is not
            // rebuilt.
            Frames(1);

            Assert.Equal(SongFacts.Describe(waiting.Data!), waiting._facts.text);
            Click(waiting._playButton.GameObject);
            Assert.Same(waiting.Data, LevelDataLoader.CurrentLevelData);
        }
        finally
        {
            // The rendering mark lives in a static class, so it is cleared even when an assert
            // fails; otherwise a later test with this clip would find it waiting.
            SongClips.SetRendering("clip Cobalt Run", false);
        }
    }

    [Fact]
    public void The_song_of_the_day_plays_its_song_too()
    {
        // 19003 mod 4 is 3, the last song, so playing the first song by mistake would be noticed.
        DateCounter.Clock = () => DayStart(19003);
        var menu = BuildMenu(Songs(Four));

        Click(menu._songListsUiPanel!._songOfTheDayContainer!._playButton!.GameObject);

        Assert.Equal("Velvet Lightyear", LevelDataLoader.CurrentLevelData!.songName);
    }

    [Fact]
    public void An_empty_music_folder_shows_a_message_instead_of_the_list_and_the_song_of_the_day()
    {
        var assets = Path.Combine(DataDir, "assets");
        // The folder exists but holds nothing, which tests the case of no songs and not that of a
        // missing folder.
        Directory.CreateDirectory(Path.Combine(assets, "Resources", SongLibrary.Folder));
        var previous = Application.AssetsPath;
        Application.AssetsPath = assets;
        try
        {
            // The reload comes after the path is switched; otherwise the library would keep the
            // songs of the real folder.
            SongLibrary.Reload();
            using var log = new LogCapture(LogLevel.Warning);
            SongListsUIPanel.ResetForTests();
            var menu = MenuUIBuilder.Build();
            Frames(3);

            var panel = menu._songListsUiPanel!;
            Assert.Empty(SongListsUIPanel.allSongs);
            Assert.True(panel._noSongsMessage!.ActiveInHierarchy);
            Assert.False(panel._songOfTheDayContainer!.GameObject.ActiveSelf);
            Assert.False(panel._filters!.ActiveSelf);
            // Having no songs is a normal state for the menu and must not be logged as an error.
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The path goes back first and the reload follows. The other way round, the library
            // would stay empty for the tests that come after.
            Application.AssetsPath = previous;
            SongLibrary.Reload();
        }
    }

    [Fact]
    public void The_real_songs_fill_the_list_with_their_pictures()
    {
        Scripts.Game.Audio.SongClips.Register();
        SongLibrary.Reload();
        SongListsUIPanel.ResetForTests();
        MenuUIBuilder.Build();
        Frames(1);

        // The expected names come from the library itself, so adding or removing a song does not
        // break this test.
        Assert.Equal(SongLibrary.Songs.Select(s => s.songName), SongListsUIPanel.allSongs.Select(e => e._songName!.text));
        Assert.All(SongListsUIPanel.allSongs, e => Assert.Same(e.Data!.songImage, e._image!.texture));
        // The check above would also pass if the song's picture and the shown texture were both
        // null, so null is ruled out separately.
        Assert.All(SongListsUIPanel.allSongs, e => Assert.NotNull(e._image!.texture));
    }

    [Fact]
    public void A_song_without_a_picture_gets_the_same_placeholder_every_time()
    {
        BuildMenu(Songs("No Picture"));

        var texture = Entry("No Picture")._image!.texture;
        Assert.NotNull(texture);
        // Asking again for the same name returns the same texture object, and another name gets a
        // different one, so songs without pictures can still be told apart.
        Assert.Same(UIArt.PlaceholderSongPicture("No Picture"), texture);
        Assert.NotSame(UIArt.PlaceholderSongPicture("Another"), texture);
    }

    [Fact]
    public void The_list_scrolls_when_the_songs_do_not_fit()
    {
        // The two-digit format gives "Song 01" to "Song 12". Twelve rows are more than the list
        // can show at once.
        var many = Enumerable.Range(1, 12).Select(i => $"Song {i:00}").ToArray();
        var menu = BuildMenu(Songs(many));
        var list = menu.GetComponentInChildren<ScrollRect>()!;
        Assert.True(list.MaxScroll.Y > 0f);

        var last = Entry("Song 12")._playButton!.GameObject;
        // CenterOf refuses a target that cannot be reached by the pointer. This proves the last
        // row starts out of view, so the later click depends on the scrolling.
        Assert.Throws<InvalidOperationException>(() => UITestDriver.CenterOf(last));
        // Window coordinates grow downwards, so −2000 drags the content up, far enough to bring
        // the last row into view.
        Driver.DragOn(list.GameObject, new System.Numerics.Vector2(0f, -2000f), steps: 20);
        // The list gets 60 frames to come to rest, so the button does not move away from under the
        // click.
        Frames(60);

        Click(last);
        Assert.Equal("Song 12", LevelDataLoader.CurrentLevelData!.songName);
    }

    /// <summary>
    /// Uses the state in the hierarchy, so a row under a hidden parent does not count as visible.
    /// The names keep the list's order, which lets the tests compare whole sequences.
    /// </summary>
    private static string[] VisibleEntries() =>
        SongListsUIPanel.allSongs.Where(e => e.GameObject.ActiveInHierarchy).Select(e => e.Data!.songName).ToArray();
}
