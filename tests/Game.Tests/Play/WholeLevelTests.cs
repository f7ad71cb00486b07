/*
 * Plays whole levels on the headless host, from loading to the finish, and checks the resulting
 * states, score, finish effects and timing. Each test loads a song and then drives frames with
 * Until or Seconds until the state it wants is reached. Touches come from an AutoplayBot hooked
 * into Host.BeforeFrame or, where a loss is wanted, from StartRun and Lift. The drift test also
 * hooks a DriftProbe into Host.AfterFrame, so that the ball and the music are compared once the
 * frame has moved them.
 */
using Chordway.Engine;
using Scripts.Game.Autoplay;
using Scripts.Game.Controllers;
using Scripts.Game.Managers;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>Whole levels on the headless host: the bot's play, the finish, and the ball keeping time with the song.</summary>
public sealed class WholeLevelTests : PlayFixture
{
    /// <summary>
    /// One frame at 60 frames a second, about 16.7 ms; it is the bound on the drift allowed between
    /// ball and music.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Patterns of every kind, fences and a trampoline: a small level a person could play.</summary>
    private Scripts.LevelAssets.LevelData MixedSong(int beats = 72) => Song(beats, new (int, string?)[]
        {
            (4, "StrictlyForward"), (5, null), (6, null), (7, null),
            (9, "ChessNotes"), (10, null), (11, null), (12, null),
            (14, "Fence"), (16, "OneFakeNotes"), (17, null), (18, null),
            (20, "GrowPositionX"), (21, null), (22, null), (23, null), (24, null),
            (27, "SetTrampoline"),
            (36, "TwoFakeNotes"), (37, null), (38, null),
            (40, "FenceRandom"), (42, "RandomAllRangeX"), (43, null), (44, null), (45, null),
            (48, "MoveOnXAxis"), (49, null), (50, null),
            (53, "Fence"), (55, "StrictlyForward"), (56, null), (57, null), (58, null), (59, null), (60, null),
        });

    private AutoplayBot AttachBot()
    {
        var bot = new AutoplayBot(new ScriptTouchDriver(Script));
        // The bot acts before the frame runs, so its touch is already in the script when the frame
        // reads input. A second call in one test would put two bots on the same script.
        Host.BeforeFrame += bot.BeforeFrame;
        return bot;
    }

    /// <summary>Largest gap between the ball's place on the road, as song time, and the music's position, over frames in play.</summary>
    private sealed class DriftProbe
    {
        public double Max;
        public int Samples;

        public void Measure()
        {
            // Frames outside play, such as those between the loss and the continue, are left out
            // of the measure.
            if (GameStateManager.CurrentState != GameState.Game) return;
            // Percent is used as a fraction of the road, so 0.5 of a 60 s song gives 30 s, which
            // can be compared directly with the playback position.
            var road = Follower.Percent * Get<LevelDataManager>().Duration;
            Max = Math.Max(Max, Math.Abs(road - Music.PlaybackSeconds));
            Samples++;
        }
    }

    [Fact]
    public void The_bot_plays_a_mixed_level_to_the_end_and_collects_its_balls()
    {
        var song = MixedSong();
        AttachBot();
        LoadLevel(song);
        // Waiting for either ending lets a loss stop the wait, and the next assertion then reports
        // it.
        Until(() => GameStateManager.CurrentState is GameState.LevelComplete or GameState.LevelFailed, 60 * 60);
        Assert.Equal(GameState.LevelComplete, GameStateManager.CurrentState);
        Assert.True(ScoreManager.Score >= 100, $"score {ScoreManager.Score}");
    }

    [Fact]
    public void The_finish_completes_once_runs_the_box_on_and_leaves_the_camera_behind()
    {
        AttachBot();
        LoadLevel(Song(24));
        Until(() => GameStateManager.CurrentState == GameState.LevelComplete, 60 * 30);
        Assert.Single(States, s => s == GameState.LevelComplete);
        var camera = Camera.Transform;
        Assert.Null(camera.Parent);
        var cameraAt = camera.Position;
        var boxAt = Box.Transform.Position;
        var fireworks = World.Current.Scenes.FindObjectsOfType<FireWorksController>().Single().GetComponent<ParticleSystem>()!;
        Assert.True(fireworks.IsPlaying);

        // Half a second at the finish speed is 15 units and one frame is 0.5 unit, so the range
        // below allows two frames short and one over.
        Seconds(0.5);
        Assert.Equal(cameraAt, camera.Position);
        // The finish stretch is run at 30 units a second.
        Assert.InRange(System.Numerics.Vector3.Distance(Box.Transform.Position, boxAt), 14f, 15.5f);
        // A value strictly between gone and solid shows a gradual fade; two seconds later it must
        // have reached zero.
        Assert.InRange(Player.Opacity, 0.3f, 0.95f);
        Seconds(2);
        Assert.Equal(0f, Player.Opacity);
        Assert.False(Get<TrailController>().GameObject.ActiveSelf);
        Assert.Single(States, s => s == GameState.LevelComplete);
    }

    [Fact]
    public void The_ball_keeps_time_with_the_music_within_a_frame_over_a_level_with_a_loss_and_a_continue()
    {
        // Held in the middle, the ball loses on the first ball after the fence; after the continue the bot plays on.
        LoadLevel(Song(64, new (int, string?)[] { (6, "FenceRandom") }
            .Concat(Pattern("GrowPositionX", 10, 20)).Append((26, "SetTrampoline")).Concat(Pattern("ChessNotes", 40, 56))));
        var probe = new DriftProbe();
        Host.AfterFrame += probe.Measure;
        StartRun();
        Until(() => GameStateManager.CurrentState == GameState.LevelFailed, 60 * 20);
        Lift();
        Seconds(1);
        LevelManager.Continue();
        // The bot joins only after the continue, since steering earlier could avoid the loss this
        // test needs.
        AttachBot();
        Until(() => GameStateManager.CurrentState is GameState.LevelComplete, 60 * 60);

        Assert.Single(States, s => s == GameState.LevelFailed);
        // Max starts at 0, so without any samples the drift check would pass; 1,500 frames are 25
        // s of play at 60 a second.
        Assert.True(probe.Samples > 60 * 25, $"{probe.Samples} frames measured");
        Assert.True(probe.Max < Frame, $"drift {probe.Max * 1000:0.000} ms");
        Console.WriteLine($"Headless drift over the level: {probe.Max * 1e6:0.###} µs in {probe.Samples} frames");
    }
}
