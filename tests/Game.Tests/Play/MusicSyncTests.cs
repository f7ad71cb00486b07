using Chordway.Engine.Music;
using Chordway.Engine.Testing;
using Scripts.Game.Autoplay;
using Scripts.Game.Managers;
using Scripts.UI.Pause;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Chordway.Tests.Game.Play;

/// <summary>
/// Whole levels heard through pretend devices that report their position coarsely, in bunches, late or with a
/// stall: the ball must stay with what sounds, through a loss, a continue and a pause.
/// </summary>
public sealed class MusicSyncTests : PlayFixture
{
    /// <summary>One mixer period of 512 samples.</summary>
    private const double Period = 512.0 / Rate;

    private FakeMusicStream? _stream;

    private static FakeMusicStream Device(string kind, double length) => kind switch
    {
        "coarse" => new FakeMusicStream(length) { Step = Period },
        "bunched" => new FakeMusicStream(length, seed: 9) { Step = Period / 2, MaxBunch = 4 },
        "late" => new FakeMusicStream(length) { Step = Period, StartDelay = 0.15 },
        "stall" => new FakeMusicStream(length) { Step = Period, Stall = (12.0, 0.2) },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Gaps between the ball's place on the road, as song time, and what sounds, over frames in play: in the first
    /// tenth of a second the song sounds again (after a start, a continue or a pause: the clock is still learning when
    /// the stream's steps happen), while the device stalls and a moment after, and else.
    /// </summary>
    private sealed class GapProbe(Func<FakeMusicStream?> stream)
    {
        public readonly List<double> Onset = new(), Stalled = new(), Steady = new();

        public void Measure()
        {
            if (GameStateManager.CurrentState != GameState.Game || stream() is not { IsPlaying: true } s) return;
            var gap = Math.Abs(Follower.Percent * Get<LevelDataManager>().Duration - s.Heard);
            var list = s.SoundingFor < 0.1 ? Onset : s.InStall(after: 0.1) ? Stalled : Steady;
            list.Add(gap);
        }

        public static double Percentile(List<double> gaps, double p) => gaps.Order().ElementAt((int)Math.Ceiling(p * gaps.Count) - 1);
    }

    [Theory]
    [InlineData("coarse")]
    [InlineData("bunched")]
    [InlineData("late")]
    [InlineData("stall")]
    public void The_ball_stays_with_what_sounds_through_a_loss_a_continue_and_a_pause(string kind)
    {
        MusicPlayer.StreamFactory = timing => _stream = Device(kind, timing.SourceClip.Length);
        LoadLevel(Song(64, new (int, string?)[] { (6, "FenceRandom") }
            .Concat(Pattern("GrowPositionX", 10, 20)).Append((26, "SetTrampoline")).Concat(Pattern("ChessNotes", 40, 56))));
        var probe = new GapProbe(() => _stream);
        Host.AfterFrame += probe.Measure;
        // Held in the middle, the ball loses on the first ball after the fence; after the continue the bot plays on.
        StartRun();
        Until(() => GameStateManager.CurrentState == GameState.LevelFailed, 60 * 20);
        Lift();
        Seconds(1);
        var startsBeforeContinue = _stream!.Starts;
        LevelManager.Continue();
        var bot = new AutoplayBot(new ScriptTouchDriver(Script));
        Host.BeforeFrame += bot.BeforeFrame;
        // Later the player pauses for a second and resumes; the count-in leads back into play.
        Until(() => Music.PlaybackSeconds > 18, 60 * 30);
        var pause = PauseController.Current!;
        pause.Pause();
        Assert.Equal(PauseController.Phase.Paused, pause.State);
        Frames(60);
        pause.Resume();
        Until(() => pause.State == PauseController.Phase.Running, 60 * 10);
        Until(() => GameStateManager.CurrentState is GameState.LevelComplete, 60 * 60);

        Assert.Single(States, s => s == GameState.LevelFailed);
        Assert.Equal(startsBeforeContinue + 2, _stream.Starts);
        Assert.True(probe.Steady.Count > 60 * 25, $"{probe.Steady.Count} frames measured");
        var played = probe.Steady.Concat(probe.Onset).ToList();
        Console.WriteLine($"{kind}: ball vs heard p50 {GapProbe.Percentile(played, 0.5) * 1000:0.000} ms, p99 {GapProbe.Percentile(played, 0.99) * 1000:0.000} ms,"
            + $" steady max {probe.Steady.Max() * 1000:0.000} ms, onset max {probe.Onset.DefaultIfEmpty().Max() * 1000:0.000} ms,"
            + $" stall max {probe.Stalled.DefaultIfEmpty().Max() * 1000:0.000} ms");
        Assert.True(probe.Steady.Max() < 0.005, $"largest gap {probe.Steady.Max() * 1000:0.000} ms");
        Assert.True(GapProbe.Percentile(played, 0.99) < 0.003, $"p99 {GapProbe.Percentile(played, 0.99) * 1000:0.000} ms");
        // Where the stream cannot tell yet (the first step after a start, a stall that has just begun) the ball is
        // off by at most one bunch of steps, and runs ahead of a stalled song no farther than the clock's lead.
        Assert.All(probe.Onset, g => Assert.True(g < Period * 4, $"onset gap {g * 1000:0.000} ms"));
        Assert.All(probe.Stalled, g => Assert.True(g < SongClock.MaxLead, $"stall gap {g * 1000:0.000} ms"));
        Assert.Equal(kind == "stall", probe.Stalled.Count > 0);
    }
}
