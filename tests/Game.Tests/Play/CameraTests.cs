/*
 * Plays levels frame by frame and checks how the camera moves beside the ball and how the
 * background travels with it. The trampoline test records a Pose per frame, then splits the record
 * by distance into far, approach and after, and checks each stretch against the camera's own
 * limits. The whole-level test measures the largest change between neighbouring frames while a bot
 * plays. The remaining tests compare positions before and after a stretch of play.
 */
using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The camera's sideways drift, its framing of a trampoline, and the background's travel.</summary>
public sealed class CameraTests : PlayFixture
{
    /// <summary>
    /// One frame of the approach. Dz is positive while the camera is still before the trampoline
    /// and negative once past it; Dist is the full distance in space.
    /// </summary>
    private sealed record Pose(float Dist, float Dz, Vector3 Local, float Pitch, bool BoxPitch, GameState State);

    /// <summary>
    /// Turns the 0 to 360 degree angle into a signed one, so 350 becomes -10. Without this, a pitch
    /// crossing zero would look like a jump of almost 360 degrees.
    /// </summary>
    private static float Pitch(Transform t)
    {
        var x = t.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void A_trampoline_is_approached_low_and_close_and_left_high_and_steep_within_the_framing_clamps_then_rest_returns()
    {
        LoadLevel(Song(60, new (int, string?)[] { (24, "SetTrampoline") }));
        StartRun();
        var camera = Camera;
        var rest = camera.Transform.LocalPosition;
        var restPitch = Pitch(camera.Transform);
        var trampoline = camera.NextTrampoline;
        Frames(1);
        trampoline = camera.NextTrampoline ?? throw new InvalidOperationException("no trampoline framed");

        var poses = new List<Pose>();
        Until(() =>
        {
            var dz = trampoline.Position.Z - camera.Transform.Position.Z;
            poses.Add(new Pose(Vector3.Distance(camera.Transform.Position, trampoline.Position), dz, camera.Transform.LocalPosition,
                Pitch(camera.Transform), Box.Follower!.applyPitch, GameStateManager.CurrentState));
            // The passed distance is negative, so recording goes on until the camera is 5 units
            // beyond the point where framing ends.
            return dz < CameraController.TrampolinePassedDistance - 5f;
        }, 60 * 40);

        // The extra unit keeps frames right at the framing border out of the resting group.
        var far = poses.Where(p => p.Dist >= CameraController.TrampolineFrameDistance + 1f && p.Dz > 0).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, p => Assert.Equal(rest.Z, p.Local.Z, 3));
        Assert.All(far, p => Assert.Equal(restPitch, p.Pitch, 1));

        var near = poses.Where(p => p.Dist < CameraController.TrampolineFrameDistance && p.Dz > CameraController.TrampolinePassedDistance).ToList();
        Assert.All(near, p =>
        {
            Assert.InRange(p.Local.Z, camera.FarZ - 1e-4f, camera.NearZ + 1e-4f);
            Assert.InRange(p.Local.Y, camera.LowY - 1e-4f, camera.HighY + 1e-4f);
            Assert.InRange(p.Pitch, camera.LowPitch - 0.01f, camera.HighPitch + 0.01f);
            // The box must not take on the road's pitch during framing, or its tilt would add to
            // the camera's.
            Assert.False(p.BoxPitch);
        });

        var approach = near.Where(p => p.Dz > 0).ToList();
        // Frames in which play has stopped are left out, since the poses after the trampoline are
        // judged during play.
        var after = near.Where(p => p.Dz < 0 && p.State == GameState.Game).ToList();
        Assert.NotEmpty(approach);
        Assert.NotEmpty(after);
        // On the way in the camera moves forward, sinks and flattens until it reaches the near and
        // low limits. Past the trampoline the same three values run the other way.
        AssertMonotonic(approach.Select(p => p.Local.Z), rising: true);
        AssertMonotonic(approach.Select(p => p.Local.Y), rising: false);
        AssertMonotonic(approach.Select(p => p.Pitch), rising: false);
        Assert.Equal(camera.NearZ, approach[^1].Local.Z, 3);
        Assert.Equal(camera.LowY, approach[^1].Local.Y, 3);
        Assert.Equal(camera.LowPitch, approach[^1].Pitch, 1);
        AssertMonotonic(after.Select(p => p.Local.Z), rising: false);
        AssertMonotonic(after.Select(p => p.Local.Y), rising: true);
        AssertMonotonic(after.Select(p => p.Pitch), rising: true);
        Assert.Equal(camera.FarZ, after[^1].Local.Z, 3);
        Assert.Equal(camera.HighY, after[^1].Local.Y, 3);

        // The last trampoline done with, the camera eases back to its resting pose.
        var left = Vector3.Distance(camera.Transform.LocalPosition with { X = 0f }, rest with { X = 0f });
        Seconds(1);
        var after1s = Vector3.Distance(camera.Transform.LocalPosition with { X = 0f }, rest with { X = 0f });
        // At least half of the remaining way must be covered in the first second; the rest
        // position is checked after five.
        Assert.InRange(after1s, 0f, left * 0.5f);
        Seconds(4);
        Assert.Equal(rest.Z, camera.Transform.LocalPosition.Z, 1);
        Assert.Equal(rest.Y, camera.Transform.LocalPosition.Y, 1);
        Assert.Equal(restPitch, Pitch(camera.Transform), 0);
    }

    public static TheoryData<string> ShippedSongs => new() { "Aurora Engine", "Cobalt Run", "Static Bloom", "Velvet Lightyear" };

    [Theory]
    [MemberData(nameof(ShippedSongs))]
    public void With_the_shipped_settings_the_camera_never_jumps_over_a_whole_level(string songName)
    {
        // The designer values as shipped, not the class defaults: the camera's rest pose among them.
        PlaySettings = Scripts.Game.Scenes.PlaySettings.Load;
        LevelSettings = Scripts.LevelAssets.LevelSettings.Load;
        // The bot has to be hooked in before the level loads and runs, as it acts ahead of each
        // frame.
        var bot = new Scripts.Game.Autoplay.AutoplayBot(new Scripts.Game.Autoplay.ScriptTouchDriver(Script));
        Host.BeforeFrame += bot.BeforeFrame;
        LoadLevel(ShippedSong(songName));
        var camera = Camera.Transform;

        var largestMove = 0f;
        var largestTurn = 0f;
        var framed = 0;
        var previous = (Local: camera.LocalPosition, Pitch: Pitch(camera), Playing: false);
        Host.AfterFrame += () =>
        {
            var playing = GameStateManager.CurrentState == GameState.Game;
            // A failed run is continued so the song can reach its end. The state was read before
            // this call, so the failed frame counts as not playing.
            if (GameStateManager.CurrentState == GameState.LevelFailed) Scripts.Game.Managers.LevelManager.Continue();
            var now = (Local: camera.LocalPosition, Pitch: Pitch(camera), Playing: playing);
            // A step is measured when both frames were in play, which keeps moves made while
            // failing or resuming out of the maximum.
            if (playing && previous.Playing)
            {
                largestMove = Math.Max(largestMove, Vector3.Distance(now.Local, previous.Local));
                largestTurn = Math.Max(largestTurn, Math.Abs(now.Pitch - previous.Pitch));
            }
            if (playing && Camera.NextTrampoline is { } t && Vector3.Distance(camera.Position, t.Position) < CameraController.TrampolineFrameDistance) framed++;
            previous = now;
        };
        Until(() => GameStateManager.CurrentState == GameState.LevelComplete, 60 * 200);

        // Without a framed trampoline the limits below would pass without testing the framing at
        // all.
        Assert.True(framed > 0, "no trampoline was framed");
        // At 60 frames a second the framing moves at most 10 units and 10 degrees a second.
        Assert.InRange(largestMove, 0f, 0.25f);
        // Ten a second is about 0.17 a frame, so 0.25 leaves some room, yet a sudden snap would
        // exceed it.
        Assert.InRange(largestTurn, 0f, 0.25f);
    }

    /// <summary>
    /// Equal neighbours and steps back of up to 1e-4 pass. So does a list of fewer than two values,
    /// which is why callers first check that their stretch is not empty.
    /// </summary>
    private static void AssertMonotonic(IEnumerable<float> values, bool rising)
    {
        var list = values.ToList();
        for (var i = 1; i < list.Count; i++)
            Assert.True(rising ? list[i] >= list[i - 1] - 1e-4f : list[i] <= list[i - 1] + 1e-4f,
                $"value {i} ({list[i]}) after {list[i - 1]} is not {(rising ? "rising" : "falling")}");
    }

    [Fact]
    public void Without_trampolines_the_camera_only_drifts_sideways_and_the_box_follows_the_road_pitch()
    {
        LoadLevel(Song(40));
        StartRun();
        Assert.Equal(-1, Camera.TrampolinesCount);
        Assert.True(Box.Follower!.applyPitch);
        var rest = Camera.Transform.LocalPosition;
        // The ball is put further out than the camera may go, so the drift has to be stopped by
        // the clamp at 1 and not by reaching the ball.
        Player.Transform.LocalPosition = Player.Transform.LocalPosition with { X = 1.8f };
        Seconds(12);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        var p = Camera.Transform.LocalPosition;
        // Drifted towards the ball but never past the clamp at 1, and only sideways.
        Assert.InRange(p.X, 0.5f, 1f);
        Assert.Equal(rest.Y, p.Y, 4);
        Assert.Equal(rest.Z, p.Z, 4);
    }

    [Fact]
    public void The_background_follows_the_ball_along_and_up_only_in_play()
    {
        LoadLevel(Song(40));
        var background = World.Current.Scenes.FindObjectsOfType<BackgroundController>().Single();
        var start = background.Transform.Position;
        StartRun();
        Seconds(2);
        var ball = Player.Transform.Position;
        Assert.Equal(start.X, background.Transform.Position.X, 3);
        Assert.Equal(start.Z + ball.Z, background.Transform.Position.Z, 2);
        // Setting the state directly ends play at a known moment; from there the background must
        // hold its exact position for a second.
        GameStateManager.CurrentState = GameState.LevelFailed;
        var stopped = background.Transform.Position;
        Seconds(1);
        Assert.Equal(stopped, background.Transform.Position);
    }
}
