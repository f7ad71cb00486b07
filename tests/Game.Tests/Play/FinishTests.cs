/*
 * Plays levels to their end to check what the player sees there: when the finish stretch is drawn,
 * and when the fireworks start relative to completion. Both tests step frames with Until and read
 * the scene between or after them.
 */
using Chordway.Engine;
using Scripts.Game.Controllers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The finish as the player sees it: the stretch beyond the road's end and the fireworks over it.</summary>
public sealed class FinishTests : PlayFixture
{
    [Fact]
    public void The_finish_stretch_is_drawn_only_once_the_ball_is_within_its_reveal_distance()
    {
        LoadLevel(Song(120));
        var finish = Get<FinishSplineController>();
        var surface = finish.GameObject.GetComponent<Renderer>()!;
        Assert.True(float.IsFinite(finish.revealDistance) && finish.revealDistance > 0f, $"reveal distance {finish.revealDistance}");

        StartRun();
        int hidden = 0, shown = 0;
        string? fault = null;
        Host.AfterFrame += () =>
        {
            // Measured from the ball to the start of the finish spline, the same comparison the
            // stretch must obey in each frame.
            var near = System.Numerics.Vector3.Distance(Player.Transform.Position, finish.FinishSpline!.EvaluatePosition(0.0)) <= finish.revealDistance;
            if (surface.visible != near) fault ??= $"{GameStateManager.CurrentState}: drawn {surface.visible}, ball near {near}";
            if (surface.visible) shown++; else hidden++;
        };
        Until(() => GameStateManager.CurrentState == GameState.LevelComplete, 60 * 120);
        // Thirty more frames after completion show that the stretch stays drawn.
        Frames(30);

        Assert.Null(fault);
        Assert.True(hidden > 60 && shown > 30, $"hidden {hidden} frames, shown {shown}");
        Assert.True(surface.visible, "the finish stretch is hidden while the ball runs on it");
    }

    /// <summary>The bursts go up while the ball still runs the road's last stretch, before the won panel covers the view.</summary>
    [Fact]
    public void The_fireworks_go_up_before_the_level_is_complete_and_are_still_playing_when_it_is()
    {
        LoadLevel(Song(120));
        var fireworks = World.Current.Scenes.FindObjectsOfType<FireWorksController>().Single();
        var effect = fireworks.GameObject.GetComponent<ParticleSystem>()!;
        StartRun();
        // Stops at the launch or at the end of the run, whichever comes first, so fireworks that
        // launch too late fail at the state check below.
        Until(() => fireworks.Launched || GameStateManager.CurrentState != GameState.Game, 60 * 120);

        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(effect.IsPlaying);
        var framesToFinish = 0;
        Until(() => { framesToFinish++; return GameStateManager.CurrentState == GameState.LevelComplete; }, 60 * 10);
        // The condition counts its own calls, one a frame, and 60 frames make a second: 90 calls
        // give 1.5 s. The 0.1 s tolerance is six frames either way.
        var lead = framesToFinish / 60f;
        Assert.InRange(lead, fireworks.leadSeconds - 0.1f, fireworks.leadSeconds + 0.1f);
        Assert.True(effect.IsPlaying, "the fireworks stopped at the finish");
    }
}
