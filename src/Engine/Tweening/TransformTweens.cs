using System.Numerics;

namespace Chordway.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, scale and rotation. Each sets the transform as its target, so
/// <c>Tweens.Kill(transform)</c> stops them; a tween whose transform is destroyed stops by itself.
/// Single-axis moves write only their axis, so tweens of different axes can run side by side.
/// </summary>
public static class TransformTweens
{
    /// <summary>Default number of swings of a punch.</summary>
    public const int DefaultPunchVibrato = 10;

    /// <summary>Default share of a punch's outward swing that it swings back past the start (1 = as far).</summary>
    public const float DefaultPunchElasticity = 1f;

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, () => transform.Position, v => transform.Position = v, end, duration);

    /// <summary>Moves the world position by <paramref name="delta"/> from where it is when the tween starts.</summary>
    public static Tween MoveBy(this Transform transform, Vector3 delta, float duration) =>
        transform.MoveTo(delta, duration).SetRelative();

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration);

    /// <summary>Moves the local position by <paramref name="delta"/> from where it is when the tween starts.</summary>
    public static Tween LocalMoveBy(this Transform transform, Vector3 delta, float duration) =>
        transform.LocalMoveTo(delta, duration).SetRelative();

    /// <summary>Moves the world x to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween MoveXTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration);

    /// <summary>Moves the world y to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween MoveYTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration);

    /// <summary>Moves the world z to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween MoveZTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, end, duration);

    /// <summary>Moves the local x to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween LocalMoveXTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration);

    /// <summary>Moves the local y to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween LocalMoveYTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration);

    /// <summary>Moves the local z to <paramref name="end"/> (with SetRelative: by <paramref name="end"/>).</summary>
    public static Tween LocalMoveZTo(this Transform transform, float end, float duration) =>
        Axis(transform, () => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees), each angle the short way
    /// round. With SetRelative the angles are added instead, so a turn of 360° spins once.
    /// </summary>
    public static Tween RotateTo(this Transform transform, Vector3 euler, float duration) =>
        Euler(transform, () => transform.EulerAngles, v => transform.EulerAngles = v, euler, duration);

    /// <summary>Like <see cref="RotateTo"/> for the local rotation.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 euler, float duration) =>
        Euler(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, euler, duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it was, shrinking each
    /// swing: <paramref name="vibrato"/> half-swings, and on the swings back it passes the start by
    /// <paramref name="elasticity"/> (0…1) of the outward size. Its ease defaults to linear; the scale ends where it began.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration,
        int vibrato = DefaultPunchVibrato, float elasticity = DefaultPunchElasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var swings = Math.Max(1, vibrato);
        var back = MathUtil.Clamp01(elasticity);
        var tween = new ValueTween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration,
            TweenMaths.Vector3,
            shape: (start, kick, t) => start + kick * PunchOffset(t, swings, back));
        return Tweens.Register(tween).SetEase(Ease.Linear).SetTarget(transform);
    }

    /// <summary>Fraction of the punch applied at progress t: a sine of the given half-swings fading out linearly.</summary>
    private static float PunchOffset(float t, int halfSwings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var wave = MathF.Sin(MathF.PI * halfSwings * t);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }

    private static Tween Vector(Transform transform, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(get, set, end, duration).SetTarget(transform);
    }

    private static Tween Axis(Transform transform, Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(get, set, end, duration).SetTarget(transform);
    }

    private static Tween Euler(Transform transform, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new ValueTween<Vector3>(get, set, end, duration, TweenMaths.Vector3,
            resolveAbsoluteEnd: (start, target) => new Vector3(
                start.X + DeltaAngle(start.X, target.X),
                start.Y + DeltaAngle(start.Y, target.Y),
                start.Z + DeltaAngle(start.Z, target.Z)));
        return Tweens.Register(tween).SetTarget(transform);
    }

    /// <summary>Signed shortest turn in degrees from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta <= -180f) delta += 360f;
        return delta;
    }
}
