/*
 * Drives the menu's tab for imported songs through clicks, file drops and frames, as a player
 * would. Imported songs reach the list in two ways, and both are covered: dropped while the menu
 * is open and finished by a worker, or imported before the menu is built and passed in with its
 * songs. After each action the tests run a frame or two before they read the panel. The importer
 * and the list of song entries are static, so the importer is reset before and after each test.
 */
using Chordway.Engine;
using Chordway.Engine.UI;
using Chordway.Tests.Game.UI;
using Scripts.Game.Import;
using Scripts.UI;

namespace Chordway.Tests.Game.Import;

public sealed class MyMusicTabTests : MenuFixture, IClassFixture<ImportAudio>
{
    private readonly ImportAudio _audio;

    public MyMusicTabTests(ImportAudio audio)
    {
        _audio = audio;
        ImportedSongs.ResetForTests();
    }

    public override void Dispose()
    {
        ImportedSongs.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Inactive objects are included, so the panel is found even while it is hidden.
    /// </summary>
    private SongListsUIPanel Panel(UIController menu) => menu.GameObject.GetComponentsInChildren<SongListsUIPanel>(includeInactive: true).Single();

    /// <summary>
    /// Evaluated again at each use, so it reflects the list as it stands after the latest click or
    /// frame.
    /// </summary>
    private static IEnumerable<TrackContainerUIController> Shown => SongListsUIPanel.allSongs.Where(e => e.GameObject.ActiveSelf);

    [Fact]
    public void Dropped_files_import_in_the_background_and_the_tab_shows_the_song_and_the_refused_file_with_its_reason()
    {
        var menu = BuildMenu(Songs("Cobalt Run", "Static Bloom"));
        var panel = Panel(menu);
        Click(panel._showMyMusic!.GameObject);
        Assert.True(panel._noImportsMessage!.ActiveSelf);
        Assert.Empty(Shown);

        string mine = Path.Combine(DataDir, "Night Ride.ogg");
        // The copy gets a name of its own because an untagged song is listed under its file name,
        // which is checked below.
        File.Copy(_audio["song.ogg"], mine);
        // Both files arrive in one drop, so the refused one must not stop the other from being
        // imported.
        Script.Drop(mine, _audio["notes.mp3"]);
        Frames(1);
        // The frame loop goes on while the files are analysed on the worker thread.
        bool Done() => ImportedSongs.All.Count == 2 && ImportedSongs.All.All(s => s.Progress >= 1f);
        // Limited by elapsed time and not by a number of frames, since the worker's speed has
        // nothing to do with how fast frames run here.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!Done() && wall.Elapsed < TimeSpan.FromSeconds(60))
        {
            Frames(1);
            Thread.Yield();
        }
        Assert.True(Done(), "the imports did not finish within a minute");
        // Extra frames let the panel take up results that the worker may have finished after its
        // last update.
        Frames(2);

        Assert.True(panel.ShowsMyMusic);
        var entry = Assert.Single(Shown);
        Assert.Equal("Night Ride", entry.Data!.songName);
        Assert.False(panel._noImportsMessage.ActiveSelf);
        var refused = Find(menu.GameObject, "Import: notes.mp3");
        Assert.True(refused.ActiveSelf);
        Assert.Equal("notes.mp3 was not imported: it is not an audio file (WAV, OGG, MP3 or FLAC).", Child(refused, "Line").GetComponent<Text>()!.text);

        Click(panel._showAllSongs!.GameObject);
        Frames(1);
        // The two songs the menu was built with plus the imported one; the refusal line belongs to
        // the other tab and must be hidden here.
        Assert.Equal(3, Shown.Count());
        Assert.False(refused.ActiveSelf);
    }

    [Fact]
    public void The_remove_button_takes_the_song_out_of_the_list_and_keeps_the_file()
    {
        string mine = Path.Combine(DataDir, "Keep Me.wav");
        File.Copy(_audio["song.wav"], mine);
        // Imported before the menu exists, so the song comes in through the list passed to
        // BuildMenu, and the panel must not add it a second time.
        ImportedSongs.ImportNow(mine);
        var menu = BuildMenu([.. Songs("Cobalt Run"), .. ImportedSongs.Levels]);
        var panel = Panel(menu);
        Frames(2);
        Click(panel._showMyMusic!.GameObject);
        Frames(1);
        // Ready before the list was built: listed once, with its details and remove button.
        var entry = Assert.Single(Shown);
        Assert.Single(SongListsUIPanel.allSongs, e => e.Data?.songName == "Keep Me");

        Click(Child(entry.GameObject, "Remove"));
        Frames(2);

        Assert.Empty(Shown);
        // Looks through all entries and not just the visible ones, so an entry that was merely
        // hidden would fail.
        Assert.DoesNotContain(SongListsUIPanel.allSongs, e => e.Data?.songName == "Keep Me");
        Assert.Empty(ImportedSongs.Levels);
        Assert.True(File.Exists(mine));
        Assert.True(panel._noImportsMessage!.ActiveSelf);
    }

    [Fact]
    public void An_imported_entry_names_the_artist_from_the_tags_before_its_length_and_tempo()
    {
        ImportedSongs.ImportNow(_audio["tagged.mp3"]);
        BuildMenu([.. ImportedSongs.Levels]);
        Frames(2);

        string facts = Entry("Neon Harbour")._facts!.text;

        // The artist must come first, followed by the separator, which is matched with its exact
        // spacing.
        Assert.StartsWith("The Test Pilots  ·  ", facts);
        Assert.Contains("BPM", facts);
    }

    [Fact]
    public void The_difficulty_buttons_recharge_every_imported_level_and_the_choice_is_stored()
    {
        ImportedSongs.ImportNow(_audio["song.wav"]);
        var menu = BuildMenu([.. ImportedSongs.Levels]);
        var panel = Panel(menu);
        Frames(2);
        Click(panel._showMyMusic!.GameObject);
        Frames(1);
        var level = Assert.Single(ImportedSongs.Levels);
        // Goes through the level again on each call, so it counts the current events even if a
        // difficulty change replaces the timing data.
        int Events() => level.musicTimingData!.GetTrackAtIndex(0).events.Count;
        // Counted before any click, at the difficulty in force after the reset; the last
        // comparison needs it to lie between the other two.
        int normal = Events();

        Click(Find(menu.GameObject, "Hard"));
        Frames(1);
        int hard = Events();
        Click(Find(menu.GameObject, "Easy"));
        Frames(1);

        Assert.True(Events() < normal && normal < hard, $"easy {Events()}, normal {normal}, hard {hard}");
        Assert.Equal(Chordway.SongForge.Charting.ChartDifficulty.Easy, ImportedSongs.Difficulty);
        // The default of -1 is no difficulty that was chosen here, so a value that was never saved
        // can't pass for Easy.
        Assert.Equal((int)Chordway.SongForge.Charting.ChartDifficulty.Easy, Vornik.Scripts.Systems.SaveSystem.SaveManager.Load("ImportDifficulty", -1));
    }
}
