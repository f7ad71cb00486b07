using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>The camera's sideways drift, its framing of a trampoline, and the background's travel.</summary>
public sealed class CameraTests : PlayFixture
{
    private sealed record Pose(float Dist, float Dz, Vector3 Local, float Pitch, bool BoxPitch, GameState State);

    private static float Pitch(Transform t)
    {
        var x = t.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void A_trampoline_is_approached_low_and_close_and_left_high_and_steep_within_the_framing_clamps()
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
            return dz < CameraController.TrampolinePassedDistance - 5f;
        }, 60 * 40);

        var far = poses.Where(p => p.Dist >= CameraController.TrampolineFrameDistance + 1f && p.Dz > 0).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, p => Assert.Equal(rest.Z, p.Local.Z, 3));
        Assert.All(far, p => Assert.Equal(restPitch, p.Pitch, 1));

        var near = poses.Where(p => p.Dist < CameraController.TrampolineFrameDistance && p.Dz > CameraController.TrampolinePassedDistance).ToList();
        Assert.All(near, p =>
        {
            Assert.InRange(p.Local.Z, CameraController.FarZ - 1e-4f, CameraController.NearZ + 1e-4f);
            Assert.InRange(p.Local.Y, CameraController.LowY - 1e-4f, CameraController.HighY + 1e-4f);
            Assert.InRange(p.Pitch, CameraController.LowPitch - 0.01f, CameraController.HighPitch + 0.01f);
            Assert.False(p.BoxPitch);
        });

        var approach = near.Where(p => p.Dz > 0).ToList();
        var after = near.Where(p => p.Dz < 0 && p.State == GameState.Game).ToList();
        Assert.NotEmpty(approach);
        Assert.NotEmpty(after);
        AssertMonotonic(approach.Select(p => p.Local.Z), rising: true);
        AssertMonotonic(approach.Select(p => p.Local.Y), rising: false);
        AssertMonotonic(approach.Select(p => p.Pitch), rising: false);
        Assert.Equal(CameraController.NearZ, approach[^1].Local.Z, 3);
        Assert.Equal(CameraController.LowY, approach[^1].Local.Y, 3);
        Assert.Equal(CameraController.LowPitch, approach[^1].Pitch, 1);
        AssertMonotonic(after.Select(p => p.Local.Z), rising: false);
        AssertMonotonic(after.Select(p => p.Local.Y), rising: true);
        AssertMonotonic(after.Select(p => p.Pitch), rising: true);
        Assert.Equal(CameraController.FarZ, after[^1].Local.Z, 3);
        Assert.Equal(CameraController.HighY, after[^1].Local.Y, 3);

        // The last trampoline done with, the camera keeps the pose it has.
        var kept = camera.Transform.LocalPosition;
        Seconds(1);
        Assert.Equal(kept.Z, camera.Transform.LocalPosition.Z, 4);
        Assert.Equal(kept.Y, camera.Transform.LocalPosition.Y, 4);
    }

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
        GameStateManager.CurrentState = GameState.LevelFailed;
        var stopped = background.Transform.Position;
        Seconds(1);
        Assert.Equal(stopped, background.Transform.Position);
    }
}
