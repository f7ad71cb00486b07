using System.Numerics;

namespace Chordway.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal sealed record TweenMath<T>(
    Func<T, T, float, T> Lerp,
    Func<T, T, T> Add,
    Func<T, T, T> Subtract,
    Func<T, float, T> Scale)
    where T : struct;

/// <summary>Arithmetic of the value types the factories support. Lerps are unclamped so overshooting eases overshoot.</summary>
internal static class TweenMaths
{
    public static readonly TweenMath<float> Float = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, f) => a * f);

    public static readonly TweenMath<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, f) => a * f);

    public static readonly TweenMath<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, f) => a * f);

    public static readonly TweenMath<Color> Color = new(
        (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A),
        (a, f) => new Color(a.R * f, a.G * f, a.B * f, a.A * f));
}

/// <summary>
/// Tweens a value read through a getter and written through a setter, from the value read at the start to an end
/// value (or, relative, to start + end).
/// </summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endInput;
    private readonly TweenMath<T> _math;
    private readonly Func<T, T, T>? _resolveAbsoluteEnd;
    private readonly Func<T, T, float, T>? _shape;
    private T _start;
    private T _end;
    private T _loopChange;

    /// <param name="resolveAbsoluteEnd">Turns a non-relative end into the end actually reached (rotations take the short way).</param>
    /// <param name="shape">Replaces the straight interpolation: value for (start, end, eased fraction).</param>
    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math,
        Func<T, T, T>? resolveAbsoluteEnd = null, Func<T, T, float, T>? shape = null)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endInput = end;
        _math = math;
        _resolveAbsoluteEnd = resolveAbsoluteEnd;
        _shape = shape;
    }

    private protected override void Startup()
    {
        _start = _getter();
        _end = IsRelative ? _math.Add(_start, _endInput)
            : _resolveAbsoluteEnd is null ? _endInput : _resolveAbsoluteEnd(_start, _endInput);
        // The change one loop makes, stacked up by incremental loops.
        _loopChange = _math.Subtract(Interpolate(1f), _start);
    }

    private protected override void Apply(float eased, int loop, bool backward)
    {
        var value = Interpolate(eased);
        if (LoopType == LoopType.Incremental && loop > 0) value = _math.Add(value, _math.Scale(_loopChange, loop));
        _setter(value);
    }

    private T Interpolate(float eased) => _shape is null ? _math.Lerp(_start, _end, eased) : _shape(_start, _end, eased);
}

/// <summary>A tween with no value: waits its duration, then runs its action (delayed calls and sequence gaps).</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action? _action;

    public CallbackTween(float duration, Action? action) : base(duration) => _action = action;

    private protected override void Startup() { }

    private protected override void Apply(float eased, int loop, bool backward) { }

    private protected override void Finished() => _action?.Invoke();
}
