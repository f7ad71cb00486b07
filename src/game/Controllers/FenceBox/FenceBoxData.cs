using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers.FenceBox;

/// <summary>A fence across the road that gives the ball its colour.</summary>
public sealed class FenceBoxData : ICollectibleData
{
    private readonly CollectiblesSpawner? _spawner;
    internal FenceBoxController? _fenceBoxController;

    /// <summary>A record for <paramref name="spawner"/> to show (none: the record is only data, as in previews).</summary>
    public FenceBoxData(float position01, int materialIndex, CollectiblesSpawner? spawner)
    {
        Position01 = position01;
        MaterialIndex = materialIndex;
        _spawner = spawner;
    }

    /// <inheritdoc />
    public float Position01 { get; }

    /// <summary>The colour index the fence gives the ball.</summary>
    public int MaterialIndex { get; }

    /// <summary>The box showing this record while it is out.</summary>
    public FenceBoxController? BoxController => _fenceBoxController;

    /// <inheritdoc />
    public void Spawn()
    {
        if (_spawner is null) return;
        _fenceBoxController = _spawner.SpawnCollectible(_spawner.FenceBox, this);
    }

    /// <inheritdoc />
    public void Despawn()
    {
        if (_spawner is null || _fenceBoxController is null) return;
        _spawner.DeSpawnCollectible(_fenceBoxController);
    }

    public override string ToString() => $"fence at {Position01:0.####}: {MaterialIndex}";
}
