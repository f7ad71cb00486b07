using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Tweening;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Scripts.Game.Controllers.FenceBox;

/// <summary>A pooled box with a fence across the road that rises when the ball comes near.</summary>
public sealed class FenceBoxController : CollectibleBoxController, IPoolable
{
    /// <summary>The fence.</summary>
    public FenceController? fenceController;

    /// <inheritdoc />
    public Component? OriginalTemplate { get; set; }

    protected override void InitBehaviour() => fenceController?.Hide();

    protected override void SpawnChildren()
    {
        if (CollectibleData is FenceBoxData data) fenceController?.Init(data.MaterialIndex);
    }
}

/// <summary>The fence of a fence box; its object carries the trigger tag "CollectibleFence".</summary>
public sealed partial class FenceController : Behaviour
{
    /// <summary>Seconds the fence takes to rise.</summary>
    public const float RiseSeconds = 0.35f;

    /// <summary>The colour the fence gives the ball.</summary>
    public int MaterialIndex { get; private set; }

    /// <summary>Colours the fence, shows it and lets it rise.</summary>
    public void Init(int materialIndex)
    {
        MaterialIndex = materialIndex;
        ApplyMaterial(materialIndex);
        GameObject.SetActive(true);
        Transform.ScaleTo(Vector3.One, RiseSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Hidden and shrunk to nothing, with no animation left running on it.</summary>
    internal void Hide()
    {
        Tweens.Kill(Transform);
        GameObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Gives the fence the look of colour <paramref name="materialIndex"/>.</summary>
    partial void ApplyMaterial(int materialIndex);
}
