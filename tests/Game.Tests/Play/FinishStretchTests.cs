/*
 * Plays a whole level and compares, after each frame, whether the finish stretch is drawn with
 * whether the ball is within the reveal distance of the stretch's start. The frame hook only
 * records, and the assertions follow once the level is complete.
 */
using Chordway.Engine;
using Scripts.Game.Controllers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The finish stretch waits out of sight until the ball comes near, then stays for the finish.</summary>
public sealed class FinishStretchTests : PlayFixture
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
            var near = System.Numerics.Vector3.Distance(Player.Transform.Position, finish.FinishSpline!.EvaluatePosition(0.0)) <= finish.revealDistance;
            // Keeps the first mismatch only, with the state it happened in; later ones would often
            // just repeat it.
            if (surface.visible != near) fault ??= $"{GameStateManager.CurrentState}: drawn {surface.visible}, ball near {near}";
            if (surface.visible) shown++; else hidden++;
        };
        Until(() => GameStateManager.CurrentState == GameState.LevelComplete, 60 * 120);
        Frames(30);

        Assert.Null(fault);
        // Both phases must really occur, or a stretch that never changed could pass.
        Assert.True(hidden > 60 && shown > 30, $"hidden {hidden} frames, shown {shown}");
        Assert.True(surface.visible, "the finish stretch is hidden while the ball runs on it");
    }
}
