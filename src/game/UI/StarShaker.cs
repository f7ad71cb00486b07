using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;

namespace Scripts.UI;

/// <summary>Makes a star pop in: each time it is shown it grows from nothing to full size with a little overshoot.</summary>
public sealed class StarShaker : Behaviour
{
    public const float PopDuration = 0.5f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        _tween?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _tween = Transform.ScaleTo(1f, PopDuration).SetEase(Ease.OutBack);
    }
}
