/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them. A and B
 * make linear tweens on the fields _a and _b, Run advances the fixture in fixed steps, and the
 * tests compare the fields with values worked out by hand. Tweens move while frames run, except
 * that killing a sequence with complete set writes the end values at once. xUnit creates a new
 * instance for each test, so both fields start at zero.
 */
using Chordway.Engine.Testing;
using Chordway.Engine.Tweening;

namespace Chordway.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// A sixteenth is exact in binary, so times such as 0.25 add up without rounding error and some
    /// checks can do without a tolerance.
    /// </summary>
    private const float Step = 1f / 16f;
    private const float Tolerance = 1e-4f;
    private readonly EngineFixture _fx = new(Step);
    private float _a;
    private float _b;

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Turns seconds into whole frames: 0.25 s is 4 frames. Times that aren't multiples of Step
    /// would be rounded.
    /// </summary>
    private void Run(float seconds) => _fx.Frames((int)Math.Round(seconds / Step));

    /// <summary>
    /// The start value is read through the getter when the tween begins to play, so a later step
    /// carries on from where an earlier one left the field.
    /// </summary>
    private Tween A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private Tween B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appended_steps_play_one_after_another_and_joined_ones_together()
    {
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(A(1f, 1f).SetRelative())
            .Join(B(2f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback at a={_a} b={_b}"))
            .Append(A(-1f, 1f).SetRelative()); // starts from where the first move ended
        sequence.OnComplete(() => log.Add("complete"));
        // The joined tween runs inside the first one and adds nothing: 1 + 0.5 + 1 = 2.5. The
        // callback takes no time.
        Assert.Equal(2.5f, sequence.Duration);

        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance);
        Assert.Equal(2f, _b, Tolerance);
        Run(1f);
        Assert.Equal(1f, _a, Tolerance);
        Assert.Equal(["callback at a=1 b=2"], log);
        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance);
        Run(0.5f);
        Assert.Equal(0f, _a, Tolerance);
        Assert.Equal(["callback at a=1 b=2", "complete"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Inserted_steps_and_delays_of_nested_tweens_place_them_on_the_timeline()
    {
        var sequence = Tweens.Sequence()
            .Insert(0.5f, A(1f, 0.5f))
            .Insert(0f, B(1f, 0.5f).SetDelay(0.25f));
        // The first tween ends at 0.5 + 0.5 = 1, the second at 0.25 + 0.5 = 0.75 because its delay
        // counts, and the later end sets the duration.
        Assert.Equal(1f, sequence.Duration);
        Run(0.25f);
        Assert.Equal(0f, _a);
        Assert.Equal(0f, _b);
        Run(0.25f);
        Assert.Equal(0.5f, _b, Tolerance);
        Run(0.25f);
        Assert.Equal(0.5f, _a, Tolerance);
        Assert.Equal(1f, _b, Tolerance);
    }

    [Fact]
    public void Restart_loops_replay_nested_tweens_and_callbacks_every_loop()
    {
        var calls = 0;
        var steps = 0;
        Tweens.Sequence()
            .Append(A(1f, 0.5f))
            .AppendCallback(() => calls++)
            .Append(A(3f, 0.5f))
            .SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++);

        Run(1.25f);
        Assert.Equal(0.5f, _a, Tolerance); // second loop, half-way through the first step again
        Assert.Equal(1, calls);
        // At 1.75 s the second step of the second loop is halfway from 1 to 3.
        Run(0.5f);
        Assert.Equal(2f, _a, Tolerance);
        Assert.Equal(2, calls);
        Run(1.25f);
        Assert.Equal(3f, _a, Tolerance);
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Yoyo_sequence_plays_its_steps_backwards_on_odd_loops()
    {
        Tweens.Sequence().Append(A(1f, 0.5f)).Append(B(1f, 0.5f)).SetLoops(-1, LoopType.Yoyo);
        Run(0.75f);
        Assert.Equal((1f, 0.5f), (_a, _b));
        // At 1.25 s the second loop is 0.25 s in and runs backwards, so it stands where the first
        // loop was at 0.75 s.
        Run(0.5f);
        Assert.Equal(1f, _a, Tolerance);
        Assert.Equal(0.5f, _b, Tolerance);
        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance);
        Assert.Equal(0f, _b, Tolerance);
        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance); // forward again
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_completing_it_finishes_them()
    {
        var nested = A(1f, 1f);
        var first = Tweens.Sequence().Append(nested);
        Run(0.5f);
        first.Kill();
        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance);
        // Killing the sequence ends the tweens it owns as well.
        Assert.False(nested.IsActive);

        var called = 0;
        var second = Tweens.Sequence().Append(B(4f, 1f)).AppendCallback(() => called++).Append(B(8f, 1f));
        Run(0.25f);
        // Completing jumps through the remaining steps in order, so the callback between the two
        // tweens still runs and the field ends at 8.
        second.Kill(complete: true);
        Assert.Equal(8f, _b);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Only_fresh_finite_tweens_can_be_added_before_the_sequence_starts()
    {
        var started = A(1f, 1f);
        Run(0.25f);

        var sequence = Tweens.Sequence();
        // An endless tween has no end after which a next step could be placed.
        Assert.Throws<ArgumentException>(() => sequence.Append(A(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(started));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        var owned = B(1f, 1f);
        sequence.Append(owned);
        // A tween belongs to one sequence at most, so adding it to a second one is refused.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(owned));
        // Once frames have run, the sequence has started and its timeline is closed to new steps.
        Run(0.25f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_frame()
    {
        var completed = 0;
        var sequence = Tweens.Sequence().OnComplete(() => completed++);
        _fx.Frames(1);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Nested_tweens_are_driven_by_the_sequence_only()
    {
        var nested = A(1f, 1f);
        var sequence = Tweens.Sequence().Append(nested).Pause();
        // Has no effect: the nested tween waits for its sequence, which is paused.
        nested.Play();
        Run(0.5f);
        Assert.Equal(0f, _a);
        Assert.Equal(0, Tweens.TotalPlaying);
        sequence.Play();
        // The sequence counts as one playing tween, and the tween inside it isn't counted.
        Assert.Equal(1, Tweens.TotalPlaying);
        Run(0.5f);
        Assert.Equal(0.5f, _a, Tolerance);
    }
}
