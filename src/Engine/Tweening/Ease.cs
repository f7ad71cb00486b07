namespace Chordway.Engine.Tweening;

/// <summary>
/// Named easing curves: how a tween's progress (0 at its start, 1 at its end) maps to the fraction of the change
/// applied. "In" curves start slowly, "Out" curves end slowly, "InOut" curves do both. Back and elastic curves
/// overshoot below 0 or above 1 on the way; every curve is 0 at the start and exactly 1 at the end.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The formulas behind <see cref="Ease"/>.</summary>
public static class Easing
{
    /// <summary>How far back curves pull back before (or shoot past after) the motion.</summary>
    public const float BackOvershoot = 1.70158f;

    // Derived back constants: the in/out pair uses a larger overshoot so each half looks like the single curves.
    private const float BackCubic = BackOvershoot + 1f;
    private const float BackInOutScale = 1.525f;
    private const float BackInOut = BackOvershoot * BackInOutScale;

    // Elastic: one oscillation period of a third (a fourth and a half for in/out) of the tween, decaying 2^-10t.
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    private const float ElasticPhase = 0.75f;
    private const float ElasticInOutPhase = 11.125f;
    private const float ExpoRate = 10f;

    // Bounce: four parabolic hops of shrinking height; the breakpoints are fractions of the bounce length.
    private const float BounceStrength = 7.5625f;
    private const float BounceLength = 2.75f;

    /// <summary>
    /// Eased fraction for progress <paramref name="t"/> (clamped to 0…1). Returns exactly 0 at 0 and 1 at 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, ExpoRate * t - ExpoRate),
            Ease.OutExpo => 1f - MathF.Pow(2f, -ExpoRate * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 2f * ExpoRate * t - ExpoRate) / 2f
                : (2f - MathF.Pow(2f, -2f * ExpoRate * t + ExpoRate)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InBack => BackCubic * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + BackCubic * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Ease.InOutBack => t < 0.5f
                ? Pow(2f * t, 2) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, ExpoRate * t - ExpoRate) * MathF.Sin((t * ExpoRate - ExpoRate - ElasticPhase) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -ExpoRate * t) * MathF.Sin((t * ExpoRate - ElasticPhase) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 2f * ExpoRate * t - ExpoRate) * MathF.Sin((2f * ExpoRate * t - ElasticInOutPhase) * ElasticInOutPeriod)) / 2f
                : MathF.Pow(2f, -2f * ExpoRate * t + ExpoRate) * MathF.Sin((2f * ExpoRate * t - ElasticInOutPhase) * ElasticInOutPeriod) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceLength) return BounceStrength * t * t;
        if (t < 2f / BounceLength)
        {
            t -= 1.5f / BounceLength;
            return BounceStrength * t * t + 0.75f;
        }
        if (t < 2.5f / BounceLength)
        {
            t -= 2.25f / BounceLength;
            return BounceStrength * t * t + 0.9375f;
        }
        t -= 2.625f / BounceLength;
        return BounceStrength * t * t + 0.984375f;
    }
}
