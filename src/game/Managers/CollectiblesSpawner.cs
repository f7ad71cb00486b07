using Chordway.Engine;
using Scripts.Game.Controllers;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Scripts.Game.Managers;

/// <summary>
/// Places pooled boxes on the road for the collectible records: balls boxes for balls records, fence boxes for
/// fences. Each level starts with fresh pools sized to the number of boxes out at a time.
/// </summary>
public sealed class CollectiblesSpawner : Behaviour, IManager
{
    /// <summary>Template of the balls box.</summary>
    public BallsBoxController? ballsBox;

    /// <summary>Template of the fence box.</summary>
    public FenceBoxController? fenceBox;

    /// <summary>Boxes out on the road at a time, as the level flow spawns them; also the size of each pool.</summary>
    public int collectiblesToSpawn = 10;

    private RoadGenerator? _roadGenerator;
    private CollectiblesGenerator? _generator;

    /// <summary>Template of the balls box.</summary>
    public BallsBoxController? BallsBox => ballsBox;

    /// <summary>Template of the fence box.</summary>
    public FenceBoxController? FenceBox => fenceBox;

    protected override void Awake() => ManagersGame.Add(this);

    protected override void Start()
    {
        _roadGenerator = ManagersGame.Get<RoadGenerator>();
        _generator = ManagersGame.Get<CollectiblesGenerator>();
        RebuildPool(ballsBox);
        RebuildPool(fenceBox);
    }

    private void RebuildPool<T>(T? template) where T : CollectibleBoxController, IPoolable
    {
        if (template is null)
        {
            Log.Error($"Collectible box template of {typeof(T).Name} is missing; such boxes cannot be spawned.");
            return;
        }
        PoolingManager.RemovePool(template);
        PoolingManager.AddPool(template, collectiblesToSpawn);
    }

    /// <summary>
    /// Takes a box from the pool of <paramref name="template"/>, puts it under the spawner, gives it the record and
    /// activates it. Null (after an error) when there is no template or no road.
    /// </summary>
    public T? SpawnCollectible<T>(T? template, ICollectibleData collectibleData) where T : CollectibleBoxController, IPoolable
    {
        if (template is null || _roadGenerator is null)
        {
            Log.Error($"Collectible at {collectibleData.Position01:0.####} not spawned: {(template is null ? "no box template" : "no road")}.");
            return null;
        }
        var box = PoolingManager.GetObject(template, Transform);
        box.Init(collectibleData, _roadGenerator);
        box.GameObject.SetActive(true);
        return box;
    }

    /// <summary>Returns a box to its pool and spawns the next record of the level.</summary>
    public void DeSpawnCollectible<T>(T collectible) where T : CollectibleBoxController, IPoolable
    {
        PoolingManager.ReturnObject(collectible);
        _generator?.SpawnNextCollectible();
    }
}
