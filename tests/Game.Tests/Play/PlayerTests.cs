using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The ball in a whole game scene: losing, continuing, the trampoline jump, the light pulses.</summary>
public sealed class PlayerTests : PlayFixture
{
    /// <summary>
    /// A fence that gives the ball a colour other than the balls after it, then a ball sweep starting in the middle
    /// lane (then one to the right lane): a ball held in the middle loses on the first ball after the fence.
    /// </summary>
    private void LoadLosingLevel(int beats = 40) =>
        LoadLevel(Song(beats, new (int, string?)[] { (6, "FenceRandom") }.Concat(Pattern("GrowPositionX", 10, 11))));

    private void UntilLost() => Until(() => GameStateManager.CurrentState == GameState.LevelFailed, 60 * 30);

    [Fact]
    public void A_ball_of_another_colour_ends_the_run_and_everything_stops_with_it()
    {
        LoadLosingLevel();
        StartRun();
        var colourAfterFence = -1;
        Until(() => (colourAfterFence = Player.CurrentMaterialIndex) != ColorsManager.FirstMaterialIndex, 60 * 10);
        UntilLost();

        var killer = Player.BallsBoxKiller!;
        Assert.Contains(killer.Balls, b => b.GameObject.ActiveSelf && b.MaterialIndex != colourAfterFence);
        Assert.Equal(0f, Player.Opacity);
        Assert.False(Player.shadow!.ActiveSelf);
        Assert.False(Music.IsPlaying);
        Assert.False(Follower.follow);
        var trail = Get<TrailController>();
        Assert.Equal(Vector3.Zero, trail.Transform.LocalScale);
        Assert.Equal(0.0, trail.TrailLine!.clipTo);

        var effects = Get<ParticleController>();
        Assert.True(effects.deathParticleBox!.IsPlaying);
        Assert.False(effects.postDeathParticleBox!.IsPlaying);
        Assert.False(effects.sparks!.IsPlaying);
        Seconds(ParticleController.PostDeathDelay + 0.02);
        Assert.True(effects.postDeathParticleBox.IsPlaying);

        var percent = Follower.Percent;
        var music = Music.PlaybackSeconds;
        Seconds(1);
        Assert.Equal(percent, Follower.Percent);
        Assert.Equal(music, Music.PlaybackSeconds);
        // Contacts after the loss change nothing.
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
    }

    [Fact]
    public void After_a_continue_the_ball_blinks_and_passes_through_other_colours_for_a_second_of_road()
    {
        // Held still in the middle lane, the ball meets balls of three colours in turn after the fence: without the
        // grace it would lose again on the next ball of another colour, half a second after the continue.
        LoadLevel(Song(48, new (int, string?)[] { (6, "FenceRandom") }.Concat(Pattern("TwoFakeNotes", 10, 30))));
        StartRun();
        UntilLost();
        Lift();
        Frames(2);
        LevelManager.Continue();
        Touch(Centre);
        Until(() => GameStateManager.CurrentState == GameState.Game, 60);

        var opacities = new List<float>();
        var graceFrames = (int)(PlayerController.ContinueGraceSeconds * 60) - 2;
        for (var i = 0; i < graceFrames; i++)
        {
            Frames(1);
            Assert.Equal(GameState.Game, GameStateManager.CurrentState);
            opacities.Add(Player.Opacity);
        }
        Assert.Contains(opacities, o => o < 0.6f);
        Assert.Contains(opacities, o => o == 1f);

        // The grace is over: solid again, and the balls of another colour count once more.
        UntilLost();
        Assert.True(Player.CanBeHit);
    }

    [Fact]
    public void Continue_after_a_loss_puts_the_ball_back_visible_and_the_music_waits_for_the_next_touch()
    {
        LoadLosingLevel();
        var rest = Player.Transform.LocalPosition;
        StartRun();
        UntilLost();
        var colour = Player.CurrentMaterialIndex;
        var lostAtPercent = Follower.Percent;
        var lostAtMusic = Music.PlaybackSeconds;
        var score = ScoreManager.Score;
        Lift();
        Frames(2);

        LevelManager.Continue();
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.Equal(rest, Player.Transform.LocalPosition);
        Assert.True(Player.shadow!.ActiveSelf);
        Assert.Equal(1f, Player.Opacity);
        Assert.Equal(colour, Player.CurrentMaterialIndex);
        Assert.All(Player.BallsBoxKiller!.Balls, b => Assert.False(b.GameObject.ActiveSelf));

        // No touch: the level waits, the music stays paused where it stopped.
        Seconds(1.5);
        Assert.Equal(GameState.PreGame, GameStateManager.CurrentState);
        Assert.False(Music.IsPlaying);
        Assert.Equal(lostAtMusic, Music.PlaybackSeconds);
        Assert.Equal(lostAtPercent, Follower.Percent);

        Touch(Centre);
        Frames(2);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(Music.IsPlaying);
        Assert.InRange(Music.PlaybackSeconds, lostAtMusic, lostAtMusic + 2.5 / 60);
        Assert.Equal(score, ScoreManager.Score);

        // The trail comes back at its shown size and is drawn out again within a second.
        var trail = Get<TrailController>();
        Assert.Equal(new Vector3(TrailController.ShownScale), trail.Transform.LocalScale);
        Assert.True(trail.TrailLine!.clipTo < 0.2);
        Seconds(TrailController.RevealDuration + 0.05);
        Assert.Equal(1.0, trail.TrailLine.clipTo, 3);
    }

    [Fact]
    public void A_trampoline_jump_freezes_out_of_play_and_finishes_from_where_it_stopped()
    {
        LoadLevel(Song(40));
        StartRun();
        var start = Player.Transform.LocalPosition;
        const float duration = 1f;
        Player.StartCoroutine(Player.TrampolineJump(duration));
        var gameFrames = 0;
        Frames(18);
        gameFrames += 18;
        var frozenAt = Player.Transform.LocalPosition;
        Assert.True(frozenAt.Y > start.Y + 1f && Math.Abs(frozenAt.Z - start.Z - (frozenAt.Y - start.Y)) < 1e-4f, $"mid-jump at {frozenAt}");

        GameStateManager.CurrentState = GameState.LevelFailed;
        Frames(30);
        Assert.Equal(frozenAt.Y, Player.Transform.LocalPosition.Y);
        Assert.Equal(frozenAt.Z, Player.Transform.LocalPosition.Z);

        GameStateManager.CurrentState = GameState.Game;
        var landed = false;
        for (var i = 0; i < 120 && !landed; i++)
        {
            Frames(1);
            gameFrames++;
            landed = Math.Abs(Player.Transform.LocalPosition.Z - start.Z) < 1e-6f;
        }
        Assert.True(landed);
        // The jump took its whole duration of play, not counting the frozen second.
        Assert.InRange(gameFrames * (1f / 60f), duration - 0.02f, duration + 0.05f);
        // It lands with a hop.
        Frames(6);
        Assert.True(Player.Transform.LocalPosition.Y > start.Y + 0.1f);
    }

    [Fact]
    public void Overlapping_road_pulses_keep_the_glow_in_its_band_and_leave_the_road_at_rest()
    {
        LoadLevel(Song(40));
        StartRun();
        var colors = Get<ColorsManager>();
        // A designer curve far above the band must still be held within it.
        colors.roadShakeIntensity = new AnimationCurve(new Keyframe(0f, 0f, 40f, 40f), new Keyframe(0.1f, 3f), new Keyframe(1f, 0f));
        var road = colors.roadMaterial!;
        Coroutine? pulse = null;
        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            if (pulse is not null) Player.StopCoroutine(pulse);
            pulse = Player.StartCoroutine(colors.ShakeRoadIntensity());
            for (var f = 0; f < 3 + i % 5; f++)
            {
                seen.Add(road.GetFloat(ColorsManager.IntensityProperty));
                Frames(1);
            }
        }
        Assert.All(seen, v => Assert.InRange(v, 0.9f, 1.4f));
        Assert.Contains(seen, v => v > 1.35f);

        Seconds(Get<LevelDataManager>().SegmentDuration + 0.1);
        Assert.Equal(0.9f, road.GetFloat(ColorsManager.IntensityProperty));
        Assert.Equal(0f, road.GetFloat(ColorsManager.WarpTilingProperty));
        Assert.Equal(0.01f, road.GetFloat(ColorsManager.LineWidthProperty));
        Assert.Equal(0.49f, road.GetFloat(ColorsManager.LeftLineOffsetProperty));
        Assert.Equal(0.01f, road.GetFloat(ColorsManager.RightLineOffsetProperty));
    }

    [Fact]
    public void Stars_pulses_may_overlap_and_the_last_to_end_leaves_the_stars_at_rest()
    {
        LoadLevel(Song(40));
        StartRun();
        var colors = Get<ColorsManager>();
        var stars = Player.starsMaterial!;
        Player.StartCoroutine(colors.ShakeIntensity(stars));
        Frames(5);
        var raised = stars.GetFloat(ColorsManager.IntensityProperty);
        Assert.True(raised > 1f);
        Player.StartCoroutine(colors.ShakeIntensity(stars));
        Frames(1);
        Assert.True(stars.GetFloat(ColorsManager.IntensityProperty) >= raised);
        Seconds(Get<LevelDataManager>().SegmentDuration + 0.1);
        Assert.Equal(1f, stars.GetFloat(ColorsManager.IntensityProperty));
    }

    [Fact]
    public void Key_S_plays_the_collect_burst_a_moment_later()
    {
        DeveloperKeys.Enabled = true;
        LoadLevel(Song(40));
        StartRun();
        var burst = Get<ParticleController>().collectParticleBox!;
        Assert.False(burst.IsPlaying);
        PressKey(KeyCode.S);
        Assert.True(burst.IsPlaying);
    }
}
