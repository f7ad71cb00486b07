using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;

namespace Scripts.UI;

/// <summary>A gentle heartbeat for hints and loading dots: the object grows and shrinks for as long as it is shown.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>Scale at the top of a beat.</summary>
    public float scale = 1.12f;

    /// <summary>Seconds from rest to the top of a beat.</summary>
    public float duration = 0.6f;

    /// <summary>Seconds before the first beat (staggers neighbours).</summary>
    public float delay;

    private Tween? _tween;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _tween = Transform.ScaleTo(scale, duration).SetDelay(delay).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        Transform.LocalScale = Vector3.One;
    }
}
