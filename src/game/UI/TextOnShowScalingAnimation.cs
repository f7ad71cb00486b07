using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;

namespace Scripts.UI;

/// <summary>
/// A text that pops in and then pulses: it grows from nothing over a second, holds, and then beats gently for as
/// long as it is shown. The very first showing waits 2.5 s before growing.
/// </summary>
public sealed class TextOnShowScalingAnimation : Behaviour
{
    public const float FirstShowDelay = 2.5f;
    public const float GrowDuration = 1f;
    public const float PopDelay = 1.66f;
    public const float PopDuration = 0.3f;
    public const float PulseScale = 1.1f;
    public const float PulseDuration = 0.5f;

    private Tween? _tween;
    private bool _skipFirstEnabled = true;

    protected override void Start()
    {
        Transform.LocalScale = Vector3.Zero;
        DelayedCalls.After(FirstShowDelay, () =>
        {
            if (!IsDestroyed) RunEnableSequence();
        });
    }

    protected override void OnEnable()
    {
        if (_skipFirstEnabled)
        {
            _skipFirstEnabled = false;
            return;
        }
        RunEnableSequence();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void RunEnableSequence()
    {
        Transform.LocalScale = Vector3.Zero;
        _tween?.Kill(complete: true);
        Transform.ScaleTo(1f, GrowDuration).OnComplete(StartPop);
    }

    // A sequence step that ends while the text is hidden does not start the next one.
    private void StartPop()
    {
        if (!IsActiveAndEnabled) return;
        _tween = Transform.ScaleTo(1f, PopDuration).SetDelay(PopDelay).OnComplete(StartPulse);
    }

    private void StartPulse()
    {
        if (!IsActiveAndEnabled) return;
        _tween = Transform.ScaleTo(PulseScale, PulseDuration).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);
    }

    private void Stop()
    {
        Transform.LocalScale = Vector3.Zero;
        _tween?.Kill(complete: true);
    }
}
