using Chordway.Engine;

namespace Vornik.Scripts.Systems.PoolingSystem;

/// <summary>A component that the pooling manager can hand out and take back.</summary>
public interface IPoolable
{
    /// <summary>The template component this object was copied from; its pool is keyed by it.</summary>
    Component? OriginalTemplate { get; set; }
}
