using System.Numerics;

namespace Chordway.Engine.Tweening;

/// <summary>
/// Creates and manages tweens. Every tween made here is stepped by the world's tween runner (added to
/// <see cref="World.Current"/> on first use) from the frame after it was created, on scaled game time unless
/// <see cref="Tween.SetUpdate"/> says otherwise. <see cref="World.Reset"/> ends every tween.
/// </summary>
/// <remarks>
/// Start values are read when a tween starts (after its delay), not when it is created. The ease is
/// <see cref="DefaultEase"/> unless set; code where the shape matters sets it explicitly.
/// </remarks>
public static class Tweens
{
    /// <summary>The ease new tweens get: <see cref="Ease.OutQuad"/>, the usual default of tweening tools.</summary>
    public const Ease StandardDefaultEase = Ease.OutQuad;

    private static TweenRunner? _runner;
    private static World? _runnerWorld;

    /// <summary>The ease given to tweens created from now on (back to <see cref="StandardDefaultEase"/> on world reset).</summary>
    public static Ease DefaultEase { get; set; } = StandardDefaultEase;

    /// <summary>Number of free-standing tweens that are active and not paused (sequences count once).</summary>
    public static int TotalPlaying => _runner is null || _runnerWorld != World.Current ? 0 : Runner.Live.Count(t => t.IsPlaying);

    /// <summary>Tweens a float from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, end, duration, TweenMaths.Float));

    /// <summary>Tweens a 2D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, end, duration, TweenMaths.Vector2));

    /// <summary>Tweens a 3D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, end, duration, TweenMaths.Vector3));

    /// <summary>Tweens a colour (all four channels) from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(getter, setter, end, duration, TweenMaths.Color));

    /// <summary>
    /// Fades an alpha value to <paramref name="end"/>. Written values are kept within 0…1, so overshooting eases
    /// hold at fully clear or fully opaque instead of producing invalid alphas.
    /// </summary>
    public static Tween Fade(Func<float> getAlpha, Action<float> setAlpha, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(setAlpha);
        return To(getAlpha, a => setAlpha(MathUtil.Clamp01(a)), end, duration);
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of real time: it keeps counting while the time
    /// scale is 0 (<c>SetUpdate(false)</c> makes it follow game time). Killing the returned tween cancels the call;
    /// killing it with completion runs the call at once. A delay of 0 runs it at the next frame update.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Register(new CallbackTween(seconds, action)).SetUpdate(true);
    }

    /// <summary>Creates an empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        Register(sequence);
        return sequence;
    }

    /// <summary>
    /// Kills every free-standing tween whose target is <paramref name="target"/> (tweens inside sequences go with
    /// their sequence). With <paramref name="complete"/> each first jumps to its end. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachLive(target, matchAll: false, complete ? Operation.Complete : Operation.Kill);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end. Returns how many were killed.</summary>
    public static int KillAll(bool complete = false) => ForEachLive(null, matchAll: true, complete ? Operation.Complete : Operation.Kill);

    /// <summary>Pauses every free-standing tween of <paramref name="target"/>; returns how many.</summary>
    public static int Pause(object target) => ForEachLive(target, matchAll: false, Operation.Pause);

    /// <summary>Resumes every free-standing tween of <paramref name="target"/>; returns how many.</summary>
    public static int Play(object target) => ForEachLive(target, matchAll: false, Operation.Play);

    /// <summary>True when <paramref name="target"/> has an active free-standing tween (paused ones included).</summary>
    public static bool IsTweening(object target) =>
        _runner is not null && _runnerWorld == World.Current && Runner.Live.Any(t => Equals(t.Target, target));

    /// <summary>Ends every tween without callbacks; called by <see cref="World.Reset"/>.</summary>
    internal static void Reset()
    {
        _runner?.DiscardAll();
        _runner = null;
        _runnerWorld = null;
        DefaultEase = StandardDefaultEase;
    }

    internal static T Register<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    private static TweenRunner Runner
    {
        get
        {
            var world = World.Current;
            if (_runner is null || _runnerWorld != world)
            {
                _runner?.DiscardAll();
                _runner = new TweenRunner();
                _runnerWorld = world;
                world.AddSystem(_runner);
            }
            return _runner;
        }
    }

    private enum Operation { Kill, Complete, Pause, Play }

    // Reused between calls: pooled boxes kill their tweens every time they are hidden. An operation's callbacks may
    // come back here; the inner call then takes a buffer of its own.
    private static Tween[] _snapshot = [];

    private static int ForEachLive(object? target, bool matchAll, Operation operation)
    {
        if (_runner is null || _runnerWorld != World.Current) return 0;
        // A snapshot: the operations fire callbacks that may create or kill tweens.
        var buffer = _snapshot;
        _snapshot = [];
        var found = _runner.CollectLive(target, matchAll, ref buffer);
        var count = 0;
        try
        {
            for (var i = 0; i < found; i++)
            {
                var tween = buffer[i];
                if (!tween.IsActive) continue;
                switch (operation)
                {
                    case Operation.Kill: tween.Kill(); break;
                    case Operation.Complete: tween.Kill(complete: true); break;
                    case Operation.Pause: tween.Pause(); break;
                    case Operation.Play: tween.Play(); break;
                }
                count++;
            }
        }
        finally
        {
            Array.Clear(buffer, 0, found);
            _snapshot = buffer;
        }
        return count;
    }
}
