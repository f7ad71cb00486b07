using Chordway.Engine;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>Settings asset of the pooling manager: the pools filled at launch, in order.</summary>
public sealed class PoolingSettings
{
    [SerializeField] private List<PoolSettings> poolsSettings = new();

    /// <summary>The pools filled at launch, in list order.</summary>
    public IEnumerable<PoolSettings> PoolsSettings => poolsSettings;
}
