using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;

namespace Scripts.Game.Controllers.BallsBox;

/// <summary>One collectible ball of a balls box, in one lane; its object carries the trigger tag "CollectibleBall".</summary>
public sealed partial class BallController : Behaviour
{
    /// <summary>Seconds the ball takes to pop up.</summary>
    public const float PopSeconds = 0.35f;

    /// <summary>Height of a shake.</summary>
    public const float ShakeHeight = 1f;

    /// <summary>Seconds of each half of a shake.</summary>
    public const float ShakeHalfSeconds = 0.2f;

    private Vector3? _initialPos;

    /// <summary>The box this ball belongs to, found when the ball is created.</summary>
    public BallsBoxController? Parent { get; private set; }

    /// <summary>The ball's colour index.</summary>
    public int MaterialIndex { get; private set; }

    protected override void Awake() => Parent = GetComponentInParent<BallsBoxController>();

    /// <summary>Colours the ball, shows it and pops it up, back at its place in the lane.</summary>
    public void Init(int materialIndex)
    {
        MaterialIndex = materialIndex;
        ApplyMaterial(materialIndex);
        GameObject.SetActive(true);
        Transform.ScaleTo(Vector3.One, PopSeconds).SetEase(Ease.OutBack);
        // A pooled ball may come back from a swing or a shake: it always starts at its lane.
        _initialPos ??= Transform.LocalPosition;
        Transform.LocalPosition = _initialPos.Value;
    }

    /// <summary>Hops up and settles back.</summary>
    public void Shake()
    {
        Transform.LocalMoveYTo(ShakeHeight, ShakeHalfSeconds).SetRelative().SetEase(Ease.OutBack)
            .OnComplete(() => Transform.LocalMoveYTo(-ShakeHeight, ShakeHalfSeconds).SetRelative().SetEase(Ease.OutQuint));
    }

    /// <summary>Hidden and shrunk to nothing, with no animation left running on it.</summary>
    internal void Hide()
    {
        // Taken before the ball is first shown: a hidden ball can be shaken along with its neighbours, and must
        // not mistake that height for its place in the lane.
        _initialPos ??= Transform.LocalPosition;
        Tweens.Kill(Transform);
        GameObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Gives the ball the look of colour <paramref name="materialIndex"/>.</summary>
    partial void ApplyMaterial(int materialIndex);
}
