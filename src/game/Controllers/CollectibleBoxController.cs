using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers;

/// <summary>
/// Base of the pooled boxes that show collectible records on the road. A box stands at its record's position on the
/// road spline; it shows its content when the ball is less than 3 % of the road away and goes back to its pool when
/// the ball is more than 1 % past it.
/// </summary>
public abstract class CollectibleBoxController : Behaviour
{
    /// <summary>The content appears once the box is less than this many percent of the road ahead of the ball.</summary>
    public const float ShowAheadPercent = 3f;

    /// <summary>The box is despawned once the ball is more than this many percent of the road past it.</summary>
    public const float DespawnBehindPercent = 1f;

    private const float PercentPerFraction = 100f;

    /// <summary>The spline follower that carries the ball along the road.</summary>
    protected SplineFollower? _playerRoadFollower;

    private SplinePositioner? _positioner;

    /// <summary>The record this box shows.</summary>
    public ICollectibleData? CollectibleData { get; private set; }

    /// <summary>Whether the content is shown.</summary>
    public bool SpawnedChildren { get; private set; }

    /// <summary>Whether the box was despawned.</summary>
    public bool DeSpawnedChildren { get; private set; }

    /// <summary>
    /// Takes a record: the box goes to the record's place on the road, content hidden, and watches the ball from its
    /// next frame on.
    /// </summary>
    public void Init(ICollectibleData collectibleData, RoadGenerator roadGenerator)
    {
        // A box comes out of its pool again and again on the same road: the ball it watches is looked for only when
        // the road or the ball changed.
        var road = roadGenerator.RoadSpline;
        if (_playerRoadFollower is null || _playerRoadFollower.IsDestroyed || !_playerRoadFollower.GameObject.ActiveInHierarchy
            || road is null || !ReferenceEquals(_playerRoadFollower.Spline, road))
            _playerRoadFollower = FindPlayerRoadFollower(road);
        CollectibleData = collectibleData;
        _positioner ??= GetComponent<SplinePositioner>();
        if (_positioner is not null)
        {
            _positioner.Spline = roadGenerator.RoadSpline;
            _positioner.SetPercent(collectibleData.Position01);
        }
        SpawnedChildren = false;
        DeSpawnedChildren = false;
        InitBehaviour();
    }

    protected override void Update()
    {
        var data = CollectibleData;
        if (data is null || _playerRoadFollower is null) return;
        var ahead = (data.Position01 - (float)_playerRoadFollower.Percent) * PercentPerFraction;
        if (!DeSpawnedChildren && ahead < -DespawnBehindPercent)
        {
            DeSpawnedChildren = true;
            data.Despawn();
            // The pool hands out the box returned last: when the next record took this very box, it is a new box now.
            if (!ReferenceEquals(CollectibleData, data)) return;
        }
        if (!SpawnedChildren && ahead < ShowAheadPercent)
        {
            SpawnedChildren = true;
            SpawnChildren();
        }
    }

    /// <summary>Hides the content before the box is shown again (called by <see cref="Init"/>).</summary>
    protected virtual void InitBehaviour() { }

    /// <summary>Shows the content of the record.</summary>
    protected virtual void SpawnChildren() { }

    // The ball is the follower on the road spline.
    private static SplineFollower? FindPlayerRoadFollower(SplineComputer? road)
    {
        if (road is null) return null;
        foreach (var follower in World.Current.Scenes.FindObjectsOfType<SplineFollower>())
            if (ReferenceEquals(follower.Spline, road)) return follower;
        return null;
    }
}

/// <summary>Marks the trampoline template: a trigger tagged "Trampoline" that launches the ball over a gap.</summary>
public sealed class TrampolineBox : Behaviour
{
}
