using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers.BallsBox;

/// <summary>A box of up to three balls across the road's lanes, at one position along the road.</summary>
public sealed class BallsBoxData : ICollectibleData
{
    /// <summary>Lane value meaning "no ball in this lane".</summary>
    public const int NoBall = -1;

    /// <summary>Number of lanes across the road.</summary>
    public const int LaneCount = 3;

    private readonly CollectiblesSpawner? _spawner;
    internal BallsBoxController? _ballsBoxController;

    /// <summary>A record for <paramref name="spawner"/> to show (none: the record is only data, as in previews).</summary>
    public BallsBoxData(float position01, int[] materialIndexSequence, bool moveOnXAxis, CollectiblesSpawner? spawner)
    {
        if (materialIndexSequence.Length != LaneCount)
            throw new ArgumentException($"a balls box has {LaneCount} lanes, not {materialIndexSequence.Length}", nameof(materialIndexSequence));
        Position01 = position01;
        MaterialIndexSequence = materialIndexSequence;
        MoveOnXAxis = moveOnXAxis;
        _spawner = spawner;
    }

    /// <inheritdoc />
    public float Position01 { get; }

    /// <summary>Colour index of the ball in each lane 0, 1, 2, or <see cref="NoBall"/>.</summary>
    public int[] MaterialIndexSequence { get; }

    /// <summary>Whether the balls swing sideways.</summary>
    public bool MoveOnXAxis { get; }

    /// <summary>The box showing this record while it is out.</summary>
    public BallsBoxController? BoxController => _ballsBoxController;

    /// <inheritdoc />
    public void Spawn()
    {
        if (_spawner is null) return;
        _ballsBoxController = _spawner.SpawnCollectible(_spawner.BallsBox, this);
    }

    /// <inheritdoc />
    public void Despawn()
    {
        if (_spawner is null || _ballsBoxController is null) return;
        _spawner.DeSpawnCollectible(_ballsBoxController);
    }

    public override string ToString() => $"balls at {Position01:0.####}: {string.Join(", ", MaterialIndexSequence)}{(MoveOnXAxis ? " swinging" : "")}";
}
