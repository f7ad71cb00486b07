using Chordway.Engine.Music;

namespace Chordway.Engine.Tests.Music;

public sealed class SongClockTests
{
    private const double Frame = 1.0 / 60.0;
    private const double Step = 512.0 / 44100.0;

    /// <summary>Runs a clock for <paramref name="frames"/> frames against a stream whose mixer is at <paramref name="mixer"/>(t), read in steps.</summary>
    private static List<(double Clock, double Audible)> Run(SongClock clock, int frames, Func<double, double> mixer, double latency = 0.02, double from = 1.0)
    {
        var seen = new List<(double, double)>();
        for (var i = 1; i <= frames; i++)
        {
            var now = from + i * Frame;
            var report = Math.Floor(mixer(now) / Step) * Step;
            clock.Advance(report, now, latency);
            seen.Add((clock.Position, Math.Max(0, mixer(now) - latency)));
        }
        return seen;
    }

    [Fact]
    public void Between_coarse_steps_the_clock_runs_with_what_sounds_minus_the_latency()
    {
        var clock = new SongClock();
        clock.Start(0, 0, 1.0);
        var seen = Run(clock, 600, t => t - 1.0);
        // After the first half second the clock is within a millisecond of what sounds.
        Assert.All(seen.Skip(30), s => Assert.InRange(s.Clock - s.Audible, -0.001, 0.001));
    }

    [Fact]
    public void The_clock_stands_until_the_stream_moves_and_never_runs_backwards_nor_follows_a_run_out_stream_to_zero()
    {
        var clock = new SongClock();
        clock.Start(5.0, 5.0, 1.0);
        // The device starts 0.2 s late.
        var late = Run(clock, 12, _ => 5.0);
        Assert.All(late, s => Assert.Equal(5.0, s.Clock));
        // Then it plays, and later its position goes back by half a second (a device that restarted its buffer).
        var played = Run(clock, 120, t => t < 1.5 ? 5.0 + t - 1.0 : 5.0 + t - 1.5, from: 1.0 + 12 * Frame);
        Assert.True(played[^1].Clock > 5.5);
        for (var i = 1; i < played.Count; i++) Assert.True(played[i].Clock >= played[i - 1].Clock, $"clock went back at frame {i}");
        // A stream that has run out reads 0: neither the clock nor what it takes for heard goes back there.
        var ranOut = Run(clock, 5, _ => 0, from: 1.0 + 132 * Frame);
        Assert.All(ranOut, s => Assert.Equal(played[^1].Clock, s.Clock));
        Assert.True(clock.Audible > 5.5, $"heard {clock.Audible}");
    }

    [Fact]
    public void A_jump_in_the_stream_is_taken_up_gradually_not_at_once()
    {
        var clock = new SongClock();
        clock.Start(0, 0, 1.0);
        Run(clock, 60, t => t - 1.0);
        // The song skips 40 ms ahead.
        var after = Run(clock, 60, t => t - 1.0 + 0.04, from: 1.0 + 60 * Frame);
        var steps = after.Zip(after.Skip(1), (a, b) => b.Clock - a.Clock).ToList();
        Assert.All(steps, d => Assert.InRange(d, 0, Frame + 0.04 * Frame / SongClock.SlewTime + 0.001));
        Assert.InRange(after[^1].Clock - after[^1].Audible, -0.002, 0.002);
    }
}
