/*
 * Pins down the rules of the tween engine: when time starts to count, how loops and easing shape
 * the value, which callbacks fire and how often, and what killing, pausing and restarting leave
 * behind. Most tests tween the _value field through Linear, advance frames with Run, and then
 * check the value next to callback counters. Tweens are registered in the static Tweens class, so
 * counts such as TotalPlaying cover whatever is alive in the current world. A new fixture per test
 * instance keeps those counts separate.
 */
using Chordway.Engine.Testing;
using Chordway.Engine.Tweening;

namespace Chordway.Engine.Tests.Tweening;

/// <summary>Float tweens stepped by the headless host with a step that is exact in binary (1/16 s).</summary>
public sealed class TweenTests : IDisposable
{
    private const float Step = 1f / 16f;
    private const float Tolerance = 1e-4f;
    private readonly EngineFixture _fx = new(Step);
    /// <summary>
    /// Read and written by the tweens that Linear makes. Tests also assign it directly, before or
    /// during a tween, to find out when the start value is read.
    /// </summary>
    private float _value;

    public void Dispose() => _fx.Dispose();

    private void Run(float seconds) => _fx.Frames((int)Math.Round(seconds / Step));

    /// <summary>
    /// The start is passed as a getter, not as a number, so the tween can read it late. Linear
    /// easing keeps expected values simple: start + (end - start) × elapsed / duration.
    /// </summary>
    private Tween Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Goes_from_the_start_value_to_the_end_value_over_its_duration()
    {
        _value = 2f;
        var completed = 0;
        var tween = Linear(6f, 1f).OnComplete(() => completed++);

        Run(0.5f);
        Assert.Equal(4f, _value, Tolerance);
        Assert.Equal(0.5f, tween.Elapsed, Tolerance);
        Assert.True(tween.IsPlaying);

        Run(0.5f);
        // Compared without a tolerance: the last step has to land on the end value itself, not
        // merely close to it.
        Assert.Equal(6f, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Runs on past the end to show that a finished tween is no longer stepped and does not
        // report completion again.
        Run(0.5f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_a_curve_can_stand_in_for_the_ease()
    {
        var eased = Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, eased.Ease);
        Run(0.5f);
        // OutQuad is 1 - (1 - t)², so at t = 0.5 the value is 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, _value, Tolerance);

        // A designer curve keyed over 0…2 is stretched over the tween: half-way in the tween is t = 1 on the curve.
        float other = 0f;
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.8f), new Keyframe(2f, 1f));
        Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(curve);
        Run(0.5f);
        // The curve's key at t = 1 holds 0.8, and 0.8 of the way from 0 to 10 is 8.
        Assert.Equal(8f, other, Tolerance);
    }

    [Fact]
    public void A_tween_starts_counting_on_the_frame_after_it_was_created()
    {
        // Lasts a single frame, so its completion creates the second tween while the engine is
        // still stepping tweens.
        var first = Linear(1f, Step);
        Tween? second = null;
        first.OnComplete(() => second = Tweens.To(() => 0f, _ => { }, 1f, 1f));

        Assert.Equal(0f, first.Elapsed);
        _fx.Frames(1);
        Assert.NotNull(second);
        // The new tween must not be stepped in the frame that made it, otherwise it would already
        // show 1/16 here.
        Assert.Equal(0f, second!.Elapsed);
        _fx.Frames(1);
        Assert.Equal(Step, second.Elapsed, Tolerance);
    }

    [Fact]
    public void A_tween_created_in_a_behaviour_update_waits_for_the_next_frame()
    {
        var go = new GameObject("maker");
        var maker = go.AddComponent<TweenMaker>();
        _fx.Frames(1);
        Assert.NotNull(maker.Made);
        Assert.Equal(0f, maker.Made!.Elapsed);
        _fx.Frames(1);
        Assert.Equal(Step, maker.Made.Elapsed, Tolerance);
    }

    private sealed class TweenMaker : Behaviour
    {
        public Tween? Made;

        /// <summary>
        /// The null check makes the tween in the first Update only. A new one per frame would keep
        /// Elapsed at 0 and break the second check.
        /// </summary>
        protected override void Update() => Made ??= Tweens.To(() => 0f, _ => { }, 1f, 1f);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        _value = 0f;
        var started = 0;
        var tween = Linear(20f, 1f).SetDelay(0.5f).OnStart(() => started++);

        Run(0.25f);
        _value = 10f; // changed while waiting: the tween must start from here
        Run(0.25f);
        Assert.Equal(10f, _value);
        Assert.True(tween.IsPlaying);
        // Elapsed leaves the delay out: after 8 frames of waiting the tween has started, but has
        // counted no time yet.
        Assert.Equal(0f, tween.Elapsed);

        Run(0.5f);
        // Half-way from 10, the value found when the delay ended, to 20. A start read at creation
        // would have given 10 here.
        Assert.Equal(15f, _value, Tolerance);
        Assert.Equal(1, started);
        Run(0.5f);
        Assert.Equal(20f, _value);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        _value = 0f;
        var steps = 0;
        var completed = 0;
        var tween = Linear(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed++);

        var seen = new List<float>();
        // Sixteen quarter seconds cover four loops of one second, two forward and two back, which
        // explains the four step callbacks.
        for (var i = 0; i < 16; i++)
        {
            Run(0.25f);
            seen.Add(_value);
        }
        float[] expected = [0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f];
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], Tolerance);
        Assert.Equal(4, steps);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
        // Endless loops have no finite length, so code that does arithmetic with TotalDuration has
        // to expect infinity.
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);
    }

    /// <summary>
    /// Loops last one second, so a probe at 1.25 s is a quarter into the second loop. Restart
    /// begins again and shows 0.25, Yoyo runs back and shows 0.75. Incremental adds each loop to
    /// the last: 1.5 at 1.5 s and 3 after three loops. Two Yoyo loops end back at 0, three end at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 1.5f, 3f)]
    public void Finite_loops_play_each_loop_and_end_on_the_last_loops_end(LoopType type, int loops, float probeAt, float probeValue, float endValue)
    {
        _value = 0f;
        var steps = 0;
        var completed = 0;
        var tween = Linear(1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completed++);

        Run(probeAt);
        Assert.Equal(probeValue, _value, Tolerance);
        // The cast drops the fraction, which leaves the whole loops finished by then: 1.25 and 1.5
        // both give 1.
        Assert.Equal((int)probeAt, tween.CompletedLoops);

        // Plays exactly the rest. For 3 loops probed at 1.25 s that is 28 frames after the first
        // 20, 48 in all.
        Run(loops - probeAt);
        Assert.Equal(endValue, _value, Tolerance);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(loops, tween.TotalDuration);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing()
    {
        var completed = 0;
        var killed = 0;
        var tween = Linear(1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Run(0.5f);

        tween.Kill();
        // Long enough to have finished the tween, so a value still at 0.5 shows that it is no
        // longer stepped.
        Run(1f);
        Assert.Equal(0.5f, _value, Tolerance);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Kill(complete: true); // a dead tween stays dead
        Assert.Equal(0.5f, _value, Tolerance);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_value_and_fires_complete_once()
    {
        var order = new List<string>();
        var tween = Linear(1f, 1f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => order.Add("step")).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        Run(0.25f);

        tween.Kill(complete: true);
        // An odd number of Yoyo loops finishes on the far end, so the jump goes to 1; with two
        // loops it would go to 0.
        Assert.Equal(1f, _value);
        // Killed during the first loop, yet all three loops report their step, before the single
        // complete and the final kill. Listeners can rely on that order.
        Assert.Equal(["step", "step", "step", "complete", "kill"], order);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_tween_that_has_not_started_reads_its_start_and_lands_on_the_end()
    {
        _value = 3f;
        var started = 0;
        var completed = 0;
        var tween = Linear(5f, 1f).SetRelative().SetDelay(2f).OnStart(() => started++).OnComplete(() => completed++);

        // Skips the two seconds of delay. The start has not been read yet, so Complete has to read
        // it first (3) and then add the relative 5 to reach 8. OnStart still fires, once.
        tween.Complete();
        Assert.Equal(8f, _value);
        Assert.Equal(1, started);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_an_endless_tween_changes_nothing_and_kill_with_complete_only_stops_it()
    {
        var completed = 0;
        var tween = Linear(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        Run(1.25f);
        Assert.Equal(0.75f, _value, Tolerance);

        // An endless tween has no final value to jump to, so Complete leaves it running where it
        // is.
        tween.Complete();
        Assert.True(tween.IsActive);
        Assert.Equal(0.75f, _value, Tolerance);

        _value = 0f; // the game zeroes the scale, then kills the pulse "completing" it: the zero must stay
        tween.Kill(complete: true);
        // The frames after the kill would overwrite the zero if the tween were still being
        // stepped.
        Run(0.5f);
        Assert.Equal(0f, _value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_from_there()
    {
        var completed = 0;
        var tween = Linear(1f, 1f).OnComplete(() => completed++);
        Run(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        // Twice the tween's whole duration passes, yet neither the value nor Elapsed may move
        // while it is paused.
        Run(2f);
        Assert.Equal(0.25f, _value, Tolerance);
        Assert.Equal(0.25f, tween.Elapsed, Tolerance);

        tween.Play();
        Run(0.5f);
        Assert.Equal(0.75f, _value, Tolerance);
        // Completes after 0.25 + 0.5 + 0.25 s of playing time; the two paused seconds do not
        // count.
        Run(0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_created_paused_reads_its_start_only_once_played()
    {
        _value = 0f;
        var tween = Linear(-4f, 2f).SetRelative().Pause();
        Run(1f);
        // Changed while the tween is still paused. Half of -4 added to 10 gives 8; a start read at
        // creation would have led to -2.
        _value = 10f;
        Assert.False(tween.HasStarted);

        tween.Play();
        Run(1f);
        Assert.Equal(8f, _value, Tolerance);
    }

    [Fact]
    public void Restart_puts_the_start_value_back_and_plays_the_whole_duration_again()
    {
        _value = 0f;
        var started = 0;
        var completed = 0;
        var tween = Linear(1f, 1f).OnStart(() => started++).OnComplete(() => completed++);
        Run(0.75f);
        tween.Pause();

        // Acts at once, before another frame runs: the start value is written back and the paused
        // tween plays again.
        tween.Restart();
        Assert.Equal(0f, _value);
        Assert.True(tween.IsPlaying);
        Run(0.75f);
        Assert.Equal(0.75f, _value, Tolerance);
        Assert.Equal(0, completed);
        Run(0.25f);
        Assert.Equal(1, completed);
        // OnStart belongs to the first start only, so a restart does not repeat it.
        Assert.Equal(1, started);
    }

    [Fact]
    public void Restarting_from_its_own_on_complete_plays_the_tween_again()
    {
        var rounds = 0;
        // Declared before it is assigned because the callback refers to the tween it is attached
        // to.
        Tween? tween = null;
        tween = Linear(1f, 0.5f).OnComplete(() =>
        {
            // Restarting here has to win over the ending already in progress, or the tween would
            // be removed once the callback returns. The counter stops it after two rounds.
            if (++rounds < 2) tween!.Restart();
        });
        Run(0.5f);
        Assert.True(tween.IsActive);
        // The finishing step had written 1, so the 0 shows that Restart put the start value back
        // afterwards.
        Assert.Equal(0f, _value);
        Run(0.25f);
        Assert.Equal(0.5f, _value, Tolerance);
        Run(0.25f);
        Assert.Equal(2, rounds);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_only()
    {
        float scaled = 0f, independent = 0f;
        var fired = 0;
        var scaledTween = Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow unscaled time, so a time scale of 0 does not hold
        // it.
        var independentTween = Tweens.To(() => independent, v => independent = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // A delayed call ignores the time scale without being asked to, so it still fires in a
        // game paused through TimeScale.
        var call = Tweens.DelayedCall(0.5f, () => fired++);
        Assert.True(call.IsIndependentUpdate);
        Assert.False(scaledTween.IsIndependentUpdate);

        Time.TimeScale = 0f;
        Run(0.75f);
        Assert.Equal(0f, scaled);
        Assert.True(scaledTween.IsPlaying);
        Assert.Equal(0.75f, independent, Tolerance);
        Assert.Equal(1, fired);

        Time.TimeScale = 0.5f;
        // Half a second at half speed adds 0.25 to the scaled tween. The independent one has had
        // 0.75 + 0.5 s by now, more than its duration, and is finished.
        Run(0.5f);
        Assert.Equal(0.25f, scaled, Tolerance);
        Assert.False(independentTween.IsActive);
    }

    [Fact]
    public void OnUpdate_runs_once_per_frame_while_playing()
    {
        var updates = 0;
        var frames = 0;
        var frameAtLastUpdate = -1;
        Linear(1f, 1f).SetDelay(0.25f).OnUpdate(() =>
        {
            updates++;
            // The total alone could hide two updates in one frame and none in another, so the
            // frame number is compared as well.
            Assert.NotEqual(frameAtLastUpdate, Time.FrameCount);
            frameAtLastUpdate = Time.FrameCount;
        });
        // The wait of a delayed call counts as playing time, unlike SetDelay: its OnUpdate runs in
        // all 32 frames of the two seconds.
        var unrelated = Tweens.DelayedCall(10f, () => { }).OnUpdate(() => frames++);

        Run(2f);
        // None during the delay; then one per frame from the frame that ends it (showing the start value)
        // through the 16 frames of the second.
        Assert.Equal(17, updates);
        Assert.Equal(32, frames);
        unrelated.Kill();
    }

    [Fact]
    public void Zero_duration_and_zero_delay_calls_finish_on_the_next_frame_update()
    {
        var fired = 0;
        Tweens.DelayedCall(0f, () => fired++);
        // Endless loops of zero length could never be played out. The tween has to write its end
        // value once and finish.
        var instant = Linear(7f, 0f).SetLoops(-1, LoopType.Yoyo);
        // Even with nothing to wait for, neither the callback nor the setter runs inside the
        // creating call; both wait for the frame.
        Assert.Equal(0, fired);
        Assert.Equal(0f, _value);

        _fx.Frames(1);
        Assert.Equal(1, fired);
        Assert.Equal(7f, _value);
        Assert.False(instant.IsActive);
    }

    [Fact]
    public void Killing_a_delayed_call_cancels_it_and_kill_with_complete_runs_it_now()
    {
        var fired = new List<string>();
        var cancelled = Tweens.DelayedCall(0.5f, () => fired.Add("cancelled"));
        var hurried = Tweens.DelayedCall(0.5f, () => fired.Add("hurried"));

        cancelled.Kill();
        hurried.Kill(complete: true);
        // Checked before any frame runs: completing by hand calls the callback before Kill
        // returns.
        Assert.Equal(["hurried"], fired);
        // Runs past the original due time to show that the cancelled call stays silent and the
        // hurried one does not fire again.
        Run(1f);
        Assert.Equal(["hurried"], fired);
    }

    [Fact]
    public void Killing_from_inside_on_complete_is_safe()
    {
        float other = 0f;
        var otherKilled = 0;
        var otherTween = Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => otherKilled++);
        var completes = 0;
        var kills = 0;
        Tween? self = null;
        self = Linear(1f, 0.5f)
            .OnComplete(() =>
            {
                completes++;
                // Without a guard against re-entry, completing itself here would call this same
                // callback again without end.
                self!.Kill(complete: true); // itself, already ending
                Tweens.KillAll(complete: false); // everything, this one included
            })
            .OnKill(() => kills++);

        Run(0.5f);
        Assert.Equal(1, completes);
        // The tween is ended three ways at once, by its own finish, by Kill and by KillAll, yet
        // OnKill may fire only once.
        Assert.Equal(1, kills);
        Assert.Equal(1, otherKilled);
        // Remembers where KillAll stopped the other tween, so the next frames can show that it no
        // longer moves.
        var frozen = other;
        Run(0.5f);
        Assert.Equal(frozen, other);
        Assert.False(otherTween.IsActive);
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Fact]
    public void A_tween_killing_one_stepped_earlier_or_later_in_the_same_frame_stops_it()
    {
        float early = 0f, late = 0f;
        var earlyTween = Tweens.To(() => early, v => early = v, 1f, 1f).SetEase(Ease.Linear);
        // Created after the killer on purpose, since tweens are stepped in order of creation. The
        // variable has to exist earlier because the killer's callback captures it.
        Tween? lateTween = null;
        var killer = Linear(1f, 0.25f).OnComplete(() =>
        {
            earlyTween.Kill();
            lateTween!.Kill();
        });
        lateTween = Tweens.To(() => late, v => late = v, 1f, 1f).SetEase(Ease.Linear);

        Run(0.25f);
        Assert.False(killer.IsActive);
        // In the fourth frame the early tween steps first and reaches 4/16. The killer then
        // completes, so the late one never gets that step and stays at 3/16.
        Assert.Equal(0.25f, early, Tolerance);
        Assert.Equal(0.1875f, late, Tolerance); // killed before its step in that frame
        Run(0.25f);
        Assert.Equal(0.25f, early, Tolerance);
        Assert.Equal(0.1875f, late, Tolerance);
    }

    [Fact]
    public void Kill_by_target_reaches_only_that_targets_tweens()
    {
        var target = new object();
        float a = 0f, b = 0f, c = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(target);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(target);
        // Has a target object of its own, so killing by the shared target must pass it by.
        var untouched = Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(new object());
        Run(0.25f);
        Assert.True(Tweens.IsTweening(target));
        Assert.Equal(3, Tweens.TotalPlaying);

        // Returns how many tweens it ended, and completes them: both values jump from a quarter to
        // 1.
        Assert.Equal(2, Tweens.Kill(target, complete: true));
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(0, Tweens.Kill(target));
        Assert.True(untouched.IsActive);
        Assert.Equal(1, Tweens.TotalPlaying);
        // Pausing takes the tween out of TotalPlaying although it remains active, so a count of 0
        // does not mean that no tweens exist.
        untouched.Pause();
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Fact]
    public void World_reset_ends_every_tween_without_callbacks()
    {
        var callbacks = 0;
        // Both callbacks raise the same counter, so a final 0 rules out completion and kill alike.
        var old = Linear(1f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        Run(0.5f);

        // Creating a second fixture replaces the world while the old tween is half-way. The old
        // tween has to end silently, and the new world has to run its own tweens normally.
        using (var fresh = new EngineFixture(Step))
        {
            Assert.False(old.IsActive);
            Assert.Equal(0, Tweens.TotalPlaying);
            float value = 0f;
            var next = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
            fresh.Frames(8);
            Assert.Equal(1f, value);
            Assert.False(next.IsActive);
        }
        Assert.Equal(0.5f, _value, Tolerance);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Fade_keeps_alpha_within_zero_and_one_under_an_overshooting_ease()
    {
        var alpha = 0f;
        var seen = new List<float>();
        Tweens.Fade(() => alpha, a => { alpha = a; seen.Add(a); }, 1f, 1f).SetEase(Ease.OutBack);
        Run(1f);
        Assert.Equal(1f, alpha);
        // Leaves out the last write, which is 1 in any case. An earlier 1 can then only come from
        // clamping the overshoot.
        Assert.Contains(1f, seen.Take(seen.Count - 1)); // held at 1 while the ease overshoots
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
    }

    [Fact]
    public void Colour_and_vector_tweens_interpolate_every_component()
    {
        var colour = new Color(0f, 0f, 0f, 0f);
        var v2 = System.Numerics.Vector2.Zero;
        // The components have different ends, so mixing up two colour channels would show:
        // half-way they are 0.5, 0.25 and 0.125. Alpha is tweened too.
        Tweens.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new System.Numerics.Vector2(4f, -2f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(0.5f, colour.R, Tolerance);
        Assert.Equal(0.25f, colour.G, Tolerance);
        Assert.Equal(0.125f, colour.B, Tolerance);
        Assert.Equal(0.5f, colour.A, Tolerance);
        Assert.Equal(2f, v2.X, Tolerance);
        Assert.Equal(-1f, v2.Y, Tolerance);
    }
}
