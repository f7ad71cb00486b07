namespace Chordway.Engine.Tweening;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Back and forth: every odd loop plays the previous one in reverse.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// Handle of one running animation: a value, a delayed call or a <see cref="Sequence"/>, created through
/// <see cref="Tweens"/> or the transform helpers of <see cref="TransformTweens"/>, and stepped once per frame.
/// </summary>
/// <remarks>
/// <para>Life of a tween: created (it starts counting on the next frame update) → waiting out its delay → started
/// (start values are read, <see cref="OnStart"/>) → playing its loops (<see cref="OnUpdate"/> every step,
/// <see cref="OnStepComplete"/> after each loop) → complete (end value, <see cref="OnComplete"/>) → killed
/// (<see cref="OnKill"/>). A killed tween is inert for good: every method on it does nothing.</para>
/// <para>Setters are fluent and return the tween. Delay, loops, relative mode and the update clock are read when
/// the tween starts (after its delay) or, for a tween in a sequence, when it is added; the ease is read on every step.
/// Each callback setter replaces the callback set before.</para>
/// <para>Killing or completing any tween (this one included) from inside a callback is safe.</para>
/// </remarks>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private Ease _ease;
    private AnimationCurve? _curve;
    private double _position;
    private bool _paused;

    private protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _ease = Tweens.DefaultEase;
    }

    /// <summary>Seconds one loop lasts (delay not included).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first loop (not repeated between loops).</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops: 1 plays once, -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How loops after the first are played.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the end value is an offset from the value read at the start.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>True when the tween runs on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public bool IsIndependentUpdate { get; private set; }

    /// <summary>The object this tween animates (<see cref="Tweens.Kill(object, bool)"/> finds tweens by it).</summary>
    public object? Target { get; private set; }

    /// <summary>The named ease in use (ignored while a curve is set with <see cref="SetEase(AnimationCurve)"/>).</summary>
    public Ease Ease => _ease;

    /// <summary>False once the tween was killed or has completed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is active, not paused and not complete (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => IsActive && !_paused && !IsComplete;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the last loop has ended.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops fully played so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played after the delay, summed over all loops (0 while waiting, at most <see cref="TotalDuration"/>).</summary>
    public float Elapsed => (float)Math.Clamp(_position - Delay, 0.0, TotalDuration);

    /// <summary>Seconds all loops last together, delay not included; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>The sequence this tween was added to, which then drives it.</summary>
    public Sequence? Owner { get; internal set; }

    /// <summary>Frame in which the tween was created: the runner leaves it alone during that frame.</summary>
    internal int CreatedFrame { get; set; }

    /// <summary>Seconds from the delay's start to the end of the last loop (finite loops only).</summary>
    internal double Span => Delay + (double)Duration * Loops;

    /// <summary>Uses a named ease.</summary>
    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>
    /// Uses a designer curve as the ease: progress 0…1 is mapped onto the curve's keys, first to last, and the
    /// curve's value is the fraction of the change applied (so a curve from (0, 0) to (1, 1) is the usual shape).
    /// </summary>
    public Tween SetEase(AnimationCurve curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (negative counts as 0).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!HasStarted && !IsOwned) Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> loops (-1 or any negative: forever; 0 counts as 1) of the given type.
    /// An endless tween never completes: <see cref="Complete"/> leaves it alone and <see cref="Kill"/> only stops it.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (IsComplete || IsOwned) return this;
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Treats the end value as an offset from the value read at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (!HasStarted) IsRelative = relative;
        return this;
    }

    /// <summary>With true the tween runs on real time and keeps going while the time scale is 0; default: game time.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        IsIndependentUpdate = independentOfTimeScale;
        return this;
    }

    /// <summary>Tags the tween with the object it animates.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once, when the delay has passed and the start values were read.</summary>
    public Tween OnStart(Action action) { _onStart = action; return this; }

    /// <summary>Called after every step that changed the value, the last one included.</summary>
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }

    /// <summary>Called each time a loop ends, the last one included.</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete = action; return this; }

    /// <summary>Called once, when the last loop ends (or on <see cref="Complete"/>); never for endless loops.</summary>
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Called once when the tween dies: killed, or removed after completing.</summary>
    public Tween OnKill(Action action) { _onKill = action; return this; }

    /// <summary>Stops advancing; the value stays where it is.</summary>
    public Tween Pause()
    {
        if (!IsOwned) _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (!IsOwned) _paused = false;
        return this;
    }

    /// <summary>
    /// Rewinds to the start (the start value is put back at once if it was already read), waits the delay again and
    /// plays. Start values are not read again. Does nothing on a killed tween; called from the tween's own
    /// <see cref="OnComplete"/> it keeps the tween alive for another round.
    /// </summary>
    public Tween Restart()
    {
        if (!IsActive || IsOwned) return this;
        Rewind();
        _paused = false;
        return this;
    }

    /// <summary>
    /// Jumps to the end: starts the tween if needed, sets the final value, fires the remaining step completions and
    /// <see cref="OnComplete"/>, then kills it. Endless tweens have no end and are left unchanged.
    /// </summary>
    public Tween Complete()
    {
        if (!IsActive || IsComplete || Loops < 0 || IsOwned) return this;
        Render(Span);
        return this;
    }

    /// <summary>
    /// Kills the tween: it stops where it is and <see cref="OnKill"/> fires. With <paramref name="complete"/> it
    /// first jumps to its end value and fires <see cref="OnComplete"/> (not for endless loops, which only stop).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Owner is null) Complete();
        Die();
    }

    private bool IsOwned => Owner is not null;

    /// <summary>Advances a free-standing tween by one frame's seconds (the runner calls it).</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!IsPlaying || IsOwned) return;
        if (Target is EngineObject obj && obj.IsDestroyed)
        {
            // The animated object is gone: writing to it again would only touch a dead object.
            Kill();
            return;
        }
        Render(_position + deltaSeconds);
    }

    /// <summary>
    /// Moves the play head to <paramref name="position"/> seconds from the delay's start, going forward: reads the
    /// start values when the delay is passed, applies the value and fires the callbacks crossed on the way.
    /// </summary>
    internal void Render(double position)
    {
        if (!IsActive || IsComplete) return;
        _position = Math.Max(0.0, position);
        if (_position < Delay) return;
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            _onStart?.Invoke();
            if (!IsActive) return;
        }

        var play = _position - Delay;
        if (Duration <= 0f || (Loops >= 0 && play >= (double)Duration * Loops))
        {
            Finish();
            return;
        }

        var loop = (int)Math.Min(Math.Floor(play / Duration), int.MaxValue - 1);
        var t = (float)((play - (double)loop * Duration) / Duration);
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            _onStepComplete?.Invoke();
            if (!IsActive || IsComplete) return;
        }
        ApplyAt(loop, t);
        if (!IsActive) return;
        _onUpdate?.Invoke();
    }

    /// <summary>Sets the value for <paramref name="position"/> without firing callbacks or changing play state.</summary>
    internal void Seek(double position)
    {
        if (!IsActive || !HasStarted) return;
        var play = Math.Max(0.0, position - Delay);
        if (Duration <= 0f)
        {
            ApplyAt(0, play > 0.0 ? 1f : 0f);
            return;
        }
        var loops = Loops < 0 ? int.MaxValue : Loops;
        var loop = (int)Math.Min(Math.Floor(play / Duration), loops - 1);
        var t = (float)Math.Min(1.0, (play - (double)loop * Duration) / Duration);
        ApplyAt(loop, t);
    }

    /// <summary>Back to the start of the delay; a started tween shows its start value again.</summary>
    internal void Rewind()
    {
        _position = 0.0;
        CompletedLoops = 0;
        IsComplete = false;
        if (HasStarted) ShowStart();
    }

    /// <summary>Puts the start value back (only called once the start values were read).</summary>
    private protected virtual void ShowStart() => ApplyAt(0, 0f);

    /// <summary>Ends a tween without callbacks (world reset, or its sequence died).</summary>
    internal virtual void Discard()
    {
        IsActive = false;
    }

    private void Finish()
    {
        // Marked first, so a callback that kills or completes this tween again cannot re-enter the ending.
        IsComplete = true;
        var loops = Duration <= 0f || Loops < 0 ? 1 : Loops;
        while (CompletedLoops < loops - 1)
        {
            CompletedLoops++;
            _onStepComplete?.Invoke();
            if (!IsActive) return;
        }
        _position = Math.Max(_position, Delay + (double)Duration * loops);
        ApplyAt(loops - 1, 1f);
        if (!IsActive) return;
        _onUpdate?.Invoke();
        if (!IsActive) return;
        CompletedLoops = loops;
        _onStepComplete?.Invoke();
        if (!IsActive) return;
        Finished();
        if (!IsActive) return;
        _onComplete?.Invoke();
        // A free-standing tween dies once complete, unless its OnComplete restarted it.
        if (Owner is null && IsComplete) Die();
    }

    private void Die()
    {
        if (!IsActive) return;
        IsActive = false;
        OnDied();
        _onKill?.Invoke();
    }

    private void ApplyAt(int loop, float t)
    {
        var backward = LoopType == LoopType.Yoyo && loop % 2 == 1;
        var progress = backward ? 1f - t : t;
        Apply(EvaluateEase(progress), loop, backward);
    }

    private float EvaluateEase(float progress)
    {
        if (_curve is null) return Easing.Evaluate(_ease, progress);
        if (_curve.Length == 0) return progress;
        var start = _curve.StartTime;
        return _curve.Evaluate(start + Math.Clamp(progress, 0f, 1f) * (_curve.EndTime - start));
    }

    /// <summary>Reads the start values (once, when the delay has passed).</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Applies the eased fraction <paramref name="eased"/> of loop <paramref name="loop"/>;
    /// <paramref name="backward"/> is true on the reversed loops of a yoyo.
    /// </summary>
    private protected abstract void Apply(float eased, int loop, bool backward);

    /// <summary>Runs when the last loop ended, before <see cref="OnComplete"/>.</summary>
    private protected virtual void Finished() { }

    /// <summary>Runs when the tween dies, before <see cref="OnKill"/>.</summary>
    private protected virtual void OnDied() { }
}
