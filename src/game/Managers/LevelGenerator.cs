using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Scripts.UI;

namespace Scripts.Game.Managers;

/// <summary>
/// Builds a level behind the loading overlay on a real-time timeline from its first frame: the road at once, the
/// collectibles a moment later, and after a second the overlay goes and the level waits for the first touch.
/// </summary>
public sealed class LevelGenerator : Behaviour, IManager
{
    /// <summary>Seconds after the first frame until the road is generated.</summary>
    public const float RoadDelay = 0f;

    /// <summary>Seconds after the first frame until the collectibles are generated and the first ones spawned.</summary>
    public const float CollectiblesDelay = 0.1f;

    /// <summary>Seconds after the first frame until the loading overlay is hidden and the level is ready.</summary>
    public const float ReadyDelay = 1f;

    /// <summary>Collectible records out on the road at a time, and the size of each box pool.</summary>
    public int collectiblesToSpawn = 10;

    private RoadGenerator? _roadGenerator;
    private CollectiblesGenerator? _collectiblesGenerator;
    private readonly List<DelayedCall> _timeline = new();

    /// <summary>Collectible records out on the road at a time.</summary>
    public int CollectiblesToSpawn => collectiblesToSpawn;

    protected override void Awake() => ManagersGame.Add(this);

    protected override void Start()
    {
        _roadGenerator = ManagersGame.Get<RoadGenerator>();
        _collectiblesGenerator = ManagersGame.Get<CollectiblesGenerator>();
        _timeline.Add(DelayedCalls.After(RoadDelay, () => _roadGenerator?.Generate()));
        _timeline.Add(DelayedCalls.After(CollectiblesDelay, () =>
        {
            if (_collectiblesGenerator is null) return;
            _collectiblesGenerator.Init();
            _collectiblesGenerator.SpawnCollectibles(collectiblesToSpawn);
        }));
        _timeline.Add(DelayedCalls.After(ReadyDelay, () => ManagersGame.Get<UIManager>()?.ToggleLoadingOverlay(false)));
    }

    // A level left during loading must not finish building into the next one.
    protected override void OnDestroy()
    {
        foreach (var call in _timeline) call.Kill();
    }
}
