/*
 * Plays whole runs by setting the game state by hand and checks the bests and play counts that
 * result. Clicking Play first makes a song current, and the record is kept under that song.
 * PreGame followed by Game starts a run, and LevelFailed or LevelComplete ends it and updates the
 * record, which the tests read back through SongProgress. The later tests check how the song list
 * words a record, and where the won panel's buttons and keys lead.
 */
using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.UI;
using Scripts.Game.Helpers;
using Scripts.LevelAssets;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>Per-song bests and plays: counted and stored by the level flow, shown on the end panels and in the song list.</summary>
public sealed class SongRecordTests : MenuFixture
{
    private const string Song = "Static Bloom";

    private static Text Label(GameObject root, string name) => Find(root, name).GetComponent<Text>()!;

    private static SongRecord Stored(string song) => SongProgress.Load(song);

    /// <summary>Plays until the ball stands at <paramref name="share"/> of the road with <paramref name="score"/> points, then loses.</summary>
    private void LoseAt(Chordway.Engine.Splines.SplineFollower follower, double share, int score)
    {
        // The position and the score have to be in place before the state changes, because the
        // change to LevelFailed is what takes them into the record.
        follower.SetPercent(share);
        ScoreManager.Score = score;
        SetState(GameState.LevelFailed);
    }

    [Fact]
    public void A_run_is_counted_once_across_a_continue_and_its_bests_only_grow_with_the_lost_panel_telling_them()
    {
        // The second song is there to show, at the end, that its own record was not touched.
        var menu = BuildMenu(Songs(Song, "Cobalt Run"));
        Click(Entry(Song)._playButton!.GameObject);
        var (_, follower) = PlayerBox();
        var lost = menu._lostUiPanel!.GameObject;
        var badge = Find(lost, "New Best");
        var best = Find(lost, "Best");

        SetState(GameState.PreGame);
        SetState(GameState.Game);
        LoseAt(follower, 0.4, 120);
        // The values are best score, best percent and plays: 120 points, 0.4 of the road as 40,
        // and one run.
        Assert.Equal(new SongRecord(120, 40, 1), Stored(Song));
        Assert.Equal("120", Label(lost, "Score").text);
        Assert.Equal("40 %", Label(lost, "Percent").text);
        Assert.True(badge.ActiveSelf);

        // A continue is the same run: the play is not counted again; only the score beats the record.
        Click(menu._lostUiPanel.continueButton!);
        SetState(GameState.Game);
        LoseAt(follower, 0.35, 150);
        // The two bests grow on their own: the score rises from 120 to 150, while 35 % does not
        // replace 40 %. One of them rising is enough for the badge.
        Assert.Equal(new SongRecord(150, 40, 1), Stored(Song));
        Assert.True(badge.ActiveSelf);

        // A rebuilt level is a new run; a worse one keeps the record and shows it instead of the badge.
        SetState(GameState.None);
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        LoseAt(follower, 0.1, 10);
        Assert.Equal(new SongRecord(150, 40, 2), Stored(Song));
        Assert.False(badge.ActiveSelf);
        Assert.True(best.ActiveSelf);
        // The line tells the stored bests, 150 and 40 %, not the 10 points and 10 % of the run
        // just lost.
        Assert.Equal("BEST  150   ·   40 %", best.GetComponent<Text>()!.text);
        Assert.Equal(new SongRecord(0, 0, 0), Stored("Cobalt Run"));

        // Reading again from a reopened store shows the record was written out and not just kept
        // in memory.
        ReopenStore();
        Assert.Equal(new SongRecord(150, 40, 2), Stored(Song));
    }

    [Fact]
    public void A_won_run_reaches_the_whole_road_and_a_first_run_that_scores_nothing_is_no_new_best()
    {
        var menu = BuildMenu(Songs(Song));
        Click(Entry(Song)._playButton!.GameObject);
        // The ball stands at 99 % of the road, so the 100 recorded below comes from the win itself
        // and not from its position.
        PlayerBox(0.99);
        var won = menu._wonUiPanel!.GameObject;

        SetState(GameState.PreGame);
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);

        Assert.Equal(new SongRecord(0, 100, 1), Stored(Song));
        // The score is still 0, but the percent went from 0 to 100, and that alone earns the
        // badge.
        Assert.True(Find(won, "New Best").ActiveSelf);
        Assert.False(Find(won, "Best").ActiveSelf);
        // One song only: there is no next song to offer.
        Assert.False(Find(won, "Next Song Button").ActiveSelf);

        SetState(GameState.None);
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);
        // The second run equals the record in both values, and a tie is not a new best.
        Assert.False(Find(won, "New Best").ActiveSelf);
        Assert.Equal("BEST  0   ·   100 %", Label(won, "Best").text);
    }

    [Fact]
    public void The_song_list_shows_each_songs_length_tempo_and_stored_record()
    {
        var timed = new LevelData
        {
            songName = Song,
            // 150 s at 44.1 kHz; 27 562.5 samples a beat is 96 beats a minute.
            musicTimingData = new MusicTiming { sampleRate = 44100, lengthSamples = 150 * 44100, tempoSections = { new TempoSection { samplesPerBeat = 27562.5 } } },
        };
        // Stored under the song's name plus a suffix, before the menu is built, so the row's text
        // comes from the store without a run being played.
        SaveManager.Save(Song + GameSaveKeys.BestScoreSuffix, 1234);
        SaveManager.Save(Song + GameSaveKeys.BestPercentSuffix, 67);
        SaveManager.Save(Song + GameSaveKeys.PlaysSuffix, 1);
        BuildMenu([timed, new LevelData { songName = "Cobalt Run" }]);

        Assert.Equal("2:30  ·  96 BPM", Entry(Song)._facts!.text);
        // A single play is written as PLAY; the last check has three and expects PLAYS.
        Assert.Equal("BEST 1234  ·  67 %  ·  1 PLAY", Entry(Song)._record!.text);
        // A song without timing shows no facts, and one never played says so.
        Assert.Equal("", Entry("Cobalt Run")._facts!.text);
        Assert.Equal("NOT PLAYED YET", Entry("Cobalt Run")._record!.text);
        // A best of 0 % is still shown once the song has been played; only a song without plays
        // gets the other text.
        Assert.Equal("BEST 5  ·  0 %  ·  3 PLAYS", SongFacts.DescribeRecord(new SongRecord(5, 0, 3)));
    }

    /// <summary>
    /// The first pair moves one song on. In the second, the current song is the last of three, so
    /// the next one is the first.
    /// </summary>
    public static TheoryData<string, string> NextSongs => new()
    {
        { "Aurora Engine", "Cobalt Run" },
        { "Static Bloom", "Aurora Engine" },
    };

    [Theory]
    [MemberData(nameof(NextSongs))]
    public void Next_song_on_the_won_panel_plays_the_following_song_wrapping_round_by_click_and_by_key(string current, string next)
    {
        foreach (var byKey in new[] { false, true })
        {
            var menu = BuildMenu(Songs("Aurora Engine", "Cobalt Run", "Static Bloom"));
            Click(Entry(current)._playButton!.GameObject);
            Seconds(0.6);
            // Counted after the 0.6 s wait, when the load from the Play click is done, so the next
            // load can be checked as exactly one more.
            var loads = GameSceneLoads;
            SetState(GameState.PreGame);
            SetState(GameState.Game);
            SetState(GameState.LevelComplete);

            var button = Find(menu._wonUiPanel!.GameObject, "Next Song Button");
            Assert.True(button.ActiveInHierarchy);
            if (byKey) PressKey(KeyCode.Return);
            else Click(button);
            Seconds(0.5);

            Assert.Equal(next, LevelDataLoader.CurrentLevelData?.songName);
            Assert.Equal(loads + 1, GameSceneLoads);
            EngineObject.Destroy(menu.GameObject);
            Frames(1);
            // The list of entries is static and outlives the destroyed menu. It is reset so that
            // Entry finds the second round's rows and not dead ones from the first.
            SongListsUIPanel.ResetForTests();
        }
    }

    [Fact]
    public void Replay_on_the_won_panel_reloads_the_same_song_and_backspace_goes_home()
    {
        var menuLoads = 0;
        // The registered menu scene does nothing but count, so going home can be observed without
        // building a second menu.
        World.Current.Scenes.Register(new SceneDefinition(1, "Menu", _ => menuLoads++));
        var menu = BuildMenu(Songs("Aurora Engine", "Cobalt Run"));
        Click(Entry("Cobalt Run")._playButton!.GameObject);
        Seconds(0.6);
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);
        // Taken after the first load, so the replay must add exactly one.
        var loads = GameSceneLoads;

        Click(Find(menu._wonUiPanel!.GameObject, "Replay Button"));
        Seconds(0.5);
        Assert.Equal("Cobalt Run", LevelDataLoader.CurrentLevelData?.songName);
        Assert.Equal(loads + 1, GameSceneLoads);

        // The run is ended again to bring the won panel back, because Backspace is handled there.
        SetState(GameState.Game);
        SetState(GameState.LevelComplete);
        PressKey(KeyCode.Backspace);
        Seconds(0.5);
        // One in total: the replay above reloaded the game without passing through the menu scene.
        Assert.Equal(1, menuLoads);
    }
}
