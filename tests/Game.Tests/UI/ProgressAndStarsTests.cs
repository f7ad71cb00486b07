/*
 * Moves a player box along the road by hand and checks what the progress bar stores and shows,
 * then what the stars row shows once the run ends. StartRun prepares the store, menu, player box
 * and game state in that order and hands back the follower; Reach then sets its position and runs
 * a frame for each step. Stored stars are a lasting best, while the bar's marks and the row after
 * a loss follow the distance of the current run.
 */
using Chordway.Engine;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.SaveSystem;

namespace Chordway.Tests.Game.UI;

/// <summary>The HUD's progress bar earning and storing stars, and the stars row at the end of a run.</summary>
public sealed class ProgressAndStarsTests : MenuFixture
{
    private const string Song = "Static Bloom";

    /// <summary>Picks the song, builds the menu and a player box, and starts the run (the HUD is shown).</summary>
    private (UIController Menu, ProgressBarController Bar, Chordway.Engine.Splines.SplineFollower Follower) StartRun(int storedStars)
    {
        // Saved before the menu exists, so the run starts with these stars in place; for 0 the key
        // stays absent and StoredStars falls back to its default of 0.
        if (storedStars > 0) SaveManager.Save(Song + "Stars", storedStars);
        var menu = BuildMenu(Songs(Song, "Cobalt Run"));
        Click(Entry(Song)._playButton!.GameObject);
        // The fixture creates the follower with follow switched off, so the box moves only when a
        // test sets its percent.
        var (_, follower) = PlayerBox();
        SetState(GameState.PreGame);
        SetState(GameState.Game);
        var bar = menu._playModeUI!.GetComponentInChildren<ProgressBarController>()!;
        return (menu, bar, follower);
    }

    /// <summary>
    /// Each step gets its own frame, so the bar sees every position in turn and not just the last
    /// one.
    /// </summary>
    private void Reach(Chordway.Engine.Splines.SplineFollower follower, params double[] steps)
    {
        foreach (var p in steps)
        {
            follower.SetPercent(p);
            Frames(1);
        }
    }

    /// <summary>
    /// Marks lie at 0.25, 0.5 and 0.75 and must be exceeded: 0.25 earns nothing, 0.2501 one star,
    /// and 0.1, 0.3, 0.5 still one. A jump from 0.2 to 0.8 earns all three at once. Stars are not
    /// added to stored ones: with 1 stored, reaching 0.3 leaves 1. Falling back from 0.76 to 0.75
    /// keeps 3.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.25 }, 0)]
    [InlineData(0, new[] { 0.2501 }, 1)]
    [InlineData(0, new[] { 0.1, 0.3, 0.5 }, 1)]
    [InlineData(0, new[] { 0.3, 0.51 }, 2)]
    [InlineData(0, new[] { 0.2, 0.8 }, 3)]
    [InlineData(1, new[] { 0.3 }, 1)]
    [InlineData(1, new[] { 0.3, 0.55 }, 2)]
    [InlineData(2, new[] { 0.1 }, 2)]
    [InlineData(3, new[] { 0.3, 0.6 }, 3)]
    [InlineData(0, new[] { 0.76, 0.75 }, 3)]
    public void Stars_are_stored_by_distance_strictly_past_each_quarter_and_never_go_down(int stored, double[] steps, int expected)
    {
        var (_, _, follower) = StartRun(stored);

        Reach(follower, steps);

        Assert.Equal(expected, StoredStars(Song));
        Assert.Equal(0, StoredStars("Cobalt Run"));
    }

    [Fact]
    public void A_star_is_stored_in_the_frame_its_mark_is_passed_and_kept_when_the_run_is_lost()
    {
        var (_, bar, follower) = StartRun(storedStars: 0);

        Reach(follower, 0.49);
        Assert.Equal(1, StoredStars(Song));
        Reach(follower, 0.6);
        Assert.Equal(2, StoredStars(Song));
        Assert.Equal(2, bar.StarCount);

        SetState(GameState.LevelFailed);
        // Reopening the store shows that the stars reached the disk and did not just sit in
        // memory.
        ReopenStore();
        Assert.Equal(2, StoredStars(Song));
    }

    [Fact]
    public void Progress_outside_play_earns_nothing()
    {
        var (_, _, follower) = StartRun(storedStars: 0);
        // Leaves play before moving, so 0.9, which would earn three stars in Game, counts for
        // nothing.
        SetState(GameState.PreGame);

        Reach(follower, 0.9);

        Assert.Equal(0, StoredStars(Song));
    }

    [Fact]
    public void The_bar_fills_with_the_progress_and_shows_each_star_mark_while_the_ball_is_past_it()
    {
        // Three stars are already stored, yet at exactly 0.5 only the first mark lights up: the
        // marks follow this run's distance, not the store.
        var (_, bar, follower) = StartRun(storedStars: 3);
        var fill = bar.GetComponent<Chordway.Engine.UI.Image>()!;

        Reach(follower, 0.5);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        Assert.Equal([true, false, false], bar.goldenStars.Select(s => s.ActiveSelf));

        Reach(follower, 0.8);
        Assert.Equal([true, true, true], bar.goldenStars.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_won_level_pops_in_all_three_stars_four_tenths_of_a_second_apart()
    {
        var (menu, _, follower) = StartRun(storedStars: 0);
        // Only a tenth of the road is covered, so the three stars below come from winning and not
        // from distance.
        Reach(follower, 0.1);
        var stars = menu.achievedStars!.GetComponent<AchievedStars>()!.goldenStars;

        SetState(GameState.LevelComplete);
        Assert.Equal([true, false, false], stars.Select(s => s.ActiveSelf));
        // The second star is still missing at about 0.35 seconds and present at 0.45; the third is
        // there by 0.85.
        Seconds(0.35);
        Assert.Equal([true, false, false], stars.Select(s => s.ActiveSelf));
        Seconds(0.1);
        Assert.Equal([true, true, false], stars.Select(s => s.ActiveSelf));
        Seconds(0.4);
        Assert.Equal([true, true, true], stars.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_lost_level_shows_as_many_stars_as_the_distance_reached()
    {
        var (menu, _, follower) = StartRun(storedStars: 3);
        Reach(follower, 0.6);
        var stars = menu.achievedStars!.GetComponent<AchievedStars>()!.goldenStars;

        SetState(GameState.LevelFailed);
        // Long enough for a third star to have popped in at this pace, so its absence is final;
        // 0.6 passes two marks despite the three stored stars.
        Seconds(1.5);

        Assert.Equal([true, true, false], stars.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_star_pops_in_from_nothing_each_time_it_is_shown()
    {
        var star = new GameObject("Star");
        // Kept inactive while the component is added, so the pop-in starts with the activation
        // below. The zero scale is read without running a frame, so activation itself must set it.
        star.SetActive(false);
        star.AddComponent<StarShaker>();

        star.SetActive(true);
        Assert.Equal(0f, star.Transform.LocalScale.X);
        Seconds(0.25);
        Assert.InRange(star.Transform.LocalScale.X, 0.5f, 1.2f);
        Seconds(0.3);
        Assert.Equal(1f, star.Transform.LocalScale.X, 3);

        star.SetActive(false);
        star.SetActive(true);
        Assert.Equal(0f, star.Transform.LocalScale.X);
    }
}
